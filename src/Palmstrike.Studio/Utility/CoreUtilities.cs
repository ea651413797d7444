using System.Numerics;
using System.Reflection;
using System.Text;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.UI;

namespace Corvane.Utility;

/// <summary>
/// Stateless helpers any component may call: partial transform setters, hierarchy walks, small 2D
/// vector and rotation math, rectangles, layer masks, a ballistic launch speed, camera and canvas
/// conversions, random values (from <see cref="GameRandom.Shared"/>), boolean stored settings, an
/// allocation-free integer formatter and generic component copies. Rectangles are
/// <see cref="UiRect"/> (x min, y min, width, height); layer masks are 32-bit values, bit n for layer n.
/// </summary>
public static class CoreUtilities
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;
    private const string CloneMarker = "(Clone)";

    private static readonly string digits = "0123456789";

    public static Vector2 RandomOnUnitCircle
    {
        get
        {
            var angle = GameRandom.Shared.Range(0f, 6.2831855f);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    public static float RandomSign => GameRandom.Shared.Value < 0.5f ? -1f : 1f;

    public static bool RandomBool => GameRandom.Shared.Value < 0.5f;

    // Partial replacement: an absent component keeps the input's value.
    public static Vector2 Change2(this Vector2 vector, float? x = null, float? y = null) => new(x ?? vector.X, y ?? vector.Y);

    public static Vector3 Change3(this Vector3 vector, float? x = null, float? y = null, float? z = null) => new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    public static Vector4 Change4(this Vector4 vector, float? x = null, float? y = null, float? z = null, float? w = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z, w ?? vector.W);

    public static Color Change(this Color color, float? r = null, float? g = null, float? b = null, float? a = null) =>
        new(r ?? color.R, g ?? color.G, b ?? color.B, a ?? color.A);

    public static Color ChangeAlpha(this Color color, float a) => color with { A = a };

    public static Transform SetPosition(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.Position = transform.Position.Change3(x, y, z);
        return transform;
    }

    public static Transform SetLocalPosition(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalPosition = transform.LocalPosition.Change3(x, y, z);
        return transform;
    }

    public static Transform SetLocalScale(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalScale = transform.LocalScale.Change3(x, y, z);
        return transform;
    }

    public static Transform SetEulerAngles(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.EulerAngles = transform.EulerAngles.Change3(x, y, z);
        return transform;
    }

    public static Transform SetLocalEulerAngles(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        transform.LocalEulerAngles = transform.LocalEulerAngles.Change3(x, y, z);
        return transform;
    }

    /// <summary>Sets the world scale by dividing out what the parents contribute.</summary>
    public static Transform SetLossyScale(this Transform transform, float? x = null, float? y = null, float? z = null)
    {
        var desired = transform.LossyScale.Change3(x, y, z);
        transform.LocalScale = Vector3.One;
        var parents = transform.LossyScale;
        transform.LocalScale = new Vector3(desired.X / parents.X, desired.Y / parents.Y, desired.Z / parents.Z);
        return transform;
    }

    public static void CopyPositionAndRotatationFrom(this Transform transform, Transform source)
    {
        transform.Position = source.Position;
        transform.Rotation = source.Rotation;
    }

    public static void CopyLocalPositionAndRotatationFrom(this Transform transform, Transform source)
    {
        transform.LocalPosition = source.LocalPosition;
        transform.LocalRotation = source.LocalRotation;
    }

    /// <summary>
    /// Scales about a pivot in the parent's space. The position moves by the x ratio alone on every
    /// axis: exact for a uniform scale, an approximation for a non-uniform one.
    /// </summary>
    public static void ScaleAround(this Transform target, Vector3 pivot, Vector3 newScale)
    {
        var offset = target.LocalPosition - pivot;
        var ratio = newScale.X / target.LocalScale.X;
        target.LocalScale = newScale;
        target.LocalPosition = pivot + (offset * ratio);
    }

    /// <summary>Asks for every direct child to be destroyed at the end of the frame, so the walk is not disturbed.</summary>
    public static Transform DestroyAllChildren(this Transform transform)
    {
        var scene = transform.SceneObject.Scene;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            scene.Destroy(children[i].SceneObject);
        }

        return transform;
    }

    public static Transform DisableAllChildren(this Transform transform)
    {
        // Deactivating does not reorder the children, but a deactivation hook might: walk a copy.
        foreach (var child in transform.Children.ToArray())
        {
            child.SceneObject.SetActive(false);
        }

        return transform;
    }

    /// <summary>The nearest ancestor (not the object itself) whose tag is exactly <paramref name="tag"/>.</summary>
    public static SceneObject? FindParentWithTag(this SceneObject childObject, string tag)
    {
        for (var t = childObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (string.Equals(t.SceneObject.Tag, tag, StringComparison.Ordinal))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Every descendant with the tag, depth first, each child before the matches below it.</summary>
    public static List<SceneObject> FindObjectsWithTag(this Transform parent, string tag)
    {
        var found = new List<SceneObject>();
        CollectWithTag(parent, tag, found);
        return found;
    }

    /// <summary>Sets the layer on the object and its active descendants (inactive objects and what lies below them are skipped).</summary>
    public static void AssignLayerToHierarchy(this SceneObject sceneObject, int layer)
    {
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        sceneObject.Layer = layer;
        foreach (var child in sceneObject.Transform.Children)
        {
            child.SceneObject.AssignLayerToHierarchy(layer);
        }
    }

    /// <summary>The name cut before its first "(Clone)"; a space before the marker stays.</summary>
    public static string GetNameWithoutClone(this SceneObject sceneObject)
    {
        var name = sceneObject.Name;
        var index = name.IndexOf(CloneMarker, StringComparison.Ordinal);
        return index < 0 ? name : name[..index];
    }

    public static void StripCloneFromName(this SceneObject sceneObject) => sceneObject.Name = sceneObject.GetNameWithoutClone();

    /// <summary>Counter-clockwise rotation by <paramref name="angleRad"/> radians.</summary>
    public static Vector2 RotateRad(this Vector2 v, float angleRad)
    {
        var cos = MathF.Cos(angleRad);
        var sin = MathF.Sin(angleRad);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    public static Vector2 RotateDeg(this Vector2 v, float angleDeg) => v.RotateRad(angleDeg * DegToRad);

    public static Vector2 CreateVector2AngleRad(float angleRad) => new(MathF.Cos(angleRad), MathF.Sin(angleRad));

    public static Vector2 CreateVector2AngleDeg(float angleDeg) => CreateVector2AngleRad(angleDeg * DegToRad);

    public static float GetAngleRad(this Vector3 vector) => MathF.Atan2(vector.Y, vector.X);

    public static float GetAngleDeg(this Vector3 vector) => vector.GetAngleRad() * RadToDeg;

    public static Vector2 XZ(this Vector3 vector) => new(vector.X, vector.Z);

    /// <summary>True when the squared distance is below <paramref name="tolerancy"/> (a squared tolerance, not a distance).</summary>
    public static bool V3Equal(Vector3 a, Vector3 b, float tolerancy = 0.00001f) => Vector3.DistanceSquared(a, b) < tolerancy;

    /// <summary>Limits the rotation about each axis to ±bounds degrees.</summary>
    public static Quaternion ClampRotation(this Quaternion q, Vector3 bounds)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        q.X = ClampHalfAngle(q.X, bounds.X);
        q.Y = ClampHalfAngle(q.Y, bounds.Y);
        q.Z = ClampHalfAngle(q.Z, bounds.Z);
        return Quaternion.Normalize(q);
    }

    public static Vector2 RandomPosition(this UiRect rect, float extendDistance = 0f)
    {
        var random = GameRandom.Shared;
        var x = random.Range(rect.X - extendDistance, rect.X + rect.Width + extendDistance);
        var y = random.Range(rect.Y - extendDistance, rect.Y + rect.Height + extendDistance);
        return new Vector2(x, y);
    }

    /// <summary>A rectangle of the given size (each side capped to the rectangle's) placed at random wholly inside it.</summary>
    public static UiRect RandomSubRect(this UiRect rect, float width, float height)
    {
        var w = MathF.Min(rect.Width, width);
        var h = MathF.Min(rect.Height, height);
        var random = GameRandom.Shared;
        var cx = random.Range(rect.X + (w / 2f), rect.X + rect.Width - (w / 2f));
        var cy = random.Range(rect.Y + (h / 2f), rect.Y + rect.Height - (h / 2f));
        return new UiRect(cx - (w / 2f), cy - (h / 2f), w, h);
    }

    public static Vector2 Clamp2(this UiRect rect, Vector2 position, float extendDistance = 0f) =>
        new(ClampTo(position.X, rect.X - extendDistance, rect.X + rect.Width + extendDistance),
            ClampTo(position.Y, rect.Y - extendDistance, rect.Y + rect.Height + extendDistance));

    public static Vector3 Clamp3(this UiRect rect, Vector3 position, float extendDistance = 0f)
    {
        var clamped = rect.Clamp2(new Vector2(position.X, position.Y), extendDistance);
        return new Vector3(clamped.X, clamped.Y, position.Z);
    }

    public static UiRect Extend(this UiRect rect, float extendDistance) =>
        new(rect.X - extendDistance, rect.Y - extendDistance, rect.Width + (2f * extendDistance), rect.Height + (2f * extendDistance));

    /// <summary>
    /// Strictly inside, with a positive distance shrinking the accepted area (an inset) — unlike
    /// <see cref="Clamp2"/> and <see cref="Extend"/>, where it enlarges it. Points on the border are outside.
    /// </summary>
    public static bool Contains(this UiRect rect, Vector2 position, float extendDistance) =>
        rect.X + extendDistance < position.X && position.X < rect.X + rect.Width - extendDistance
        && rect.Y + extendDistance < position.Y && position.Y < rect.Y + rect.Height - extendDistance;

    /// <summary>The corners counter-clockwise from the bottom-left.</summary>
    public static Vector2[] GetCornerPoints(this UiRect rect)
    {
        var max = rect.Max;
        return [new Vector2(rect.X, rect.Y), new Vector2(max.X, rect.Y), max, new Vector2(rect.X, max.Y)];
    }

    public static bool ContainsLayer(int mask, int layer) => mask == (mask | (1 << layer));

    /// <summary>
    /// The highest layer in the mask, through a base-2 logarithm in single precision: values just
    /// below a power of two round up to it (all 32 layers give 32, layers 0 to 23 give 24); an empty
    /// mask gives <see cref="int.MinValue"/>.
    /// </summary>
    public static int LayerMaskToInt(int mask)
    {
        var value = (float)(double)(uint)mask;
        var log = (float)(Math.Log(value) / Math.Log(2.0));
        return float.IsNegativeInfinity(log) ? int.MinValue : (int)log;
    }

    /// <summary>The smallest box around every collider's world bounds; at least one collider is needed.</summary>
    public static Bounds CombineColliderBounds(Collider[] colliders)
    {
        var bounds = colliders[0].Bounds;
        foreach (var collider in colliders)
        {
            bounds = bounds.Encapsulate(collider.Bounds);
        }

        return bounds;
    }

    /// <summary>The two sphere centres (lower, then upper) and the radius of a capsule as its transform scales it.</summary>
    public static void GetCapsuleCastData(CapsuleCollider characterController, Vector3 origin, out Vector3 point1, out Vector3 point2, out float radius)
    {
        var scale = characterController.Transform.LossyScale;
        radius = characterController.Radius * scale.X;
        var between = (scale.Y * characterController.Height) - (2f * radius);
        var centre = characterController.Center;
        var scaledCentre = new Vector3(scale.X * centre.X, scale.Y * centre.Y, scale.Z * centre.Z);
        point1 = origin + scaledCentre + (new Vector3(0f, -1f, 0f) * (between / 2f));
        point2 = point1 + (new Vector3(0f, 1f, 0f) * between);
    }

    /// <summary>
    /// The launch speed that carries a projectile, thrown at <paramref name="angle"/> radians from
    /// <paramref name="yOffset"/> above its landing height, <paramref name="distance"/> away under
    /// <paramref name="gravity"/>; not a number when no speed can.
    /// </summary>
    public static float CalculateLaunchSpeed(float distance, float yOffset, float gravity, float angle) =>
        MathF.Sqrt(gravity) * distance * MathF.Sqrt(1f / MathF.Cos(angle))
        / MathF.Sqrt((2f * distance * MathF.Sin(angle)) + (2f * yOffset * MathF.Cos(angle)));

    /// <summary>The world width and height a perspective camera sees at a distance; aspect 0 takes the camera's own.</summary>
    public static Vector2 CalculateViewportWorldSizeAtDistance(this Camera camera, float distance, float aspectRatio = 0f)
    {
        var aspect = aspectRatio != 0f ? aspectRatio : camera.Aspect;
        var height = 2f * MathF.Tan(camera.FieldOfView * 0.5f * DegToRad) * distance;
        return new Vector2(aspect * height, height);
    }

    /// <summary>
    /// The point of <paramref name="canvasRect"/>'s local space under a world position. Every canvas of
    /// this engine is a screen-space overlay, so the camera only projects the point.
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Canvas canvas, RectTransform canvasRect, Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = camera.WorldToScreenPoint(position);
        canvasRect.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local);
        return local;
    }

    public static T? RandomElement<T>(T[]? items)
    {
        if (items is null || items.Length == 0)
        {
            return default;
        }

        // One element draws nothing, so the shared sequence stays where it was.
        return items.Length == 1 ? items[0] : items[GameRandom.Shared.Range(0, items.Length)];
    }

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        ((value - from1) / (to1 - from1) * (to2 - from2)) + from2;

    public static bool RoughlyEqual(float a, float b, float threshold = 0.001f) => MathF.Abs(a - b) < threshold;

    public static bool HasElements(Array? array) => array is not null && array.Length > 0;

    /// <summary>True exactly when the integer stored under the key is 1.</summary>
    public static bool StoredSettingsGetBool(this StoredSettings settings, string key, bool defaultValue = false) =>
        settings.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void StoredSettingsSetBool(this StoredSettings settings, string key, bool value) => settings.SetInt(key, value ? 1 : 0);

    /// <summary>As the other overload, on the stored settings of the engine running on this thread.</summary>
    public static bool StoredSettingsGetBool(string key, bool defaultValue = false) => CurrentEngine().Settings.StoredSettingsGetBool(key, defaultValue);

    public static void StoredSettingsSetBool(string key, bool value) => CurrentEngine().Settings.StoredSettingsSetBool(key, value);

    /// <summary>Appends the decimal form of <paramref name="i"/> one character at a time, making no temporary text.</summary>
    public static void AppendNonAlloc(this StringBuilder s, int i)
    {
        if (i == 0)
        {
            s.Append('0');
            return;
        }

        uint magnitude;
        if (i < 0)
        {
            s.Append('-');

            // -(i + 1) + 1 cannot overflow, so int.MinValue is written in full.
            magnitude = (uint)(-(i + 1)) + 1u;
        }
        else
        {
            magnitude = (uint)i;
        }

        AppendDigits(s, magnitude);
    }

    /// <summary>
    /// Copies the properties (each failure skipped) and then the fields (failures propagate) that
    /// <paramref name="other"/>'s own type declares — not inherited ones — into <paramref name="comp"/>.
    /// Returns null, copying nothing, when the two are not of the same type.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(other);
        var type = comp.GetType();
        if (type != other.GetType())
        {
            return null;
        }

        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(declared))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                property.SetValue(comp, property.GetValue(other));
            }
