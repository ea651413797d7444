using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Charges the hand while the pointer is held and the hand sits in the band along the edge of the
/// play area: the percentage rises to 1 over the longest step time and the speed multiplier steps
/// up through the charge steps. Leaving the band or releasing drops the percentage but keeps the
/// multiplier, so a charge made at the edge still counts when the hand is swept into the target.
/// </summary>
public sealed class RechargeHandler : Component
{
    public RechargeSettings levelSettings = null!;

    public FloatVariable rechargePercentage = null!;

    public FloatVariable rechargeSpeedMultiplier = null!;

    /// <summary>Depth of the bottom and top bands, in world units.</summary>
    public float spaceFromEdgeVert;

    /// <summary>Depth of the left and right bands, in world units.</summary>
    public float spaceFromEdgeHor;

    private float maxTime;

    private bool allowRecharge;

    private bool _rechargeStarted;

    /// <summary>The play area's right limit; the left one is its negative.</summary>
    public FloatVariable limitVariableX = null!;

    /// <summary>The play area's top limit; the bottom one is its negative.</summary>
    public FloatVariable limitVariableY = null!;

    public GameEvent StartCharge = null!;

    public GameEvent FullCharge = null!;

    private bool isSendFullCharge;

    private bool StartTimer;

    private float startTime;

    private float currentTime;

    // Set when the steps give a usable time to full charge; without one the percentage would divide by zero.
    private bool hasChargeTime;

    private bool rechargeStarted
    {
        get => _rechargeStarted;
        set
        {
            if (_rechargeStarted == value)
            {
                return;
            }

            OnIsRechargeChanged(_rechargeStarted, value);
            _rechargeStarted = value;
        }
    }

    /// <summary>The hand is in a band and a charge is under way (the pointer is held).</summary>
    public bool IsCharging => _rechargeStarted && StartTimer;

    /// <summary>
    /// Whether a world position lies in one band: left and right reach <see cref="spaceFromEdgeHor"/>
    /// inside the side limits, bottom and top <see cref="spaceFromEdgeVert"/> inside the vertical ones;
    /// the tests are strict, so the inner boundary itself is outside.
    /// </summary>
    public bool InBand(System.Numerics.Vector3 position, ChargeBand band) => band switch
    {
        ChargeBand.Left => position.X < InnerBoundary(band),
        ChargeBand.Right => position.X > InnerBoundary(band),
        ChargeBand.Bottom => position.Y < InnerBoundary(band),
        ChargeBand.Top => position.Y > InnerBoundary(band),
        _ => false,
    };

    /// <summary>Where a band ends towards the middle, in world units: an x for the left and right bands, a y for the bottom and top.</summary>
    public float InnerBoundary(ChargeBand band) => band switch
    {
        ChargeBand.Left => spaceFromEdgeHor - limitVariableX.Value,
        ChargeBand.Right => limitVariableX.Value - spaceFromEdgeHor,
        ChargeBand.Bottom => spaceFromEdgeVert - limitVariableY.Value,
        _ => limitVariableY.Value - spaceFromEdgeVert,
    };

    /// <summary>Called by the hand at every press: enables charging and starts again from no charge.</summary>
    public void StartCheck()
    {
        allowRecharge = true;

        // When this component's frame step ran before the hand's in the press frame, a charge has just
        // begun at the edge; timed from 0 it would be full at once, so it counts from the press instead.
        startTime = rechargeStarted ? Engine.Time.Time : 0f;
        rechargePercentage.Value = 0f;
        currentTime = 0f;
        rechargeSpeedMultiplier.Value = 1f;
    }

    protected override void OnCreate()
    {
        var steps = levelSettings.RechargeDatas;
        maxTime = 0f;
        for (var i = 0; i < steps.Count; i++)
        {
            if (i == 0 || steps[i].time > maxTime)
            {
                maxTime = steps[i].time;
            }
        }

        hasChargeTime = maxTime > 0f && float.IsFinite(maxTime);
        if (!hasChargeTime)
        {
            var problem = steps.Count == 0 ? "has no charge steps" : $"has no charge step with a positive time (largest {maxTime})";
            Engine.Log.Error($"{SceneObject.Path}/{nameof(RechargeHandler)}: '{levelSettings.Name}' {problem}; the hand cannot charge.");
        }
    }

    protected override void OnUpdate()
    {
        if (!allowRecharge || !hasChargeTime)
        {
            return;
        }

        // A press held on the interface charges nothing; its release ends no charge, so it may run below.
        var input = Engine.Input;
        if (input.Held && !input.PressBeganOverUi)
        {
            CheckIfMouseInEdge();
            if (StartTimer)
            {
                var elapsed = Engine.Time.Time - startTime;
                currentTime = elapsed;
                var progress = elapsed / maxTime;
                rechargePercentage.Value = Math.Clamp(progress, 0f, 1f);
                SetSpeedMultiplier();
                if (progress >= 1f && !isSendFullCharge)
                {
                    isSendFullCharge = true;
                    FullCharge.Raise();
                }
            }
        }

        if (input.Released)
        {
            if (rechargeStarted)
            {
                rechargeStarted = false;
            }

            StartTimer = false;
            rechargePercentage.Value = 0f;
        }
    }

    private void CheckIfMouseInEdge()
    {
        var position = Transform.Position;

        // Strict tests: a hand exactly on a band's inner boundary is not in the band.
        var inBand = InBand(position, ChargeBand.Left)
            || InBand(position, ChargeBand.Right)
            || InBand(position, ChargeBand.Bottom)
            || InBand(position, ChargeBand.Top);

        if (inBand)
        {
            if (!rechargeStarted)
            {
                rechargeStarted = true;
            }

            return;
        }

        rechargePercentage.Value = 0f;
        startTime = Engine.Time.Time;
        currentTime = 0f;
        if (rechargeStarted)
        {
            rechargeStarted = false;
        }
    }

    private void SetSpeedMultiplier()
    {
        // The last step reached in list order wins, so an unsorted list is taken as written.
        var multiplier = 0f;
        var steps = levelSettings.RechargeDatas;
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].time <= currentTime)
            {
                multiplier = steps[i].multiplyValue;
            }
        }

        rechargeSpeedMultiplier.Value = multiplier;
    }

    private void OnIsRechargeChanged(bool oldVal, bool newVal)
    {
        _ = oldVal;
        if (newVal)
        {
            isSendFullCharge = false;
            startTime = Engine.Time.Time;
            StartTimer = true;
            StartCharge.Raise();
        }
        else
        {
            startTime = 0f;
            StartTimer = false;
        }
    }
}

/// <summary>The four bands along the play area's edges where the hand charges.</summary>
public enum ChargeBand
{
    Left,
    Right,
    Bottom,
    Top,
}
