/*
 * Lets a test play strokes on a level without a window. The constructor makes the shared variables
 * and events, builds the objects around them in one held-back build, and then subscribes the
 * listeners. Components are joined only by what they share: the win area and the level hold the
 * same InWinArea, the sensor and the level the same CurrentSpeed. A test typically calls
 * PressOnHand, passes the returned point to Drag or StrokeUpToTheTarget, and ends with Release;
 * each of these also runs frames. Events keeps the names of the watched events in the order they
 * were raised.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game;

/// <summary>
/// One playable level built in code: a camera at z = −10 looking into the screen, the hand with its
/// body, collider, movement, charge and speed sensor, a wide target bar above it, a win area that
/// covers the right-hand approach to the target, the level's verdict and the game manager, wired the
/// way the level chain wires them.
/// </summary>
internal sealed class SlapFixture : IDisposable
{
    /// <summary>
    /// In seconds, so 50 frames make one second of game time.
    /// </summary>
    public const float Frame = 0.02f;

    /// <summary>Where the hand is made when no other place is asked for: straight below the win area.</summary>
    public static readonly Vector3 InsideColumn = new(1.2f, 0f, 0f);

    /// <summary>A start from which a straight stroke up reaches the target without crossing the win area.</summary>
    public static readonly Vector3 OutsideColumn = new(-1.2f, 0f, 0f);

    /// <summary>
    /// A null handStart means InsideColumn. The frame length also becomes the physics step, and
    /// speedToWin goes into the level's own settings.
    /// </summary>
    public SlapFixture(Vector3? handStart = null, float speedToWin = 1f, float frame = Frame, string targetTag = "SceneObject")
    {
        FrameTime = frame;
        Engine = GameTestKit.QuietEngine();
        var engine = Engine;
        // Physics steps are as long as the frames Tick runs, so the two keep pace.
        engine.Time.FixedDeltaTime = frame;
        // The hand starts below the target, and without gravity nothing pulls it down during a
        // stroke or while a test waits.
        engine.Physics.Gravity = Vector3.Zero;

        // Each variable is one object handed to every component that needs it. Multiplier, for
        // example, goes to both the charge and the sensor, so a test that changes it changes it
        // for both.
        Snappiness = engine.Float("snappiness", 1f);
        InputDirection = engine.Vector2("inputDirection");
        Speed = engine.Float("speed", 50000f);
        ForceInitialPower = engine.Float("forceInitialPower", 10f);
        SwipeThreshold = engine.Float("swipeThreshold", 0.5f);
        SwipeTimeThreshold = engine.Float("swipeTimeThreshold", 0.25f);
        AllowMove = engine.Bool("allowMove");
        IsMoving = engine.Bool("isMoving");
        Percentage = engine.Float("rechargePercentage", 0f);
        Multiplier = engine.Float("rechargeSpeedMultiplier", 1f);
        LimitX = engine.Float("limitX", 3f);
        LimitY = engine.Float("limitY", 5.5f);
        CurrentSpeed = engine.Float("currentSpeed", 0f);
        InWinArea = engine.Bool("inWinArea");
        Delay = engine.Float("delayBeforeRestart", 1f);
        Steps = engine.Assets.Create<RechargeSettings>("steps");
        Steps.RechargeDatas.AddRange([new(0f, 1f), new(1f, 1.5f), new(2f, 2f)]);
        // Two separate assets: the level's own settings carry the speed to win, while the current
        // ones are left as created and handed to the level manager beside them.
        CurrentSettings = engine.Assets.Create<LevelSettings>("currentLevel");
        OwnSettings = engine.Assets.Create<LevelSettings>("level");
        OwnSettings.speedToWin = speedToWin;

        // Watch returns the event it was given, so the property holds the real event, with the log
        // already subscribed ahead of the listeners added below.
        Slap = Events.Watch(engine.Event("slap"));
        Win = Events.Watch(engine.Event("win"));
        Lose = Events.Watch(engine.Event("lose"));
        LevelLoaded = Events.Watch(engine.Event("levelLoaded"));
        // These four have no property of their own; a test sees them by name, as in
        // Events.Count("fullCharge").
        var startCharge = Events.Watch(engine.Event("startCharge"));
        var fullCharge = Events.Watch(engine.Event("fullCharge"));
        var showTutorial = Events.Watch(engine.Event("showTutorial"));
        var hideTutorial = Events.Watch(engine.Event("hideTutorial"));

        // Hooks wait until the whole block has run. Fields set after AddComponent are therefore in
        // place when a component wakes, and the objects can be made in any order.
        engine.Build(() =>
        {
            var cameraObject = engine.Scene.CreateObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.FieldOfView = 60f;

            var input = engine.Scene.CreateObject("Input").AddComponent<InputManager>();
            input.snappiness = Snappiness;
            input.inputDirection = InputDirection;

            Target = engine.Scene.CreateObject("Target");
            Target.Tag = targetTag;
            Target.Transform.Position = new Vector3(0f, 4f, 0f);
            // The bar spans x -4 to 4 and y 3.75 to 4.25, so a hand of radius 0.3 coming straight
            // up touches it with its centre at y 3.45.
            Target.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 2f);

            WinArea = engine.Scene.CreateObject("Win Area");
            WinArea.Tag = "WinArea";
            WinArea.Transform.Position = new Vector3(2.25f, 3f, 0f);
            var volume = WinArea.AddComponent<BoxCollider>();
            // The area spans x 0.5 to 4 and y 2.25 to 3.75, where the bar begins. A hand rising at
            // x 1.2 is inside it on contact, while one at x -1.2 reaches only to -0.9 and stays
            // clear.
            volume.Size = new Vector3(3.5f, 1.5f, 2f);
            // As a trigger the area notices the hand but does not stop it on its way to the
            // target.
            volume.IsTrigger = true;
            HitDetection = WinArea.AddComponent<HitDetection>();
            HitDetection.IsHandInsideCorrectArea = InWinArea;

            Level = engine.Scene.CreateObject("Level").AddComponent<LevelManager>();
            Level.myLevelSettings = OwnSettings;
            Level.currentLevelSettings = CurrentSettings;
            Level.isInWinArea = InWinArea;
            Level.currentSpeed = CurrentSpeed;
            Level.OnLevelWin = Win;
            Level.OnLevelLose = Lose;

            Game = engine.Scene.CreateObject("Game").AddComponent<GameManager>();
            Game.delayBeforeRestartLevel = Delay;
            Game.LevelLoadedEvent = LevelLoaded;
            Game.showTutorial = showTutorial;
            Game.hideTutorial = hideTutorial;

            Hand = engine.Scene.CreateObject("Hand");
            Hand.Tag = "Hand";
            Hand.Transform.Position = handStart ?? InsideColumn;
            // The hand needs both a body and a collider for the physics to report its contact with
            // the bar and its entry into the win area.
            Body = Hand.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            Collider = Hand.AddComponent<SphereCollider>();
            Collider.Radius = 0.3f;
            Charge = Hand.AddComponent<RechargeHandler>();
            Charge.levelSettings = Steps;
            Charge.rechargePercentage = Percentage;
            Charge.rechargeSpeedMultiplier = Multiplier;
            Charge.spaceFromEdgeHor = 0.5f;
            Charge.spaceFromEdgeVert = 0.5f;
            Charge.limitVariableX = LimitX;
            Charge.limitVariableY = LimitY;
            Charge.StartCharge = startCharge;
            Charge.FullCharge = fullCharge;
            Movement = Hand.AddComponent<HandMovement>();
            Movement.speed = Speed;
            Movement.forceInitialPower = ForceInitialPower;
            Movement.SWIPE_THRESHOLD = SwipeThreshold;
            Movement.SWIPE_Time_THRESHOLD = SwipeTimeThreshold;
            Movement.allowMove = AllowMove;
            Movement.inputDirection = InputDirection;
            Movement.isMoving = IsMoving;
            Movement.distanceDeff = 0.0005f;
            Movement.rotateDir = Vector3.UnitY;
            Sensor = Hand.AddComponent<SpeedSensor>();
            Sensor.currentSpeed = CurrentSpeed;
            Sensor.OnSlap = Slap;
            Sensor.allowMovement = AllowMove;
            Sensor.rechargeSpeedMultiplier = Multiplier;
            Sensor.movingBody_THRESHOLD = 0.5f;
        });

        // The listener bindings of the level chain.
        Slap.Subscribe(Level.OnSlap);
        // A slap goes to the level manager, which holds the win and lose events; those in turn
        // lead to the game manager. A loss calls two of its methods, a win one.
        Win.Subscribe(Game.LevelWin);
        Lose.Subscribe(Game.LevelFail);
        Lose.Subscribe(Game.OnLevelFail);
        // These subscriptions come after the build, so a levelLoaded raised while the objects wake
        // would reach the log but none of these listeners.
        LevelLoaded.Subscribe(Game.OnLevelLoaded);
        LevelLoaded.Subscribe(Movement.OnLevelLoaded);
        LevelLoaded.Subscribe(Sensor.OnLevelLoaded);
        LevelLoaded.Subscribe(HitDetection.OnLevelLoad);

        // Read after the build, so a change that a component made to the hand while waking is
        // already included.
        CreationPosition = Hand.Transform.Position;
        CreationRotation = Hand.Transform.Rotation;
    }

    public Engine Engine { get; }

    /// <summary>Length of one frame and of one physics step.</summary>
    public float FrameTime { get; }

    /// <summary>
    /// Initialised before the constructor's body runs, which already calls Watch on it.
    /// </summary>
    public EventLog Events { get; } = new();

    public FloatVariable Snappiness { get; }

    public Vector2Variable InputDirection { get; }

    public FloatVariable Speed { get; }

    public FloatVariable ForceInitialPower { get; }

    public FloatVariable SwipeThreshold { get; }

    public FloatVariable SwipeTimeThreshold { get; }

    public BoolVariable AllowMove { get; }

    public BoolVariable IsMoving { get; }

    public FloatVariable Percentage { get; }

    public FloatVariable Multiplier { get; }

    public FloatVariable LimitX { get; }

    public FloatVariable LimitY { get; }

    public FloatVariable CurrentSpeed { get; }

    public BoolVariable InWinArea { get; }

    public FloatVariable Delay { get; }

    public RechargeSettings Steps { get; }

    public LevelSettings CurrentSettings { get; }

    public LevelSettings OwnSettings { get; }

    public GameEvent Slap { get; }

    public GameEvent Win { get; }

    public GameEvent Lose { get; }

    public GameEvent LevelLoaded { get; }

    /// <summary>
    /// The scene members are assigned inside the lambda passed to Build, where a get-only property
    /// cannot be set. They therefore have private setters and start as null! until the build has
    /// run.
    /// </summary>
    public Camera Camera { get; private set; } = null!;

    public SceneObject Target { get; private set; } = null!;

    public SceneObject WinArea { get; private set; } = null!;

    public HitDetection HitDetection { get; private set; } = null!;

    public LevelManager Level { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public SceneObject Hand { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public SphereCollider Collider { get; private set; } = null!;

    public RechargeHandler Charge { get; private set; } = null!;

    public HandMovement Movement { get; private set; } = null!;

    public SpeedSensor Sensor { get; private set; } = null!;

    public Vector3 CreationPosition { get; }

    public Quaternion CreationRotation { get; }

    /// <summary>Where the pointer has to be to lie over the hand.</summary>
    public Vector2 HandOnScreen
    {
        get
        {
            // Worked out afresh on each read, so the point follows the hand as it moves; the depth
            // is dropped.
            var point = Camera.WorldToScreenPoint(Hand.Transform.Position);
            return new Vector2(point.X, point.Y);
        }
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Runs at the fixture's own frame length, so the same number of frames covers more game time
    /// when the fixture was made with a longer frame.
    /// </summary>
    public void Tick(int frames = 1) => Engine.TickFrames(frames, FrameTime);

    /// <summary>Presses over the hand and runs the press frame.</summary>
    public Vector2 PressOnHand()
    {
        var at = HandOnScreen;
        Engine.Input.Simulated.Press(at);
        Tick();
        // The pointer's position, to be passed on as the start of a drag. The hand may have moved
        // since, so reading HandOnScreen again could give another point.
        return at;
    }

    /// <summary>Moves the held pointer by a share of the screen each frame, for a number of frames.</summary>
    public Vector2 Drag(Vector2 from, Vector2 shareOfScreenPerFrame, int frames, Func<bool>? until = null)
    {
        // Shares of the one length the input reads both directions by, so a share moves the hand as far either way.
        var step = shareOfScreenPerFrame * InputManager.DragLength(Engine.Screen.Width, Engine.Screen.Height, 0.5625f);
        var at = from;
        // The condition is checked before each move: if it already holds, the pointer stays put
        // and no frame runs, and once it holds no further frame follows.
        for (var i = 0; i < frames && (until is null || !until()); i++)
        {
            // Steps add up from the pointer's last place, not from the hand's, and are not held
            // within the screen.
            at += step;
            Engine.Input.Simulated.MoveTo(at);
            Tick();
        }

        // Where the pointer ended, so that another drag can go on from there without a jump.
        return at;
    }

    /// <summary>Drags straight up until the next slap (or a generous number of frames).</summary>
    public Vector2 StrokeUpToTheTarget(Vector2 from)
    {
        // Counted beforehand, so that a slap from an earlier stroke does not end this one at once.
        var slapsBefore = Events.Count("slap");
        // 200 frames of 0.005 add up to one whole drag length at most. If no slap comes, the
        // method still returns, so the caller has to check for one.
        return Drag(from, new Vector2(0f, 0.005f), 200, () => Events.Count("slap") > slapsBefore);
    }

    public void Release()
    {
        Engine.Input.Simulated.Release();
        // The release takes effect in a frame, so one is run before the caller looks at the
        // result.
        Tick();
    }
}
