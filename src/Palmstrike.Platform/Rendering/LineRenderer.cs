using System.Numerics;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon that turns to face the camera. Points are in world space, or in the
/// object's own space when <see cref="UseWorldSpace"/> is off. Its material, if any, tints the colours.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] Positions { get; set; } = [];

    /// <summary>Changing the count keeps the points that fit and adds points at the origin.</summary>
    [SceneRange(0, 10_000)]
    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != Positions.Length)
            {
                var resized = Positions;
                Array.Resize(ref resized, value);
                Positions = resized;
            }
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    [SceneRange(0, 1_000)]
    public float StartWidth { get; set; } = 0.1f;

    [SceneRange(0, 1_000)]
    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => Positions[CheckIndex(index)];

    /// <summary>Copies as many points as fit in the current count.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        var count = Math.Min(points.Length, Positions.Length);
        points[..count].CopyTo(Positions);
    }

    /// <summary>Copies as many points as fit into <paramref name="into"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        var count = Math.Min(into.Length, Positions.Length);
        Positions.AsSpan(0, count).CopyTo(into);
        return count;
    }

    /// <summary>A point in world space, whatever space the line keeps it in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var point = Positions[CheckIndex(index)];
        return UseWorldSpace ? point : Transform.TransformPoint(point);
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)Positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this} has {Positions.Length} points.");
        }

        return index;
    }
}
