using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Cameras;

/// <summary>
/// A perspective camera looking along its transform's +Z with +Y up (left-handed world: +X right,
/// +Z into the screen). Its aspect is the screen's. Screen points are pixels from the bottom-left
/// corner; viewport points run 0..1 across the view; in both, z is the distance in front of the
/// camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>Vertical field of view in degrees, between 0 and 180.</summary>
    [SceneRange(1, 179)]
    public float FieldOfView
    {
        get;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, "The field of view is an angle in degrees between 0 and 180.");
            }

            field = value;
        }
    } = 60f;

    [SceneRange(0.0001, 100_000)]
    public float NearClipPlane
    {
        get;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(NearClipPlane), value, "The near clip plane must be a finite distance above 0.");
            }

            field = value;
        }
    } = 0.3f;

    [SceneRange(0.001, 1_000_000)]
    public float FarClipPlane
    {
        get;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(FarClipPlane), value, "The far clip plane must be a finite distance above 0.");
            }

            field = value;
        }
    } = 1000f;

    /// <summary>What the host clears the view to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Engine.Screen.Aspect;

    public float PixelWidth => Engine.Screen.Width;

    public float PixelHeight => Engine.Screen.Height;

    /// <summary>True when the object carries the "MainCamera" tag; setting it sets or clears the tag.</summary>
    public bool IsMain
    {
        get => SceneObject.Tag == MainCameraTag;
        set
        {
            if (value)
            {
                SceneObject.Tag = MainCameraTag;
            }
            else if (IsMain)
            {
                SceneObject.Tag = SceneObject.Untagged;
            }
        }
    }

    /// <summary>
    /// World to camera space, for row vectors (System.Numerics): view = world × ViewMatrix. In camera
    /// space the camera sits at the origin looking along +Z, +X right, +Y up. Scale is ignored.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var transform = Transform;
            return Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space, for row vectors: clip = view × ProjectionMatrix. Left-handed: after
    /// dividing by w (= the view depth), x and y run -1..1 (y up) and z runs 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * DegreesToRadians, Aspect, NearClipPlane, MathF.Max(FarClipPlane, NearClipPlane * 1.0001f));

    /// <summary>A world point in viewport space: x and y 0..1 from the bottom-left, z its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint) => Projection.WorldToViewportPoint(worldPoint);

    /// <summary>
    /// The camera's pose, lens and screen as they stand now, for projecting many points: the pose is read
    /// (up the transform's parents) once, not at every point. Each point lands where <see cref="WorldToScreenPoint"/> puts it.
    /// </summary>
    public ScreenProjection Projection => new(ViewMatrix, MathF.Tan(FieldOfView * DegreesToRadians * 0.5f), Aspect, PixelWidth, PixelHeight);

    /// <summary>The world point at viewport (x, y) and <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var tanHalf = MathF.Tan(FieldOfView * DegreesToRadians * 0.5f);
        var depth = viewportPoint.Z;
        var view = new Vector3(
            ((viewportPoint.X * 2f) - 1f) * depth * tanHalf * Aspect,
            ((viewportPoint.Y * 2f) - 1f) * depth * tanHalf,
            depth);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>A world point in pixels from the bottom-left corner; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => Projection.WorldToScreenPoint(worldPoint);

    /// <summary>The world point under pixel (x, y) at <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(PixelWidth > 0 ? screenPoint.X / PixelWidth : 0f, PixelHeight > 0 ? screenPoint.Y / PixelHeight : 0f, screenPoint.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) => new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    /// <summary>The ray from the near plane through a pixel, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var near = ViewportToWorldPoint(viewportPoint with { Z = NearClipPlane });
        return new Ray(near, near - Transform.Position);
    }

    protected internal override void OnEnable() => Engine.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Cameras.Remove(this);
}
