/*
 * Keeps a tree of scene objects in which a pose is stored relative to the parent, and a world pose
 * is worked out by recursion up to the root. World setters go the other way: they turn the value
 * into parent space and store it through SetLocalPosition or SetLocalRotation. Those two,
 * SetLocalScale, SetParent and DetachChild raise the scene's PoseChanges counter, so new code that
 * changes a pose must do so too. Parent and the parent's children list are two halves of one link,
 * which SetParent changes together; its check against cycles is what lets the upward walks end.
 */
using System.Numerics;

namespace Palmstrike.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World space is
/// left-handed: +X right, +Y up, +Z forward. Euler angles are degrees, applied z, then x, then y.
/// World values are derived from the parent chain on each read.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Only stores the owner. A later change of pose goes through SceneObject.Scene, so the owner
    /// must have its scene by then.
    /// </summary>
    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A view of the live list, not a snapshot: reparenting a child inside a foreach over it makes
    /// the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLocalScale(value);
    }

    /// <summary>
    /// No angles are stored. A read works them out from the quaternion, so they can differ from the
    /// ones last written while meaning the same turn.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => SetLocalRotation(EulerMath.FromEuler(value));
    }

    /// <summary>
    /// With a parent at (10, 0, 0), scale 2 and no rotation, a local (1, 0, 0) reads as (12, 0, 0);
    /// writing (12, 0, 0) stores (1, 0, 0) again.
    /// </summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Normalize(Parent.Rotation * localRotation);
        // Undoes the parent's world rotation on the left, the mirror of the getter, where the
        // parent's rotation is the left factor and so is applied last.
        set => SetLocalRotation(Parent is null ? Normalize(value) : Normalize(Quaternion.Inverse(Parent.Rotation) * value));
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor acts first: scale, then rotation, then
            // translation, the same order as in TransformPoint. The parent's matrix therefore
            // follows on the right.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale anywhere up the chain leaves no inverse; the result is then the identity
    /// matrix, not an exception.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        var scaled = localPoint * localScale;
        var rotated = Vector3.Transform(scaled, localRotation) + localPosition;
        return Parent is null ? rotated : Parent.TransformPoint(rotated);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse: first the ancestors from the root down, then this object's
    /// translation, rotation and scale. An axis scaled to zero comes back as 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var inParent = Parent is null ? worldPoint : Parent.InverseTransformPoint(worldPoint);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(unrotated, localScale);
    }

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its +Z axis points at the target and its +Y leans toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // The limit is on the squared length, so a target closer than about 0.000001 units gives
        // no usable direction and the rotation stays as it was.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = EulerMath.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, worldUp);
    }

    /// <summary>
    /// Reads the world position, adds the offset and stores the result in parent space, so neither
    /// the parent's rotation nor its scale bends the move.
    /// </summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler angles in the object's own frame.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * EulerMath.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this object under a new parent (or to the top level).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // The current parent again changes nothing: the sibling order stays and OnParentChanged is
        // not called.
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // Starts at the new parent itself, so parenting an object to itself is refused as well. A
        // cycle would keep Root looping and the world getters recursing without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }

        // Read before the link changes, because these values come from the old parent chain.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Counted here because the world pose can change with the link while the local values stay
        // the same, and the setters count only a changed local value.
        Moved();
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            // Divides the parent's scale out per axis: a world scale of 2 under a parent of 4
            // gives a local scale of 0.5.
            SetLocalScale(parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale));
        }

        // Comes last, so the owner is told once the links and the pose are final.
        SceneObject.OnParentChanged();
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty parts are dropped, so "Arm//Hand" equals "Arm/Hand" and an empty path returns this
        // transform. Where siblings share a name, the first in order is taken and the others are
        // not tried later.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// True for the transform itself too, since the walk starts here and not at the parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Top-level objects have no sibling list here, so they report 0, and SetSiblingIndex leaves
    /// them alone.
    /// </summary>
    public int GetSiblingIndex() => Parent is null ? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent.children.Remove(this);
        // The clamp uses the count after removal: with three siblings, 2 is the highest index and
        // means the end, which is how int.MaxValue works for SetAsLastSibling.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Drops only the parent's half of the link; child.Parent is left as it is.
    /// </summary>
    internal void DetachChild(Transform child)
    {
        children.Remove(child);
        Moved();
    }

    private void SetLocalPosition(Vector3 value)
    {
        // Writing an equal value is not counted as a move, so repeated writes of the same pose do
        // not raise PoseChanges.
        if (value != localPosition)
        {
            Moved();
        }

        localPosition = value;
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (value != localRotation)
        {
            Moved();
        }

        localRotation = value;
    }

    private void SetLocalScale(Vector3 value)
    {
        if (value != localScale)
        {
            Moved();
        }

        localScale = value;
    }

    // Anything that sits in the world may have moved: the physics pushes poses again before it is asked.
    private void Moved() => SceneObject.Scene.PoseChanges++;

    /// <summary>
    /// Gives 0 on an axis whose divisor is 0, which keeps infinity and NaN out of stored poses.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);

    private static Quaternion Normalize(Quaternion q)
    {
        var length = q.Length();
        // A quaternion of almost no length, such as default(Quaternion), has no direction to scale
        // up; it becomes the identity instead of NaN.
        return length < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
