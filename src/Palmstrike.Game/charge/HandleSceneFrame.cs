using System.Numerics;
using Corvane;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Finds where one screen edge lies in the world at the target's depth, keeps this object (and an
/// optional marker) on it, and publishes the edge's coordinate as a play-area limit after each load.
/// When the window changes shape in play, the published limit follows the new view at once, taken
/// from the camera's pose at the measurement: the charge's pull-back, which moves the camera, never
/// moves the limit, while a resize moves it from the next frame on.
/// </summary>
public class HandleSceneFrame : Component
{
    /// <summary>Seconds after a level load before the limit is measured; the camera has settled by then.</summary>
    private const float LimitDelay = 1.1f;

    /// <summary>The last computed world point of the edge.</summary>
    public Vector3 viewPort;

    /// <summary>x, y: the viewport point to place; z is overwritten with the camera-to-target distance.</summary>
    public Vector3 viewPortLimit;

    /// <summary>Places the marker at the target's height instead of the edge point's.</summary>
    public bool useX;

    /// <summary>A debug marker moved to the same point.</summary>
    public SceneObject? TestObject;

    private SceneObject? sceneObject;

    private bool levelLoaded;

    private Camera? mainCamera;

    public FloatVariable? limitVariable;

    // The view the limit was last measured in: the camera's pose, the depth, and the lens and aspect
    // that a resize changes.
    private bool measured;
    private Vector3 measuredCameraPosition;
    private Quaternion measuredCameraRotation;
    private float measuredDepth;
    private float measuredFieldOfView;
    private float measuredAspect;

    /// <summary>Handler of the level-loaded event.</summary>
    public void OnLevelLoad()
    {
        sceneObject = Scene.FindWithTag(GameTags.Target)
            ?? throw new InvalidOperationException($"{nameof(HandleSceneFrame)} on '{SceneObject.Name}': the level holds no object tagged \"SceneObject\".");
        levelLoaded = true;
        Invoke(nameof(SetLimits), LimitDelay);
    }

    /// <summary>
    /// Handler of the camera settling after its level-start move: the limit is measured then, without
    /// waiting for the fixed delay (which stays, for a level start with no camera move).
    /// </summary>
    public void OnCameraSettled()
    {
        if (levelLoaded)
        {
            SetLimits();
        }
    }

    protected override void OnCreate() => mainCamera = Engine.Cameras.Main;

    protected override void OnUpdate()
    {
        GetScreenFrame();
        FollowViewShape();
    }

    private void GetScreenFrame()
    {
        if (!levelLoaded || sceneObject is null || sceneObject.IsDestroyed)
        {
            return;
        }

        GetLimits(sceneObject);
        if (TestObject is { IsDestroyed: false })
        {
            TestObject.Transform.Position = viewPort;
        }

        Transform.Position = viewPort;
    }

    private void GetLimits(SceneObject target)
    {
        // A camera that woke after this component (later in the same scene file) is taken at first use.
        mainCamera ??= Engine.Cameras.Main;
        var camera = mainCamera ?? throw new InvalidOperationException($"{nameof(HandleSceneFrame)} on '{SceneObject.Name}': there is no main camera.");
        var targetPosition = target.Transform.Position;
        var distance = Vector3.Distance(targetPosition, camera.Transform.Position);
        viewPortLimit.Z = distance;
        viewPort = camera.ViewportToWorldPoint(new Vector3(viewPortLimit.X, viewPortLimit.Y, distance));
        if (useX)
        {
            viewPort.Y = targetPosition.Y;
        }
    }

    /// <summary>The camera's lens or the window's shape changed since the measurement: the same view, reshaped.</summary>
    private void FollowViewShape()
    {
        if (!measured || mainCamera is not { IsDestroyed: false } camera
            || (camera.FieldOfView == measuredFieldOfView && camera.Aspect == measuredAspect))
        {
            return;
        }

        measuredFieldOfView = camera.FieldOfView;
        measuredAspect = camera.Aspect;
        var tanHalf = MathF.Tan(measuredFieldOfView * MathF.PI / 360f);
        var view = new Vector3(
            ((viewPortLimit.X * 2f) - 1f) * measuredDepth * tanHalf * measuredAspect,
            ((viewPortLimit.Y * 2f) - 1f) * measuredDepth * tanHalf,
            measuredDepth);
        var edge = measuredCameraPosition + Vector3.Transform(view, measuredCameraRotation);
        if (useX && sceneObject is { IsDestroyed: false } target)
        {
            edge.Y = target.Transform.Position.Y;
        }

        Publish(edge);
    }

    private void SetLimits()
    {
        // The level went away before its limit was due; the next load schedules its own.
        if (sceneObject is null || sceneObject.IsDestroyed)
        {
            return;
        }

        GetLimits(sceneObject);
        var camera = mainCamera!;
        measured = true;
        measuredCameraPosition = camera.Transform.Position;
        measuredCameraRotation = camera.Transform.Rotation;
        measuredDepth = viewPortLimit.Z;
        measuredFieldOfView = camera.FieldOfView;
        measuredAspect = camera.Aspect;
        Publish(viewPort);
    }

    private void Publish(Vector3 edge)
    {
        // A marker-only instance (neither coordinate at the edge) needs no limit variable bound.
        if (viewPortLimit.X == 1f)
        {
            this.Require(limitVariable, nameof(limitVariable)).Value = edge.X;
        }

        if (viewPortLimit.Y == 1f)
        {
            this.Require(limitVariable, nameof(limitVariable)).Value = edge.Y;
        }
    }
}
