using System.Numerics;
using Palmstrike.Platform.Input;

namespace Corvane.Utility;

/// <summary>Builds a touch record field by field, for simulated input; each <see cref="Create"/> hands out a copy.</summary>
public sealed class TouchCreator
{
    private Touch touch;

    public float deltaTime
    {
        get => touch.DeltaTime;
        set => touch.DeltaTime = value;
    }

    public int tapCount
    {
        get => touch.TapCount;
        set => touch.TapCount = value;
    }

    public TouchPhase phase
    {
        get => touch.Phase;
        set => touch.Phase = value;
    }

    public Vector2 deltaPosition
    {
        get => touch.DeltaPosition;
        set => touch.DeltaPosition = value;
    }

    public int fingerId
    {
        get => touch.FingerId;
        set => touch.FingerId = value;
    }

    public Vector2 position
    {
        get => touch.Position;
        set => touch.Position = value;
    }

    public Vector2 rawPosition
    {
        get => touch.RawPosition;
        set => touch.RawPosition = value;
    }

    /// <summary>The record as built so far, by value: later changes leave it alone.</summary>
    public Touch Create() => touch;
}
