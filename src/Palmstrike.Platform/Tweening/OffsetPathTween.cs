using System.Numerics;

namespace Palmstrike.Platform.Tweening;

/// <summary>
/// Moves a vector through a path of offsets from its start value and back to it: the shape of
/// shakes and punches. The last offset is zero, so the value always ends where it began.
/// </summary>
internal sealed class OffsetPathTween : TweenBase
{
    private Vector3[] offsets = new Vector3[16];
    private int count;
    private Func<object, Vector3>? getter;
    private Action<object, Vector3>? setter;
    private Vector3 origin;

    public void Bind(Func<object, Vector3> get, Action<object, Vector3> set)
    {
        getter = get;
        setter = set;
    }

    /// <summary>Room for <paramref name="points"/> offsets; the first is zero (the start), the last is set to zero too.</summary>
    public Span<Vector3> PreparePoints(int points)
    {
        if (offsets.Length < points)
        {
            offsets = new Vector3[points];
        }

        count = points;
        var span = offsets.AsSpan(0, points);
        span.Clear();
        return span;
    }

    protected override void Begin() => origin = getter!(State!);

    protected override void Apply(float eased)
    {
        Vector3 offset;
        if (count < 2 || eased <= 0f || eased >= 1f)
        {
            offset = Vector3.Zero;
        }
        else
        {
            var position = eased * (count - 1);
            var index = (int)position;
            var along = position - index;
            offset = Vector3.Lerp(offsets[index], offsets[index + 1], along);
        }

        setter!(State!, origin + offset);
    }

    protected override void ClearValues()
    {
        getter = null;
        setter = null;
        count = 0;
        origin = default;
    }
}
