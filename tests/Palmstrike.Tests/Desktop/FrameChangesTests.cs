using System.Numerics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// Which frames the window may keep: the shipped first level, headless, measured the way the window
/// measures it. A change the rule misses would leave a stale picture on screen.
/// </summary>
public sealed class FrameChangesTests : IDisposable
{
    private readonly MainSceneFixture game = new(new GameStart { Level = 1 });
    private readonly FrameChanges changes = new();

    public FrameChangesTests() => game.Tick(60);

    private Engine Engine => game.Engine;

    private int Width => Engine.Screen.Width;

    private int Height => Engine.Screen.Height;

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheFirstFrameIsWhole_AndAFrameWithNothingChanged_IsKept()
    {
        Assert.Equal(SceneChange.Whole, Measure());
        Assert.Equal(SceneChange.None, Measure());
        Assert.Equal(SceneChange.None, Measure());

        // Forgetting (a new game shown, a frame drawn past the rule) makes the next one whole again.
        changes.Forget();
        Assert.Equal(SceneChange.Whole, Measure());
    }

    public static TheoryData<string> ObjectChanges() => ["moved", "turned", "hidden", "recoloured", "mesh edited", "flashing"];

    [Theory]
    [MemberData(nameof(ObjectChanges))]
    public void AnObjectThatChanges_ChangesTheBoxesItWasAndIsIn(string change)
    {
        Measure();
        var renderer = Prop();
        var before = ScreenPoint(renderer.Transform.Position);
        switch (change)
        {
            case "moved":
                // Far enough that where it was and where it is are boxes apart.
                var away = new Vector3(ScreenPoint(renderer.Transform.Position).X < Width / 2f ? 2f : -2f, 0f, 0f);
                renderer.Transform.Position += away;
                Assert.True(Vector2.Distance(before, ScreenPoint(renderer.Transform.Position)) > 80, "the prop did not move far on screen");
                break;
            case "turned":
                renderer.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                break;
            case "hidden":
                renderer.SceneObject.SetActive(false);
                break;
            case "recoloured":
                renderer.Material = new Material(renderer.SharedMaterial!) { Color = new Color(0.1f, 0.9f, 0.2f) };
                break;
            case "mesh edited":
                ((MeshRenderer)renderer).Mesh!.MarkChanged();
                break;
            case "flashing":
                var flash = new Material(renderer.SharedMaterial!);
                flash.SetFloat(MaterialPulse.Property, 0.05f);
                renderer.Material = flash;
                break;
        }

        var after = ScreenPoint(renderer.Transform.Position);
        Assert.Equal(SceneChange.Boxes, Measure());
        Assert.Contains(changes.Boxes, box => Contains(box, before));
        Assert.Contains(changes.Boxes, box => Contains(box, after));

        // Only what changed: the boxes leave most of the screen alone, and the next frame keeps it all.
        Assert.True(changes.Boxes.Sum(box => box.Area) < Width * Height / 4, $"boxes {string.Join(", ", changes.Boxes)}");
        Assert.Equal(SceneChange.None, Measure());
    }

    public static TheoryData<string> WholeChanges() => ["camera", "light", "sky", "screen", "fade"];

    [Theory]
    [MemberData(nameof(WholeChanges))]
    public void AChangeToTheView_TheLightOrTheFades_ChangesTheWholePicture(string change)
    {
        Measure();
        var rendering = Engine.Rendering;
        switch (change)
        {
            case "camera":
                Engine.Cameras.Main!.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "light":
                rendering.MainLight!.Intensity *= 0.9f;
                break;
            case "sky":
                rendering.Sky = (new Color(1, 0, 0), new Color(0, 0, 1));
                break;
            case "screen":
                Engine.Screen.Width += 10;
                break;
            case "fade":
                var fade = Engine.Scene.CreateObject("Test Fade").AddComponent<ScreenFade>();
                fade.Progress = 0.5f;
                break;
        }

        Assert.Equal(SceneChange.Whole, Measure());
    }

    [Fact]
    public void PlayingOn_TheIdleHandAloneChanges()
    {
        Measure();
        game.Tick(2);

        // The hand's idle motion moves it every frame; the table, the target and the scenery stay put.
        Assert.Equal(SceneChange.Boxes, Measure());
        var hand = ScreenPoint(game.Hand.Transform.Position);
        Assert.Contains(changes.Boxes, box => Contains(box, hand));
        var target = ScreenPoint(Engine.Scene.FindWithTag(GameTags.Target)!.Transform.Position);
        Assert.DoesNotContain(changes.Boxes, box => Contains(box, target));
    }

    private SceneChange Measure() => changes.Measure(Engine, Width, Height);

    /// <summary>A small plain mesh on screen (a prop of the scenery or a part of the target), as far from the hand as there is.</summary>
    private MeshRenderer Prop()
    {
        var hand = game.Hand.Transform;
        return Engine.Rendering.MeshRenderers
            .OfType<MeshRenderer>()
            .Where(r => r.Mesh is { TriangleCount: > 0 } && r.SharedMaterial is not null && !r.Transform.IsChildOf(hand) && Small(r) && OnScreen(r.Transform.Position))
            .OrderByDescending(r => Vector3.Distance(r.Transform.Position, hand.Position))
            .First();
    }

    private static bool Small(MeshRenderer renderer)
    {
        var (min, max) = renderer.Mesh!.GetBounds();
        var size = (max - min) * renderer.Transform.LossyScale;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < 1.5f;
    }

    private bool OnScreen(Vector3 world)
    {
        var point = ScreenPoint(world);
        return point.X > 20 && point.X < Width - 20 && point.Y > 120 && point.Y < Height - 20;
    }

    /// <summary>Where a world point shows, from the top-left corner, by the camera's own projection.</summary>
    private Vector2 ScreenPoint(Vector3 world)
    {
        var point = Engine.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(point.X, Height - point.Y);
    }

    private static bool Contains(ScreenBox box, Vector2 point) => point.X >= box.Left && point.X <= box.Right && point.Y >= box.Top && point.Y <= box.Bottom;
}
