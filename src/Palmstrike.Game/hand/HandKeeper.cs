using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Keeps the hand playable whatever a swing does to it: in its plane, inside the play volume, and in
/// view. A swing that comes to rest without touching the target is announced as a miss; a hand that
/// rests out of view or behind the HUD, or is ever found outside the play volume (a tunnel through a wall, a knock from
/// the scenery), glides back to where the level placed it, so the next press always finds it.
/// Sits on the hand beside <see cref="HandMovement"/>, after it, so that its corrections win a step.
/// </summary>
public sealed class HandKeeper : Component
{
    /// <summary>The play area's right limit (world x); the left is its negative. 0 until it is measured.</summary>
    public FloatVariable limitVariableX = null!;

    /// <summary>The play area's top limit (world y); the bottom is its negative.</summary>
    public FloatVariable limitVariableY = null!;

    /// <summary>Cleared by the speed sensor at the slap: a swing that hit is no miss.</summary>
    public BoolVariable allowMove = null!;

    /// <summary>Raised once for a swing that came to rest without touching the target.</summary>
    public GameEvent OnMissed = null!;

    /// <summary>How far the hand may stray from its plane, in world units, before it is put back in it.</summary>
    public float depthSlack = 0.2f;

    /// <summary>How far past the play area's limits the hand counts as out of the play volume.</summary>
    public float outsideMargin = 0.8f;

    /// <summary>How far inside the limits the hand's centre must be to count as in view.</summary>
    public float viewInset = 0.25f;

    /// <summary>Speed, in world units per second, that makes a stroke a swing (slower is a drag).</summary>
    public float swingSpeed = 4f;

    /// <summary>Below this speed the hand counts as resting.</summary>
    public float restSpeed = 0.5f;

    /// <summary>Resting this long after a release ends the swing.</summary>
    public float restSeconds = 0.25f;

    /// <summary>A swing still going after this long (bouncing between walls) ends anyway.</summary>
    public float swingTimeout = 2.5f;

    public float glideSeconds = 0.45f;

    /// <summary>
    /// How far above the play area's bottom limit the hand's centre stays: inside the bottom band (so it
    /// charges there), high enough that the palm and cuff, which hang below the centre, stay in sight.
    /// </summary>
    public float bottomInset = 1.45f;

    /// <summary>Interface elements a resting hand must not hide behind (the HUD's corners); unset keeps nothing clear.</summary>
    public SceneObjectValueList? keepClear;

    /// <summary>How far around the hand's centre, in world units, must stay clear of <see cref="keepClear"/>.</summary>
    public float clearRadius = 0.9f;

    private Rigidbody body = null!;
    private Vector3 homePosition;
    private Quaternion homeRotation;
    private bool watching;
    private float watchStart;
    private float restingFor;
    private float peakSpeed;
    private bool gliding;
    private float glideTime;
    private Vector3 glideFrom;
    private Quaternion glideFromRotation;

    /// <summary>The hand is on its way back to its start pose.</summary>
    public bool IsGliding => gliding;

    /// <summary>Handler of the level-loaded event: the hand is back at its pose, nothing to watch.</summary>
    public void OnLevelLoaded()
    {
        if (gliding)
        {
            gliding = false;
            body.IsKinematic = false;
        }

        watching = false;
    }

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>()!;
        homePosition = Transform.Position;
        homeRotation = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        // A press on the interface is no stroke: it neither ends the watch over a swing nor starts one.
        var input = Engine.Input;
        var stroke = !input.PressBeganOverUi;
        var speed = body.Velocity.Length();
        if (input.Pressed && stroke)
        {
            watching = false;
        }

        if (input.Held && !input.Released && stroke)
        {
            // The last moments of the stroke count toward whether the release is a swing.
            peakSpeed = speed;
        }

        if (input.Released && stroke && allowMove.Value && !gliding)
        {
            watching = true;
            watchStart = Engine.Time.Time;
            restingFor = 0f;
        }

        if (!watching)
        {
            // A hand that drifted to rest after its swing was over, behind the HUD or out of view, is
            // brought back too: the next press must find it in sight.
            if (!input.Held && !gliding && allowMove.Value && speed < restSpeed
                && OutOfSight(Transform.Position))
            {
                StartGlide();
            }

            return;
        }

