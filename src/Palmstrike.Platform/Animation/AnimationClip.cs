namespace Palmstrike.Platform.Animation;

/// <summary>
/// Curves over time that move the transforms below an animator. Plays for <see cref="Length"/>
/// seconds, then holds its last pose or, with <see cref="Loop"/>, starts over.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = [];
    private float? length;

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Seconds one play lasts: set explicitly, or else the time of the latest key of any curve.</summary>
    public float Length
    {
        get
        {
            if (length is { } fixedLength)
            {
                return fixedLength;
            }

            var end = 0f;
            foreach (var curve in curves)
            {
                end = MathF.Max(end, curve.Curve.EndTime);
            }

            return end;
        }

        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A clip lasts 0 seconds or more.");
            }

            length = value;
        }
    }

    /// <summary>Adds (or replaces) the curve for one property of the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        if (!Enum.IsDefined(property))
        {
            throw new ArgumentOutOfRangeException(nameof(property), property, "Not a property a clip can drive.");
        }

        var normalised = path.Trim('/');
        curves.RemoveAll(c => c.Path == normalised && c.Property == property);
        curves.Add(new ClipCurve(normalised, property, curve));
        return this;
    }

    public override string ToString() => Name;
}
