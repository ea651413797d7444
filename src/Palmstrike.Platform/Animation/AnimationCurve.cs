namespace Palmstrike.Platform.Animation;

/// <summary>
/// A value over time made of keys joined by cubic Hermite segments. Before the first key the
/// curve holds the first value, after the last key the last value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = Sorted(keys);
    }

    /// <summary>
    /// A copy of the keys in time order; setting replaces them all (scene data does this). Per-frame
    /// code reads keys through the indexer, <see cref="Length"/> and <see cref="EndTime"/>, which do not copy.
    /// </summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keys = Sorted(value);
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        }

        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            throw new ArgumentException($"A key needs a finite time and value, not ({key.Time}, {key.Value}).", nameof(key));
        }

        var index = FindSegment(key.Time);
        if (index >= 0 && index < keys.Length && keys[index].Time == key.Time)
        {
            keys[index] = key;
            return index;
        }

        var insertAt = index + 1;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, insertAt);
        grown[insertAt] = key;
        Array.Copy(keys, insertAt, grown, insertAt + 1, keys.Length - insertAt);
        keys = grown;
        return insertAt;
    }

    public float Evaluate(float time)
    {
        var count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[count - 1].Time)
        {
            return keys[count - 1].Value;
        }

        var i = FindSegment(time);
        ref readonly var a = ref keys[i];
        ref readonly var b = ref keys[i + 1];
        // Stepped segments hold; flat ones hold exactly rather than by a blend that rounds.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent) || (a.Value == b.Value && a.OutTangent == 0f && b.InTangent == 0f))
        {
            return a.Value;
        }

        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    private static Keyframe[] Sorted(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        var finite = true;
        foreach (var key in copy)
        {
            finite &= float.IsFinite(key.Time) && float.IsFinite(key.Value);
        }

        if (finite)
        {
            // Stable, so keys given at the same time keep the order they were written in. Curves hold a handful
            // of keys, nearly always in order already; a sort of the framework's over keys would be compiled at
            // the first curve a run makes, and components make curves as they are created.
            for (var i = 1; i < copy.Length; i++)
            {
                var key = copy[i];
                var j = i - 1;
                for (; j >= 0 && copy[j].Time > key.Time; j--)
                {
                    copy[j + 1] = copy[j];
                }

                copy[j + 1] = key;
            }

            return copy;
        }

        var ordered = copy.Select((key, index) => (key, index)).OrderBy(p => p.key.Time).ThenBy(p => p.index).Select(p => p.key).ToArray();
        foreach (var key in ordered)
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            {
                throw new ArgumentException($"A key needs a finite time and value, not ({key.Time}, {key.Value}).", nameof(source));
            }
        }

        return ordered;
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1.</summary>
    private int FindSegment(float time)
    {
        int low = 0, high = keys.Length - 1, found = -1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            if (keys[mid].Time <= time)
            {
                found = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return found;
    }
}
