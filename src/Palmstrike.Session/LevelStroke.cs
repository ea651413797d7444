using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Session;

/// <summary>Where a stroke charges: nowhere (a plain swipe from where the hand stands) or in one edge band.</summary>
public enum StrokeBand
{
    None,
    Bottom,
    Top,
    Left,
    Right,
}

/// <summary>
/// One stroke as a person makes it: press on the hand, drag it into a band and hold it there for a
/// while, then flick the finger in a straight line at the target, through the win area in front of
/// it, and let go at the end of the flick. The flick does not watch the hand: it is planned once,
/// from where the hand and the target are when it starts.
/// </summary>
public sealed record StrokePlan(StrokeBand Band, float HoldSeconds, float FlickSeconds)
{
    public bool Charged => Band != StrokeBand.None;

    public override string ToString() => Charged ? $"{Band} band, hold {HoldSeconds:0.##} s, flick {FlickSeconds:0.##} s" : $"plain swipe, flick {FlickSeconds:0.##} s";
}

/// <summary>Where the finger was, in pixels from the bottom-left, a number of seconds after the press.</summary>
public readonly record struct PointerSample(float Seconds, System.Numerics.Vector2 Position);

/// <summary>
/// What a stroke did: whether it reached the target, from inside the win area, and the verdict; and the
/// way the finger flicked, on screen (pixels, y up).
/// </summary>
public sealed record StrokeResult(bool Slapped, bool FromWinArea, bool Won, float Speed, float Multiplier, System.Numerics.Vector2 Flick = default)
{
    private static readonly string[] Compass = ["right", "up-right", "up", "up-left", "left", "down-left", "down", "down-right"];

    /// <summary>The flick's way as a player names it: one of eight, "up", "up-left", ..., "right".</summary>
    public string Direction
    {
        get
        {
            if (Flick.LengthSquared() < 1e-6f)
            {
                return "none";
            }

            var turns = MathF.Atan2(Flick.Y, Flick.X) / (2f * MathF.PI);
            var sector = (int)MathF.Round(turns * 8f);
            return Compass[((sector % 8) + 8) % 8];
        }
    }
}

/// <summary>Plays one stroke on one level of the shipped game, headless, through the simulated pointer.</summary>
public static class LevelStroke
{
    private const float Frame = 1f / 60f;

    // How far past the target the finger carries on: a flick that stops at the target arrives slowing down.
    private const float Overshoot = 1.35f;

