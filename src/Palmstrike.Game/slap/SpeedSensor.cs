using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Measures the slap: the straight distance from where the hand last started moving to where it
/// touches the target, over the time between, times the charge multiplier. At the touch it freezes
/// the hand, writes the speed and then announces the slap, so every listener reads the new value.
/// </summary>
public sealed class SpeedSensor : Component
{
    private const string TargetTag = GameTags.Target;

    // Heavy enough that the frozen hand stays where it struck.
    private const float FrozenDrag = 500f;

    private Rigidbody _rigidbody = null!;

    private float startTime;

    private float endTime;

    /// <summary>The body's speed at the last frame, for inspection.</summary>
    public float mag;

    private Vector3 startPosition;

    private Vector3 endPosition;

#pragma warning disable CS0169 // Part of the component's declared layout; no step uses it.
    private bool isChecked;
#pragma warning restore CS0169

    public bool _isMoving;

    public FloatVariable currentSpeed = null!;

    public float currentSpeedLocal;

    public GameEvent OnSlap = null!;

    public BoolVariable allowMovement = null!;

    public FloatVariable rechargeSpeedMultiplier = null!;

    private bool isHitObject;

    private float originalDrag;

    /// <summary>Speed, in world units per second, above which the body counts as moving.</summary>
    public float movingBody_THRESHOLD;

    private bool isMoving
    {
        get => _isMoving;
        set
        {
            if (_isMoving == value)
            {
                return;
            }

            MovingStateChanged(_isMoving, value);
            _isMoving = value;
        }
    }

    /// <summary>Handler of the level-loaded event: watch again, and take the next rise as a new start.</summary>
    public void OnLevelLoaded()
    {
        isHitObject = false;
        _rigidbody.Drag = originalDrag;
        _isMoving = false;
    }

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        originalDrag = _rigidbody.Drag;
    }

    protected override void OnUpdate()
    {
        if (isHitObject)
        {
            return;
        }

        var velocity = _rigidbody.Velocity.Length();
        mag = velocity;
        isMoving = velocity > movingBody_THRESHOLD;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!contact.Other.CompareTag(TargetTag))
        {
            return;
        }

        // Not guarded by isHitObject: switching the collider off is what stops a second report.
        isHitObject = true;
        GetComponent<Collider>()!.Enabled = false;
        _rigidbody.IsKinematic = true;
        allowMovement.Value = false;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.Drag = FrozenDrag;
        _rigidbody.IsKinematic = false;
        endTime = Now();
        endPosition = Transform.Position;
        CalculateSpeed();
        OnSlap.Raise();
    }

    private void MovingStateChanged(bool oldVal, bool newVal)
    {
        _ = oldVal;
        if (newVal)
        {
            startTime = Now();
            startPosition = Transform.Position;
        }
        else
        {
            endTime = Now();
            endPosition = Transform.Position;
        }
    }

    private void CalculateSpeed()
    {
        var travelled = (endPosition - startPosition).Length();
        currentSpeed.Value = travelled / (endTime - startTime) * rechargeSpeedMultiplier.Value;

        // Always a positive figure for the display; "not a number" counts as no speed too.
        if (!(currentSpeed.Value > 0f))
        {
            currentSpeed.Value = 1f;
        }
    }

    // A contact arrives inside a physics step; its moment is that step's time, not the frame's.
    private float Now() => Engine.Time.StepTime;
}