#pragma warning disable CA1031 // A property that refuses the copy is skipped and the copy goes on.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }

        foreach (var field in type.GetFields(declared))
        {
            field.SetValue(comp, field.GetValue(other));
        }

        return comp as T;
    }

    /// <summary>Adds a new T to the object and copies <paramref name="toAdd"/>'s state into it.</summary>
    public static T? AddComponent<T>(this SceneObject go, T toAdd)
        where T : Component, new() => go.AddComponent<T>().GetCopyOf(toAdd);

    /// <summary>Every T in the scene (an interface included), root by root, each root's active tree in order.</summary>
    public static List<T> FindInterfaces<T>(Scene scene)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            found.AddRange(root.GetComponentsInChildren<T>());
        }

        return found;
    }

    /// <summary>As the other overload, in the scene of the engine running on this thread.</summary>
    public static List<T> FindInterfaces<T>()
        where T : class => FindInterfaces<T>(CurrentEngine().Scene);

    /// <summary>For each component, the first T on the same object, where there is one.</summary>
    public static List<T> GetItemsAsT<T>(Component[] objects)
        where T : class
    {
        var found = new List<T>();
        foreach (var component in objects)
        {
            if (component.GetComponent<T>() is { } item)
            {
                found.Add(item);
            }
        }

        return found;
    }

    private static Engine CurrentEngine() =>
        Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");

    private static void AppendDigits(StringBuilder s, uint n)
    {
        if (n == 0)
        {
            return;
        }

        AppendDigits(s, n / 10);
        s.Append(digits[(int)(n % 10)]);
    }

    private static float ClampHalfAngle(float component, float bound)
    {
        // Twice the arctangent, in degrees (360/π), clamped; then back through half the angle (π/360).
        var angle = MathF.Atan(component) * 114.59156f;
        angle = ClampTo(angle, -bound, bound);
        return MathF.Tan(angle * 0.008726646f);
    }

    // Below the minimum gives the minimum, else above the maximum gives the maximum; an inverted range does not throw.
    private static float ClampTo(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private static void CollectWithTag(Transform parent, string tag, List<SceneObject> found)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.SceneObject.Tag, tag, StringComparison.Ordinal))
            {
                found.Add(child.SceneObject);
            }

            CollectWithTag(child, tag, found);
        }
    }
}
