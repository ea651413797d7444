using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Makes the hand a physics body steered by the drag: while the pointer is held each physics step
/// sets the velocity from the smoothed pointer displacement, and the hand turns to face the target.
/// A quick, long enough stroke at release flings it. A level load puts it back where it was created.
/// </summary>
public sealed class HandMovement : Component
{
    private const string TargetTag = GameTags.Target;

    /// <summary>Kept in the component's layout for scene data; the hand turns at once.</summary>
    [SceneRange(0, 100_000)]
    public float turnSpeed;

    /// <summary>Scale from the per-frame input displacement to the body's velocity.</summary>
    [SceneRange(0, 1_000_000)]
    public FloatVariable speed = null!;

    [SceneRange(0, 100_000)]

    public FloatVariable forceInitialPower = null!;

    /// <summary>Shortest stroke, in world units, that counts as a swipe; exactly this long passes.</summary>
    public FloatVariable SWIPE_THRESHOLD = null!;

    /// <summary>Longest stroke duration, in seconds, that counts as a swipe; exactly this long passes.</summary>
    public FloatVariable SWIPE_Time_THRESHOLD = null!;

    public BoolVariable allowMove = null!;

#pragma warning disable CS0169 // Part of the component's declared layout; no step uses it.
    private Vector3 screenPoint;
#pragma warning restore CS0169

    private Vector3 originalPosition;

    private Quaternion originalRotation;

#pragma warning disable CS0169
    private Vector3 offset;
#pragma warning restore CS0169

    private Rigidbody body = null!;

    private bool isMouseDown;

#pragma warning disable CS0169
    private Vector3 prevPosition;
#pragma warning restore CS0169

    private Vector3 swipeStartPosition;

    private Vector3 swipeEndPosition;

    private float startTime;

    private float endTime;

    /// <summary>Input magnitude above which the finger counts as moving rather than resting.</summary>
    public float distanceDeff;

    public float distance;

    private float timeDef;

    private float dirLength;

    private Vector3 dir;

    private Vector3 movementDir;

    private Transform sceneObject = null!;

    private RechargeHandler _rechargeHandler = null!;

    /// <summary>Up direction while the hand turns to face the target.</summary>
    public Vector3 rotateDir = Vector3.UnitY;

    public FloatVariable rechargeSpeedMultiplier = null!;

    public FloatVariable currentSpeed = null!;

    public Vector2Variable inputDirection = null!;

    private Vector3 currentScreenPoint;

    public BoolVariable isMoving = null!;

    /// <summary>Handler of the level-loaded event: back to the creation pose, with control given back.</summary>
    public void OnLevelLoaded()
    {
        body.IsKinematic = true;
        Transform.Position = originalPosition;
        Transform.Rotation = originalRotation;
        movementDir = Vector3.Zero;
        inputDirection.Value = Vector2.Zero;
        swipeStartPosition = Vector3.Zero;
        swipeEndPosition = Vector3.Zero;
        startTime = 0f;
        endTime = 0f;
        body.IsKinematic = false;

        // The speed sensor switched the collider off at the slap.
        GetComponent<Collider>()!.Enabled = true;
        allowMove.Value = true;
    }

    /// <summary>Anchors the stroke start at the pointer, at the hand's depth.</summary>
    public void StartSwipe()
    {
        startTime = Engine.Time.Time;
        swipeStartPosition = PointerInWorld();
    }

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>()!;
        originalPosition = Transform.Position;
        originalRotation = Transform.Rotation;
        allowMove.Value = true;

        // Looked up once: a target created later is not picked up.
        sceneObject = Scene.FindWithTag(TargetTag)!.Transform;
        _rechargeHandler = GetComponent<RechargeHandler>()!;
        currentScreenPoint = Engine.Cameras.Main!.WorldToScreenPoint(Transform.Position);
    }

    protected override void OnUpdate()
    {
        // While frozen, presses and releases are not seen at all.
        if (!allowMove.Value)
        {
            return;
        }

        // A press that began on the interface (a button, a panel, the pause menu) is the interface's
        // until its release: it neither drags the hand nor resets the charge.
        var input = Engine.Input;
        var ours = !input.PressBeganOverUi;
        if (input.Pressed && ours)
        {
            isMouseDown = true;
            _rechargeHandler.StartCheck();
            StartSwipe();
        }

        if (input.Held && ours)
        {
            var direction = inputDirection.Value;
            movementDir = new Vector3(direction.X, direction.Y, 0f);
            distance = direction.Length();
            isMoving.Value = distance > distanceDeff;

            // While the finger rests the stroke start follows it, so a flick after a long hold still swipes.
            if (!isMoving.Value)
            {
                StartSwipe();
            }

            RotateToFaceSceneObject();
        }

        // A release still ends the hand's own drag when a new press went to the interface between two frames.
        if (input.Released && (ours || isMouseDown))
        {
            distance = inputDirection.Value.Length();
            isMouseDown = false;
            OnMouseButtonUp();
            CheckSwipe();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!allowMove.Value || !isMouseDown)
        {
            return;
        }

        // Overwritten every step: while held, the hand follows the input in the x-y plane only. Only
        // the frame step starts a drag, so a press the interface claimed never steers a step.
        body.Velocity = movementDir * Engine.Time.DeltaTime * speed.Value;
    }

    private void OnMouseButtonUp()
    {
        endTime = Engine.Time.Time;
        swipeEndPosition = PointerInWorld();
    }

    private void CheckSwipe()
    {
        timeDef = endTime - startTime;
        if (timeDef > SWIPE_Time_THRESHOLD.Value)
        {
            return;
        }

        // In the hand's plane only: both ends are taken at one depth from the camera, and the camera
        // moves between them while a charge lets go, so their depths differ; that difference once
        // flung the hand behind the scenery, out of reach for the rest of the level.
        dir = swipeEndPosition - swipeStartPosition;
        dir.Z = 0f;
        dirLength = dir.Length();
        if (dirLength < SWIPE_THRESHOLD.Value)
        {
            return;
        }

        body.AddForce(Normalized(dir) * dirLength * forceInitialPower.Value, ForceMode.Force);
    }

    private void RotateToFaceSceneObject() => Transform.LookAt(sceneObject.Position, rotateDir);

    private Vector3 PointerInWorld()
    {
        var pointer = Engine.Input.Position;
        return Engine.Cameras.Main!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, currentScreenPoint.Z));
    }

    // A stroke of no length has no direction; with a zero threshold it must push nothing rather than NaN.
    private static Vector3 Normalized(Vector3 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }
}