    /// <summary>
    /// Plays the stroke in a window of <paramref name="screen"/>'s size (the portrait default without
    /// one); with <paramref name="recording"/>, also writes down the finger's path from the press to
    /// the release, one sample a frame, so the same stroke can be played by a real mouse; with
    /// <paramref name="atSlap"/>, lets it look at the scene at the moment of the slap. <paramref name="content"/>
    /// says where the game is loaded from (its content folder and texts; the level is <paramref name="levelNumber"/>).
    /// </summary>
    public static StrokeResult Play(int levelNumber, StrokePlan plan, List<PointerSample>? recording = null, (int Width, int Height)? screen = null, Action<Engine, LoadedScene>? atSlap = null, GameStart? content = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, Log = new Log { WriteToConsole = false } });
        engine.Screen.Width = screen?.Width ?? GameScene.DefaultWidth;
        engine.Screen.Height = screen?.Height ?? GameScene.DefaultHeight;
        var scene = GameScene.Start(engine, (content ?? new GameStart()) with { Level = levelNumber, Autoplay = false, AutoplayPlan = null });
        var slapped = false;
        var fromWinArea = false;
        var won = false;
        var multiplierAtSlap = 0f;
        var inWinArea = scene.Asset(GameAssetIds.IsInWinArea);
        var multiplier = scene.Asset(GameAssetIds.RechargeSpeedMultiplier);
        var percentage = scene.Asset(GameAssetIds.RechargePercentage);
        scene.Asset(GameAssetIds.Slap).Subscribe(
            () =>
            {
                slapped = true;
                fromWinArea = inWinArea.Value;
                multiplierAtSlap = multiplier.Value;
                atSlap?.Invoke(engine, scene);
            },
            nameof(LevelStroke));
        scene.Asset(GameAssetIds.LevelWin).Subscribe(() => won = true, nameof(LevelStroke));

        // The level loads in its first frames; its play-area limits are measured 1.1 s later.
        Ticks(engine, 1.4f);
        var hand = engine.Scene.FindWithTag(GameTags.Hand) ?? throw new InvalidOperationException($"Level {levelNumber} has no hand.");
        var pointer = engine.Input.Simulated;
        var at = ScreenPoint(engine, hand.Transform.Position);
        pointer.Press(at);
        var pressedAt = engine.Time.Time;
        void Step()
        {
            recording?.Add(new PointerSample(engine.Time.Time - pressedAt, pointer.Position));
            engine.Tick(Frame);
        }

        Step();

        if (plan.Charged)
        {
            // Into the band the way a person does it: a steady drag toward the edge, watching the hand get there.
            var charge = hand.GetComponent<RechargeHandler>()!;
            for (var i = 0; i < 150 && percentage.Value <= 0f; i++)
            {
                var toBand = ScreenPoint(engine, BandPoint(engine, charge, plan.Band)) - ScreenPoint(engine, hand.Transform.Position);
                var step = 0.02f * engine.Screen.Height;
                if (toBand.Length() > 1e-3f)
                {
                    at += toBand / toBand.Length() * MathF.Min(step, toBand.Length());
                }

                pointer.MoveTo(at);
                Step();
            }

            for (var t = 0f; t < plan.HoldSeconds; t += Frame)
            {
                Step();
            }
        }
        else
        {
            for (var t = 0f; t < 0.1f; t += Frame)
            {
                Step();
            }
        }

        var handOnScreen = ScreenPoint(engine, hand.Transform.Position);
        var target = ScreenPoint(engine, TargetWorld(engine));
        var path = (target - handOnScreen) * Overshoot;
        var from = at;
        for (var t = Frame; t <= plan.FlickSeconds + (Frame / 2f) && !slapped; t += Frame)
        {
            pointer.MoveTo(from + (path * MathF.Min(t / plan.FlickSeconds, 1f)));
            Step();
        }

        recording?.Add(new PointerSample(engine.Time.Time - pressedAt, pointer.Position));
        pointer.Release();
        for (var t = 0f; t < 2f && !slapped; t += Frame)
        {
            engine.Tick(Frame);
        }

        return new StrokeResult(slapped, fromWinArea, won, slapped ? scene.Asset(GameAssetIds.CurrentSpeed).Value : 0f, multiplierAtSlap, path);
    }

    private static void Ticks(Engine engine, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            engine.Tick(Frame);
        }
    }

    /// <summary>A point well inside the band on one side, level with the win area.</summary>
    private static Vector3 BandPoint(Engine engine, RechargeHandler charge, StrokeBand band)
    {
        var win = engine.Scene.FindWithTag(GameTags.WinArea)?.Transform.Position ?? Vector3.Zero;
        var inX = charge.limitVariableX.Value - (charge.spaceFromEdgeHor * 0.45f);
        var inY = charge.limitVariableY.Value - (charge.spaceFromEdgeVert * 0.45f);
        return band switch
        {
            StrokeBand.Bottom => new Vector3(win.X, -inY, 0f),
            StrokeBand.Top => new Vector3(win.X, inY, 0f),
            StrokeBand.Left => new Vector3(-inX, win.Y, 0f),
            _ => new Vector3(inX, win.Y, 0f),
        };
    }

    private static Vector3 TargetWorld(Engine engine)
    {
        var target = engine.Scene.FindWithTag(GameTags.Target) ?? throw new InvalidOperationException("The level has no target.");
        return target.GetComponent<BoxCollider>() is { } box ? Vector3.Transform(box.Center, box.Transform.LocalToWorldMatrix) : target.Transform.Position;
    }

    private static Vector2 ScreenPoint(Engine engine, Vector3 world)
    {
        var point = engine.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
