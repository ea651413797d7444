using System.Globalization;
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// One thing of the level a designer can pick and move: the document's part (where its entry is in
/// the level file and which values place it) and the object the running level made from that entry.
/// </summary>
internal sealed class EditorPart
{
    public EditorPart(LevelPart part, SceneObject? live)
    {
        Part = part;
        Live = live;
        ChildIndex = IndexIn(part.Path);
    }

    public LevelPart Part { get; }

    public LevelPartKind Kind => Part.Kind;

    public string Name => Part.Name;

    /// <summary>Which of the level's children the entry is; -1 when the path does not say.</summary>
    public int ChildIndex { get; }

    /// <summary>The object in the running level; null when the level has no such child.</summary>
    public SceneObject? Live { get; }

    public bool CanMove => Part.PositionPath is not null;

    /// <summary>The win area's box, or an obstacle's scale: what its corner handle changes.</summary>
    public bool CanResize => Part.SizePath is not null || (Part.Kind is LevelPartKind.Obstacle or LevelPartKind.Other && Part.ScalePath is not null);

    public bool CanDelete => Part.Deletable;

    /// <summary>The place the document gives (what the file leaves out counts as where the object stands).</summary>
    public Vector3 PositionIn(LevelDocument document) => Triple(document, Part.PositionPath, Live?.Transform.LocalPosition ?? Vector3.Zero);

    /// <summary>The box size the document gives (the win area's), or the scale (an obstacle's).</summary>
    public Vector3 SizeIn(LevelDocument document) =>
        Part.SizePath is { } size ? Triple(document, size, Vector3.One) : Triple(document, Part.ScalePath, Live?.Transform.LocalScale ?? Vector3.One);

    /// <summary>The win area marker's scale as the document gives it; null for other parts.</summary>
    public Vector3? MarkerScaleIn(LevelDocument document) =>
        Part.SizePath is not null && Part.ScalePath is { } marker ? Triple(document, marker, Vector3.One) : null;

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
            // No collider (the scenery, the arc): the box around where its pieces stand.
            min = max = Live.Transform.Position;
            foreach (var piece in Live.GetComponentsInChildren<Platform.Rendering.Renderer>())
            {
                min = Vector3.Min(min, piece.Transform.Position);
                max = Vector3.Max(max, piece.Transform.Position);
            }

            return (min - new Vector3(0.35f), max + new Vector3(0.35f));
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

    private static Vector3 Triple(LevelDocument document, string? path, Vector3 otherwise)
    {
        if (path is null)
        {
            return otherwise;
        }

        float At(int axis, float fallback)
        {
            var item = path + "[" + axis.ToString(CultureInfo.InvariantCulture) + "]";
            return document.Has(item) ? (float)document.Number(item) : fallback;
        }

        return new Vector3(At(0, otherwise.X), At(1, otherwise.Y), At(2, otherwise.Z));
    }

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
