using System.Globalization;
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Session;

/// <summary>
/// A built-in player for demos and soak runs: presses on the hand, drags it into the edge band
/// facing the win area, waits for the full charge and swipes through the win area into the target.
/// Every fifth attempt it makes a lazy, uncharged push on purpose, which should lose. After a win it
/// presses the next-level button. It drives the simulated pointer, so it plays the game exactly as a
/// finger would.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Every this many attempts, one lazy push.</summary>
    public const int LazyEvery = 5;

    // Seconds after a level load before pressing: the play-area limits are measured at 1.1 s.
    private const float SettleSeconds = 1.3f;

    // Any phase that takes longer than this gives up the attempt and starts again.
    private const float PhaseTimeout = 6f;

    // Seen, then pressed, as a person does; it also keeps the press clear of the button's first frame
    // when a recording is replayed with longer frames than it was made with.
    private const float NextButtonDelay = 0.25f;

    private const float FullCharge = 1f;

    private readonly HashSet<int> levelsWon = [];

    private Phase phase = Phase.WaitForLevel;
    private float phaseStart;
    private float readyAt = SettleSeconds;
    private bool lazy;
    private Vector2 pointer;

    private BoolVariable allowMove = null!;
    private BoolVariable inWinArea = null!;
    private FloatVariable percentage = null!;
    private IntVariable currentLevel = null!;
    private IntVariable levelsPlayed = null!;
    private SceneObject winPanel = null!;

    private enum Phase
    {
        WaitForLevel,
        ToEdge,
        Charge,
        Swipe,
        LazyPush,
        Verdict,
        PressNext,
        ReleaseNext,
    }

    /// <summary>What the player makes of each attempt, in turn; null plays the usual round (every fifth lazy).</summary>
    public IReadOnlyList<AttemptKind>? Plan { get; set; }

    /// <summary>True once every planned attempt has been made and the game has moved on from the last one.</summary>
    public bool PlanDone { get; private set; }

    /// <summary>Raised as the player presses the next-level button: the level change starts there.</summary>
    public event Action? PressingNext;

    public int Attempts { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public int LevelsLoaded { get; private set; }

    public int DifferentLevelsWon => levelsWon.Count;

    /// <summary>The level number a player sees (levels reached, counted from 1).</summary>
    public int LevelNumber => levelsPlayed.Value;

    /// <summary>Adds the player to a loaded main scene and hands it the pointer.</summary>
    public static AutoPlayer Attach(Engine engine, LoadedScene scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scene);
        engine.Input.Source = engine.Input.Simulated;
        var player = engine.Scene.CreateObject("Autoplay").AddComponent<AutoPlayer>();
        player.allowMove = scene.Asset(GameAssetIds.AllowMove);
        player.inWinArea = scene.Asset(GameAssetIds.IsInWinArea);
        player.percentage = scene.Asset(GameAssetIds.RechargePercentage);
        player.currentLevel = scene.Asset(GameAssetIds.CurrentLevel);
        player.levelsPlayed = scene.Asset(GameAssetIds.LevelsPlayed);
        player.winPanel = scene.Object(GameAssetIds.Objects.NextButton);
        scene.Asset(GameAssetIds.LevelLoaded).Subscribe(player.OnLevelLoaded, nameof(AutoPlayer));
        scene.Asset(GameAssetIds.DataLoaded).Subscribe(() => player.LevelsLoaded++, nameof(AutoPlayer));
        scene.Asset(GameAssetIds.LevelWin).Subscribe(player.OnWin, nameof(AutoPlayer));
        scene.Asset(GameAssetIds.LevelLose).Subscribe(() => player.Losses++, nameof(AutoPlayer));
        return player;
    }

    /// <summary>The run's summary as one JSON line.</summary>
    public string Summary(long frames) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"frames\":{frames},\"levelsLoaded\":{LevelsLoaded},\"wins\":{Wins},\"losses\":{Losses},\"errors\":{Engine.Log.ErrorCount},\"levelNumber\":{LevelNumber},\"differentLevelsWon\":{DifferentLevelsWon}}}");

    protected override void OnUpdate()
    {
        var now = Engine.Time.Time;
        if (phase != Phase.WaitForLevel && now - phaseStart > PhaseTimeout)
        {
            // Stuck (the hand drifted off, the button never came): let go and try again.
            ReleasePointer();
            Enter(Phase.WaitForLevel);
            readyAt = now + 0.5f;
        }

        switch (phase)
        {
            case Phase.WaitForLevel:
                if (readyAt == float.MaxValue && winPanel.ActiveInHierarchy && now - phaseStart > PhaseTimeout)
                {
                    // The press on NEXT came to nothing (a slow frame caught the panel still coming in): press again.
                    Enter(Phase.PressNext);
                    break;
                }

                TryStartAttempt(now);
                break;
            case Phase.ToEdge:
                DragToEdge();
                break;
            case Phase.Charge:
                if (percentage.Value >= FullCharge || now - phaseStart > 3f)
                {
                    Enter(Phase.Swipe);
                }

                break;
            case Phase.Swipe:
                Steer(inWinArea.Value ? TargetPoint() : WinAreaPoint(), 0.05f);
                CheckSlapped();
                break;
            case Phase.LazyPush:
                Steer(TargetPoint(), 0.004f);
                CheckSlapped();
                break;
            case Phase.Verdict:
                // A win brings the next-level button after a moment; a loss restarts by itself.
                if (winPanel.ActiveInHierarchy)
                {
                    Enter(Phase.PressNext);
                }

                break;
            case Phase.PressNext:
                if (winPanel.ActiveInHierarchy && now - phaseStart >= NextButtonDelay && winPanel.GetComponent<RectTransform>() is { } rect)
                {
                    var area = rect.ScreenRect;
                    pointer = new Vector2(area.X + (area.Width / 2f), area.Y + (area.Height / 2f));
                    Engine.Input.Simulated.Press(pointer);
                    PressingNext?.Invoke();
                    Enter(Phase.ReleaseNext);
                }

                break;
            case Phase.ReleaseNext:
                ReleasePointer();
                Enter(Phase.WaitForLevel);

                // The old level lingers while the next one is built: wait for the load rather than swipe at it.
                readyAt = float.MaxValue;
                break;
        }
    }

    /// <summary>Reads a plan such as "plain,charged,lazy".</summary>
    public static AttemptKind[] ParsePlan(string plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var kinds = plan.Split(',', StringSplitOptions.TrimEntries);
        var parsed = new AttemptKind[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            if (!Enum.TryParse(kinds[i], ignoreCase: true, out parsed[i]) || !Enum.IsDefined(parsed[i]) || int.TryParse(kinds[i], out _))
            {
                throw new FormatException($"'{kinds[i]}' is not an attempt; use charged, plain or lazy, separated by commas");
            }
        }

        return parsed;
    }

    private void OnLevelLoaded()
    {
        PlanDone |= Plan is { } plan && Attempts >= plan.Count;
        ReleasePointer();
        readyAt = Engine.Time.Time + SettleSeconds;
        Enter(Phase.WaitForLevel);
    }

    private void OnWin()
    {
        Wins++;
        levelsWon.Add(currentLevel.Value);
    }

    private void TryStartAttempt(float now)
    {
        if (now < readyAt || !allowMove.Value || Hand() is not { } hand)
        {
            return;
        }

        if (Plan is { } plan && Attempts >= plan.Count)
        {
            return;
        }

        Attempts++;
        var kind = Plan is { } planned ? planned[Attempts - 1] : Attempts % LazyEvery == 0 ? AttemptKind.Lazy : AttemptKind.Charged;
        lazy = kind == AttemptKind.Lazy;
        pointer = ScreenPoint(hand.Transform.Position);
        Engine.Input.Simulated.Press(pointer);

        // A plain swipe goes straight through the win area into the target, with no charge.
        Enter(kind switch { AttemptKind.Lazy => Phase.LazyPush, AttemptKind.Plain => Phase.Swipe, _ => Phase.ToEdge });
    }

    private void DragToEdge()
    {
        if (Hand()?.GetComponent<RechargeHandler>() is not { } charge)
        {
            return;
        }

        var edge = EdgePoint(charge);
        Steer(edge, 0.02f);
        if (percentage.Value > 0f)
        {
            Enter(Phase.Charge);
        }
    }

    /// <summary>A point in the band on the side opposite the target, as seen from the win area.</summary>
    private Vector2 EdgePoint(RechargeHandler charge)
    {
        var win = WinAreaWorld();
        var towards = TargetWorld() - win;
        var limitX = charge.limitVariableX.Value;
        var limitY = charge.limitVariableY.Value;
        var inX = limitX - (charge.spaceFromEdgeHor * 0.4f);
        var inY = limitY - (charge.spaceFromEdgeVert * 0.4f);
        Vector3 point;
        if (MathF.Abs(towards.Y) >= MathF.Abs(towards.X))
        {
            point = new Vector3(win.X, towards.Y > 0f ? -inY : inY, win.Z);
        }
        else
        {
            point = new Vector3(towards.X > 0f ? -inX : inX, win.Y, win.Z);
        }

        return ScreenPoint(point);
    }

    /// <summary>Moves the pointer toward a screen point by at most a share of the screen height this frame.</summary>
    private void Steer(Vector2 aim, float shareOfScreen)
    {
        if (Hand() is not { } hand)
        {
            return;
        }

        var handOnScreen = ScreenPoint(hand.Transform.Position);
        var toAim = aim - handOnScreen;
        var step = shareOfScreen * Engine.Screen.Height;
        var length = toAim.Length();
        if (length > 1e-3f)
        {
            pointer += toAim / length * MathF.Min(step, length);
        }

        Engine.Input.Simulated.MoveTo(pointer);
    }

    private void CheckSlapped()
    {
        if (!allowMove.Value)
        {
            ReleasePointer();
            Enter(Phase.Verdict);
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseStart = Engine.Time.Time;
    }

    private void ReleasePointer()
    {
        if (Engine.Input.Simulated.IsDown)
        {
            Engine.Input.Simulated.Release();
        }
    }

    private SceneObject? Hand() => Scene.FindWithTag(GameTags.Hand);

    private Vector3 TargetWorld() => Scene.FindWithTag(GameTags.Target)?.GetComponent<Palmstrike.Platform.Physics.BoxCollider>() is { } box
        ? Vector3.Transform(box.Center, box.Transform.LocalToWorldMatrix)
        : Scene.FindWithTag(GameTags.Target)?.Transform.Position ?? Vector3.Zero;

    private Vector3 WinAreaWorld() => Scene.FindWithTag(GameTags.WinArea)?.Transform.Position ?? Vector3.Zero;

    private Vector2 TargetPoint() => ScreenPoint(TargetWorld());

    private Vector2 WinAreaPoint() => ScreenPoint(WinAreaWorld());

    private Vector2 ScreenPoint(Vector3 world)
    {
        var camera = Engine.Cameras.Main ?? throw new InvalidOperationException("The autoplayer needs a main camera.");
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}

/// <summary>How the built-in player makes an attempt.</summary>
public enum AttemptKind
{
    /// <summary>Charge at the edge to the full, then swipe through the win area.</summary>
    Charged,

    /// <summary>Swipe through the win area without charging.</summary>
    Plain,

    /// <summary>A slow push straight at the target, which should lose.</summary>
    Lazy,
}
