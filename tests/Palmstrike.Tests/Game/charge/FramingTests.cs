/*
 * Tests how the play area's limits and the camera follow the view. HandleSceneFrame places a
 * marker at a viewport point at the target's depth and publishes a limit after a level load,
 * CameraRefManager moves the camera with the charge, and CameraAutoFOV fits the lens to the
 * window's shape. Most tests build a FramingScene, add frames to it, raise its level-loaded event
 * and then tick the engine. Expected values come from plain view geometry, a distance times the
 * half view per unit of depth.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Charge;

public sealed class FramingTests
{
    /// <summary>
    /// A step of 0.02 s makes the 1.1 s publishing delay exactly 55 frames, and the 1.2 s used in
    /// several tests 60 frames.
    /// </summary>
    private const float Frame = 0.02f;

    // Portrait 9:16 at 60 degrees: half the view is tan(30°) high and tan(30°) × 0.5625 wide per unit of depth.
    private static readonly float HalfHeightPerUnit = MathF.Tan(MathF.PI / 6f);
    /// <summary>
    /// About 0.3248, so at a depth of 10 the side edge lies 3.248 from the axis.
    /// </summary>
    private static readonly float HalfWidthPerUnit = HalfHeightPerUnit * 0.5625f;

    /// <summary>
    /// Viewport 0.5 is the middle and 1 the edge, so 0.75 lies half of the half-height up: 1.5 + 10
    /// × 0.5 × 0.577 = 4.387. With useX the marker stays at height 1.5 whatever the viewport Y.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1.5f)]
    [InlineData(0.75f, false, 1.5f + (10f * 0.5f * 0.57735027f))]
    [InlineData(0.75f, true, 1.5f)]
    public void Marker_SitsOnTheViewEdge_AtTheTargetsDepth(float viewportY, bool useX, float expectedY)
    {
        using var scene = new FramingScene();
        var frame = scene.AddFrame(new Vector3(1f, viewportY, 0f), useX, withTestObject: true);

        scene.LevelLoaded.Raise();
        scene.Engine.Tick(Frame);

        // The framing writes the depth it measured from camera to target into the Z of its own
        // viewport setting.
        Assert.Equal(10f, frame.viewPortLimit.Z, 4);
        var expected = new Vector3(10f * HalfWidthPerUnit, expectedY, 0f);
        AssertNear(expected, frame.Transform.Position);
        AssertNear(expected, frame.TestObject!.Transform.Position);
    }

    [Fact]
    public void Limit_IsPublished1Point1SecondsAfterEachLevelLoad_AndNotBefore()
    {
        using var scene = new FramingScene();
        var frame = scene.AddFrame(new Vector3(1f, 0.5f, 0f));
        var limit = frame.limitVariable!;
        // A value that no framing here yields, so an unchanged variable shows that nothing was
        // published.
        limit.Value = -99f;
        scene.Engine.Tick(Frame);

        // 1.1 s is 55 frames of 0.02 s.
        scene.LevelLoaded.Raise();
        scene.Engine.Tick(Frame);
        // The marker moves in the first frame after the event; only the published limit waits.
        Assert.NotEqual(Vector3.Zero, frame.Transform.Position);
        // With the frame above this makes 54 of the 55 frames, so the next tick is the first that
        // may publish.
        scene.Engine.TickFrames(53, Frame);
        Assert.Equal(-99f, limit.Value);
        scene.Engine.Tick(Frame);
        Assert.Equal(10f * HalfWidthPerUnit, limit.Value, 4);

        // A restart raises the event again: the new framing is published only after its own delay.
        scene.Camera.Transform.Position = new Vector3(0f, 1.5f, -20f);
        scene.LevelLoaded.Raise();
        // For 54 frames the variable has to keep the old 3.248, though the camera already stands
        // at a distance of 20; the 55th frame brings 6.495.
        scene.Engine.TickFrames(54, Frame);
        Assert.Equal(10f * HalfWidthPerUnit, limit.Value, 4);
        scene.Engine.Tick(Frame);
        Assert.Equal(20f * HalfWidthPerUnit, limit.Value, 4);
    }

    /// <summary>
    /// With X at 1 the limit is the marker's X, with Y at 1 its Y, and with both at 1 the Y wins.
    /// When neither is 1, as with 0.9, nothing is published and the variable keeps -99.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 10f * 0.32475953f)]
    [InlineData(0.5f, 1f, 1.5f + (10f * 0.57735027f))]
    [InlineData(1f, 1f, 1.5f + (10f * 0.57735027f))]
    [InlineData(0.9f, 0.5f, -99f)]
    public void Limit_TakesTheCoordinateOfTheEdgeSetToOne(float viewportX, float viewportY, float expected)
    {
        using var scene = new FramingScene();
        var frame = scene.AddFrame(new Vector3(viewportX, viewportY, 0f));
        frame.limitVariable!.Value = -99f;

        scene.LevelLoaded.Raise();
        scene.Engine.TickSeconds(1.2, Frame);

        Assert.Equal(expected, frame.limitVariable.Value, 4);
    }

    [Theory]
    [InlineData(0.9f, 0.5f, 0)]
    [InlineData(1f, 0.5f, 1)]
    public void UnboundLimitVariable_IsAnErrorOnlyWhenALimitIsDue_AndTheMarkerKeepsFollowing(float viewportX, float viewportY, int expectedErrors)
    {
        using var scene = new FramingScene();
        var frame = scene.AddFrame(new Vector3(viewportX, viewportY, 0f));
        frame.limitVariable = null;

        scene.LevelLoaded.Raise();
        scene.Engine.TickSeconds(1.2, Frame);
        scene.Camera.Transform.Position = new Vector3(0f, 1.5f, -20f);
        scene.Engine.Tick(Frame);

        // Exactly one error, so the missing variable is reported once and not again in each later
        // frame.
        Assert.Equal(expectedErrors, scene.Engine.Log.ErrorCount);
        if (expectedErrors > 0)
        {
            Assert.Contains("'limitVariable'", scene.Engine.Log.Entries[0].Message, StringComparison.Ordinal);
        }

        // The depth changes to 20 only if the framing still runs after the error.
        Assert.Equal(20f, frame.viewPortLimit.Z, 4);
    }

    /// <summary>
    /// A window reshaped in play: both limits follow the new view from the next frames on, fitted
    /// as the camera fits its lens to the shape, while the charge's pull-back (a camera further back)
    /// moves neither.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    [InlineData(1920, 820)]
    public void Limits_FollowAResizeInPlay_AndNotTheZoom(int width, int height)
    {
        using var scene = new FramingScene(540, 960);
        var fit = scene.Camera.SceneObject.AddComponent<CameraAutoFOV>();
        var side = scene.AddFrame(new Vector3(1f, 0.5f, 0f));
        var top = scene.AddFrame(new Vector3(0.5f, 1f, 0f));
        scene.LevelLoaded.Raise();
        scene.Engine.TickSeconds(1.2, Frame);
        Assert.Equal(10f * HalfWidthPerUnit, side.limitVariable!.Value, 4);

        // The camera goes back to a distance of 14, but the limits below still have to be worked
        // out for the distance of 10 held at level load.
        scene.Camera.Transform.Position = new Vector3(0f, 1.5f, -14f);
        scene.Engine.Screen.Width = width;
        scene.Engine.Screen.Height = height;
        scene.Engine.TickFrames(2, Frame);

        // Degrees times π/360 is half the field of view in radians. At 1280x720 the field stays at
        // 60 degrees, which gives a side limit of 10.26 and a top limit of 7.27; at 432x1008 it
        // widens, so the side stays at 3.25 and the top rises to 9.08.
        var tanHalf = MathF.Tan(fit.FieldOfViewFor((float)width / height) * MathF.PI / 360f);
        Assert.Equal(10f * tanHalf * width / height, side.limitVariable.Value, 3);
        Assert.Equal(1.5f + (10f * tanHalf), top.limitVariable!.Value, 3);
    }

    [Fact]
    public void Framing_WaitsWhileTheTargetIsGone_AndPicksUpTheNextLevelsTarget()
    {
        using var scene = new FramingScene();
        var frame = scene.AddFrame(new Vector3(1f, 0.5f, 0f));
        scene.LevelLoaded.Raise();
        scene.Engine.Tick(Frame);
        var before = frame.Transform.Position;

        scene.Engine.Scene.Destroy(scene.Target);
        scene.Engine.Tick(Frame);
        // Moved while there is no target: a framing that still used the old one would shift the
        // marker.
        scene.Camera.Transform.Position = new Vector3(0f, 1.5f, -20f);
        scene.Engine.TickSeconds(1.2, Frame);
        Assert.Equal(before, frame.Transform.Position);
        Assert.Equal(0, scene.Engine.Log.ErrorCount);

        var next = scene.Engine.Scene.CreateObject("Next target");
        // The framing finds its target by this tag, so the new object needs it before the event is
        // raised.
        next.Tag = "SceneObject";
        next.Transform.Position = new Vector3(0f, 1.5f, 0f);
        scene.LevelLoaded.Raise();
        scene.Engine.Tick(Frame);
        AssertNear(new Vector3(20f * HalfWidthPerUnit, 1.5f, 0f), frame.Transform.Position);
    }

    /// <summary>
    /// The zoom's goal is the initial zoom plus the charge's share of the maximum: -10 + 0.5 × 4 =
    /// -8. Each frame closes speed × time of the gap: 0.1 of 2 gives -9.8, then 0.1 of 1.8 gives
    /// -9.62.
    /// </summary>
    [Fact]
    public void Zoom_SnapsToTheInitialZoomAtLoad_ThenClosesItsShareOfTheGapEachFrame()
    {
        using var scene = new FramingScene();
        var settings = scene.Engine.Assets.Add(new LevelSettings { initialZoom = -10f, maxZoom = 4f }, "current");
        var percentage = scene.Engine.Assets.Create<FloatVariable>("percentage");
        var speed = scene.Engine.Assets.Create<FloatVariable>("zoomOutSpeed");
        speed.InitialValue = 5f;
        var zoom = scene.Engine.Spawn<CameraRefManager>("CameraRef", c =>
        {
            c.currentLevelSettings = settings;
            c.currentPercentage = percentage;
            c.zoomOutSpeed = speed;
        }, new Vector3(1f, 2f, -30f));

        zoom.OnLevelLoad();
        Assert.Equal(new Vector3(1f, 2f, -10f), zoom.Transform.Position);

        // Target -8: a 0.02 s frame at speed 5 closes a tenth of what is left.
        percentage.Value = 0.5f;
        scene.Engine.Tick(0.02f);
        Assert.Equal(-9.8f, zoom.Transform.Position.Z, 4);
        scene.Engine.Tick(0.02f);
        Assert.Equal(-9.62f, zoom.Transform.Position.Z, 4);
        Assert.Equal(new Vector2(1f, 2f), new Vector2(zoom.Transform.Position.X, zoom.Transform.Position.Y));

        // Speed × time is 1.25 here, and the share has to stop at 1, or the camera would run past
        // -8 to about -7.6.
        scene.Engine.Tick(0.25f);
        Assert.Equal(-8f, zoom.Transform.Position.Z, 4);

        // The charge drops back: the camera follows it home.
        percentage.Value = 0f;
        scene.Engine.Tick(0.2f);
        Assert.Equal(-10f, zoom.Transform.Position.Z, 4);
    }

    /// <summary>
    /// Below 9:16 the lens widens to keep the horizontal field: at 1000x2000 the half-height is
    /// 0.3248 / 0.5 = 0.6495, and twice its arctangent is 66.01 degrees. From 9:16 upwards the
    /// field stays at 60.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1000, 2000, 66.01f)]
    [InlineData(900, 2100, 74.31f)]
    [InlineData(1000, 1000, 60f)]
    [InlineData(1920, 1080, 60f)]
    public void AutoFov_KeepsTheReferenceHorizontalField_AndOnWiderScreensTheVerticalOne(int width, int height, float expectedFov)
    {
        using var scene = new FramingScene(width, height);

        scene.Engine.Spawn<CameraAutoFOV>("AutoFov", _ => { });

        Assert.Equal(expectedFov, scene.Camera.FieldOfView, 0.006f);
    }

    [Fact]
    public void CamerasWokenAfterTheFramingInOneSceneBuild_AreStillUsed()
    {
        using var engine = GameTestKit.QuietEngine();
        engine.Screen.Width = 1000;
        engine.Screen.Height = 2000;
        var levelLoaded = engine.Event("levelLoaded");
        HandleSceneFrame frame = null!;
        Camera camera = null!;
        // The frame and the lens fitter are added before the Camera they depend on, so neither may
        // rely on finding it when it wakes.
        engine.Build(() =>
        {
            frame = engine.Scene.CreateObject("Frame").AddComponent<HandleSceneFrame>();
            frame.viewPortLimit = new Vector3(1f, 0.5f, 0f);
            var cameraObject = engine.Scene.CreateObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<CameraAutoFOV>();
            camera = cameraObject.AddComponent<Camera>();
            engine.Scene.CreateObject("Target").Tag = "SceneObject";
        });
        levelLoaded.Subscribe(frame.OnLevelLoad);

        levelLoaded.Raise();
        engine.Tick(Frame);

        Assert.Equal(66.01f, camera.FieldOfView, 0.006f);
        // The view is 1:2 here, yet the 9:16 half-width still holds because the fitted lens keeps
        // the horizontal field.
        AssertNear(new Vector3(10f * HalfWidthPerUnit, 0f, 0f), frame.Transform.Position);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }

    /// <summary>A portrait camera 10 units in front of the target, on its axis, and a level-loaded event.</summary>
    private sealed class FramingScene : IDisposable
    {
        public FramingScene(int width = 1080, int height = 1920)
        {
            Engine = GameTestKit.QuietEngine();
            Engine.Screen.Width = width;
            Engine.Screen.Height = height;
            LevelLoaded = Engine.Event("levelLoaded");
            Camera = Engine.Spawn<Camera>("Main Camera", c => c.IsMain = true, new Vector3(0f, 1.5f, -10f));
            Target = Engine.Scene.CreateObject("Target");
            Target.Tag = "SceneObject";
            Target.Transform.Position = new Vector3(0f, 1.5f, 0f);
        }

        public Engine Engine { get; }

        public GameEvent LevelLoaded { get; }

        public Camera Camera { get; }

        public SceneObject Target { get; }

        public HandleSceneFrame AddFrame(Vector3 viewPortLimit, bool useX = false, bool withTestObject = false)
        {
            // The asset count in the name gives each frame's limit its own id when a scene has
            // several frames.
            var limit = Engine.Assets.Create<FloatVariable>($"limit{Engine.Assets.All.Count}");
            var marker = withTestObject ? Engine.Scene.CreateObject("Marker") : null;
            var frame = Engine.Spawn<HandleSceneFrame>("Frame", f =>
            {
                f.viewPortLimit = viewPortLimit;
                f.useX = useX;
                f.TestObject = marker;
                f.limitVariable = limit;
            });
            // A frame hears the event only from here on, so tests add their frames before they
            // raise it.
            LevelLoaded.Subscribe(frame.OnLevelLoad);
            return frame;
        }

        public void Dispose() => Engine.Dispose();
    }
}