        if (!allowMove.Value)
        {
            watching = false;
            return;
        }

        peakSpeed = MathF.Max(peakSpeed, speed);
        restingFor = speed < restSpeed ? restingFor + Engine.Time.DeltaTime : 0f;
        if (restingFor < restSeconds && Engine.Time.Time - watchStart < swingTimeout)
        {
            return;
        }

        watching = false;
        if (peakSpeed >= swingSpeed)
        {
            OnMissed.Raise();
        }

        if (OutOfSight(Transform.Position))
        {
            StartGlide();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (gliding)
        {
            Glide();
            return;
        }

        var position = Transform.Position;
        if (OutsideThePlayVolume(position))
        {
            StartGlide();
            Glide();
            return;
        }

        // Follows the measured play area, which the walls (fixed per level) only approximate.
        var floor = -limitVariableY.Value + bottomInset;
        if (limitVariableY.Value > 0f && position.Y < floor)
        {
            var velocity = body.Velocity;
            body.Velocity = new Vector3(velocity.X, MathF.Max(velocity.Y, 0f), velocity.Z);
            Transform.Position = position = new Vector3(position.X, floor, position.Z);
        }

        // Nothing in the game moves the hand in depth on purpose: whatever did is undone at once.
        if (MathF.Abs(position.Z - homePosition.Z) > depthSlack)
        {
            var velocity = body.Velocity;
            body.Velocity = new Vector3(velocity.X, velocity.Y, 0f);
            Transform.Position = new Vector3(position.X, position.Y, homePosition.Z + Math.Clamp(position.Z - homePosition.Z, -depthSlack, depthSlack));
        }
    }

    private void StartGlide()
    {
        gliding = true;
        glideTime = 0f;
        glideFrom = Transform.Position;
        glideFromRotation = Transform.Rotation;
        watching = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
    }

    private void Glide()
    {
        glideTime += Engine.Time.DeltaTime;
        var t = glideSeconds > 0f ? Math.Clamp(glideTime / glideSeconds, 0f, 1f) : 1f;
        var eased = 1f - ((1f - t) * (1f - t));
        Transform.Position = Vector3.Lerp(glideFrom, homePosition, eased);
        Transform.Rotation = Quaternion.Slerp(glideFromRotation, homeRotation, eased);
        body.Velocity = Vector3.Zero;
        if (t >= 1f)
        {
            gliding = false;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
    }

    private bool OutsideThePlayVolume(Vector3 position)
    {
        var (limitX, limitY) = Limits();
        return MathF.Abs(position.Z - homePosition.Z) > 4f * MathF.Max(depthSlack, 0.25f)
            || MathF.Abs(position.X) > limitX + outsideMargin
            || MathF.Abs(position.Y) > limitY + outsideMargin
            || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z);
    }

    private bool InView(Vector3 position)
    {
        var (limitX, limitY) = Limits();
        return MathF.Abs(position.X) <= limitX - viewInset && MathF.Abs(position.Y) <= limitY - viewInset
            && MathF.Abs(position.Z - homePosition.Z) <= depthSlack + 0.05f;
    }

    /// <summary>Where a resting hand cannot be found for the next press: out of view, or behind the HUD.</summary>
    private bool OutOfSight(Vector3 position) => !InView(position) || BehindTheInterface(position);

    private bool BehindTheInterface(Vector3 position)
    {
        if (keepClear is null || Engine.Cameras.Main is not { } camera)
        {
            return false;
        }

        var around = ScreenRects.OfWorld(camera, new Bounds(position, new Vector3(2f * clearRadius)));
        return ScreenRects.HitsAny(keepClear, around);
    }

    // Until the framing measures the play area (1.1 s after a load), the start pose's own
    // surroundings are generous enough: nothing is out of view that could not be seen.
    private (float X, float Y) Limits()
    {
        var x = limitVariableX.Value;
        var y = limitVariableY.Value;
        return (x > 0f ? x : float.PositiveInfinity, y > 0f ? y : float.PositiveInfinity);
    }
}
