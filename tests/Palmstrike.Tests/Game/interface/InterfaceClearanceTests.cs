/*
 * Plays strokes on three levels from three charge bands and, in a callback at the moment of the
 * slap, compares the interface's screen rectangles with those of the target, the win area and the
 * hand. Covered yields one line for each overlap and Shown leaves out what the player cannot see.
 * Overlaps are gathered over all strokes and reported together, so one failure shows the whole
 * picture for a window size.
 */
using System.Globalization;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>
/// Nothing of the interface stands in the way of the play: at the moment of a slap, in windows from
/// 9:21 to 21:9, no element covers the target, the win area or the hand.
/// </summary>
public sealed class InterfaceClearanceTests
{
    /// <summary>The elements shown during play, by their scene ids.</summary>
    private static readonly string[] Elements = ["levelLabel", "beatPanel", "pauseButton", "chargeMeter", "chargeMark", "slapSpeed", "arrowGraphic"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    [InlineData(450, 1050)]
    [InlineData(1680, 720)]
    public void AtTheSlap_NoInterfaceElementCoversTheTargetTheWinAreaOrTheHand(int width, int height)
    {
        var covered = new List<string>();
        var slaps = 0;
        foreach (var level in new[] { 1, 5, 10 })
        {
            foreach (var band in new[] { StrokeBand.Bottom, StrokeBand.Left, StrokeBand.Right })
            {
                LevelStroke.Play(level, new StrokePlan(band, 0.8f, 0.18f), screen: (width, height), atSlap: (engine, scene) =>
                {
                    slaps++;
                    // Covered runs lazily, and AddRange walks it here, inside the callback. Kept
                    // for later, it would read the scene after the slap had passed.
                    covered.AddRange(Covered(engine, scene).Select(c => string.Create(CultureInfo.InvariantCulture, $"level {level}, {band} band: {c}")));
                });
            }
        }

        // Three levels by three bands make 9 strokes. Without a minimum, strokes that never
        // slapped would leave the list empty and the test would pass without having looked at
        // anything.
        Assert.True(slaps >= 6, $"{width}x{height}: only {slaps} of the 9 strokes slapped");
        Assert.True(covered.Count == 0, $"{width}x{height}:\n{string.Join('\n', covered)}");
    }

    private static IEnumerable<string> Covered(Palmstrike.Platform.Engine engine, LoadedScene scene)
    {
        var camera = engine.Cameras.Main!;
        var hand = engine.Scene.FindWithTag("Hand")!;
        // The target and win area use their collider bounds, while the hand is taken as a box of
        // one world unit around its position.
        var play = new (string Name, UiRect Rect)[]
        {
            ("the target", ScreenRects.OfWorld(camera, engine.Scene.FindWithTag("SceneObject")!.GetComponent<Collider>()!.Bounds)),
            ("the win area", ScreenRects.OfWorld(camera, engine.Scene.FindWithTag("WinArea")!.GetComponent<Collider>()!.Bounds)),
            ("the hand", ScreenRects.OfWorld(camera, new Bounds(hand.Transform.Position, new System.Numerics.Vector3(1f)))),
        };
        foreach (var id in Elements)
        {
            var element = scene.Object(id);
            // An element that is hidden or has no rectangle cannot cover anything, so it is
            // skipped and not counted as a failure.
            if (!Shown(element) || !ScreenRects.TryOf(element, out var rect))
            {
                continue;
            }

            foreach (var (name, area) in play)
            {
                if (ScreenRects.Overlap(rect, area))
                {
                    yield return string.Create(CultureInfo.InvariantCulture, $"{id} at {rect} covers {name} at {area}");
                }
            }
        }
    }

    // Active, not faded out, and (for a text) saying something.
    private static bool Shown(SceneObject element)
    {
        // Climbs from the element to the root, because a CanvasGroup on a parent fades its
        // children as well.
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: < 0.05f })
            {
                return false;
            }
        }

        return element.ActiveInHierarchy && (element.GetComponent<TextLabel>() is not { } label || !string.IsNullOrEmpty(label.Text));
    }
}
