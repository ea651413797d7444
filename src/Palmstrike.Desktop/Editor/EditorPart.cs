using System.Globalization;
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

internal enum PartKind
{
    Target,
    WinArea,
    Hand,
    Obstacle,
    Scenery,
}

/// <summary>
/// One thing of the level a designer can pick and move: where its place is written in the level file,
/// and the object the running level made from that entry, found by the entry's index among the
/// level's children (the level copies its template's children in order).
/// </summary>
internal sealed class EditorPart
{
    public EditorPart(PartKind kind, string name, string positionPath, string? sizePath = null, bool canDelete = false)
    {
        Kind = kind;
        Name = name;
        PositionPath = positionPath;
        SizePath = sizePath;
        CanDelete = canDelete;
        ChildIndex = IndexIn(positionPath);
    }

    public PartKind Kind { get; }

    public string Name { get; }

    /// <summary>The path of the position list ("template.children[3].position").</summary>
    public string PositionPath { get; }

    /// <summary>The path of the size list, for a part that can be resized (the win area's box).</summary>
    public string? SizePath { get; }

    public bool CanDelete { get; }

    /// <summary>Which of the level's children the entry is; -1 when the path does not say.</summary>
    public int ChildIndex { get; }

    /// <summary>The object in the running level; null until bound, or when the level has no such child.</summary>
    public SceneObject? Live { get; set; }

    public bool CanResize => SizePath is not null;

    /// <summary>The path of one number of the position (0 x, 1 y, 2 z).</summary>
    public string Axis(int axis) => PositionPath + "[" + axis.ToString(CultureInfo.InvariantCulture) + "]";

    public string SizeAxis(int axis) => SizePath + "[" + axis.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The place the document gives (missing numbers count as 0).</summary>
    public Vector3 PositionIn(LevelDocument document) =>
        new(Number(document, Axis(0)), Number(document, Axis(1)), Number(document, Axis(2)));

    /// <summary>The size the document gives; none for a part that has no size.</summary>
    public Vector3 SizeIn(LevelDocument document) =>
        SizePath is null ? Vector3.Zero : new(Number(document, SizeAxis(0)), Number(document, SizeAxis(1)), Number(document, SizeAxis(2)));

    /// <summary>
    /// The world box around what the part's colliders cover (its own and its children's), or a small box
    /// around its place when it has none.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Live is null)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var collider in Live.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled)
            {
                continue;
            }

            var matrix = collider.Transform.LocalToWorldMatrix;
            var (center, half) = collider switch
            {
                BoxCollider box => (box.Center, box.Size / 2f),
                SphereCollider sphere => (sphere.Center, new Vector3(sphere.Radius)),
                CapsuleCollider capsule => (capsule.Center, CapsuleHalf(capsule)),
                _ => (Vector3.Zero, new Vector3(0.3f)),
            };
            for (var i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var world = Vector3.Transform(corner, matrix);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }

        if (min.X > max.X)
        {
            var at = Live.Transform.Position;
            return (at - new Vector3(0.35f), at + new Vector3(0.35f));
        }

        return (min, max);
    }

    private static Vector3 CapsuleHalf(CapsuleCollider capsule)
    {
        var r = capsule.Radius;
        var h = MathF.Max(capsule.Height / 2f, r);
        return capsule.Direction switch
        {
            Platform.Physics.Axis.X => new Vector3(h, r, r),
            Platform.Physics.Axis.Z => new Vector3(r, r, h),
            _ => new Vector3(r, h, r),
        };
    }

    private static float Number(LevelDocument document, string path) => document.Has(path) ? (float)document.Number(path) : 0f;

    private static int IndexIn(string path)
    {
        const string prefix = "template.children[";
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            return -1;
        }

        var end = path.IndexOf(']', prefix.Length);
        return end > prefix.Length && int.TryParse(path.AsSpan(prefix.Length, end - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? index : -1;
    }
}
