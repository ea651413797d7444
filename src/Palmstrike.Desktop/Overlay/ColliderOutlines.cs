/*
 * Draws wireframes over an already rendered 3D scene by turning each shape into line segments
 * queued with Raylib. Draw is the entry point: it opens the 3D view, switches depth testing off,
 * walks the colliders and then the requested debug boxes, and restores the state at the end.
 * ColorOf picks a collider's colour from tags and the trigger flag, and a shape method builds its
 * points in the collider's local space. Those points go through the object's matrix first and
 * RenderSpace.Point second, so a new shape must keep that order to line up with the others.
 */
using System.Numerics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Raylib_cs;

namespace Palmstrike.Desktop.Overlay;

/// <summary>
/// Every enabled collider outlined in the 3D view, seen through whatever stands in front: the win area
/// green, other triggers yellow, the hand magenta, the target red, the rest cyan; and the boxes the
/// development helpers ask for (<c>Engine.DebugDrawing</c>).
/// </summary>
internal static class ColliderOutlines
{
    private const int CircleSegments = 24;

    private static readonly Color WinArea = new(80, 240, 110, 255);
    private static readonly Color Trigger = new(255, 220, 60, 255);
    private static readonly Color HandColor = new(255, 80, 230, 255);
    private static readonly Color TargetColor = new(255, 70, 60, 255);
    private static readonly Color Solid = new(70, 220, 255, 255);

    public static void Draw(Engine engine)
    {
        var view = RenderView.Of(engine);
        view.Begin3D();
        // Raylib batches geometry, and depth state applies when a batch is submitted, not when a
        // line is queued. Flushing here keeps anything already queued from being drawn without
        // depth testing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var collider in engine.Scene.FindObjectsOfType<Collider>())
        {
            if (!collider.Enabled)
            {
                continue;
            }

            var matrix = collider.Transform.LocalToWorldMatrix;
            var color = ColorOf(collider);
            // A collider of another kind matches no case and is skipped silently, so a new shape
            // needs its own case here.
            switch (collider)
            {
                case BoxCollider box:
                    DrawBox(matrix, box.Center, box.Size, color);
                    break;
                case SphereCollider sphere:
                    DrawSphere(matrix, sphere.Center, sphere.Radius, color);
                    break;
                case CapsuleCollider capsule:
                    DrawCapsule(matrix, capsule, color);
                    break;
            }
        }

        // Boxes the development helpers (gizmos) asked for this frame, in their own colours.
        foreach (var box in engine.DebugDrawing.Boxes)
        {
            // Clamping keeps the byte casts in range, and the cast truncates: 0.5 becomes 127.
            // Alpha is fixed at 255, whatever the request holds.
            var tint = new Color((byte)(Math.Clamp(box.Color.R, 0f, 1f) * 255f), (byte)(Math.Clamp(box.Color.G, 0f, 1f) * 255f), (byte)(Math.Clamp(box.Color.B, 0f, 1f) * 255f), (byte)255);
            DrawBox(box.LocalToWorld, box.Center, box.Size, tint);
        }

        // The lines must be submitted while depth testing is still off; enabling it first would
        // let scene geometry hide them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The first match wins, so the order matters: a win area that is also a trigger comes out
    /// green, not yellow.
    /// </summary>
    private static Color ColorOf(Collider collider)
    {
        if (IsTagged(collider.SceneObject, GameTags.WinArea))
        {
            return WinArea;
        }

        if (IsTagged(collider.SceneObject, GameTags.Hand))
        {
            return HandColor;
        }

        if (IsTagged(collider.SceneObject, GameTags.Target))
        {
            return TargetColor;
        }

        return collider.IsTrigger ? Trigger : Solid;
    }

    /// <summary>
    /// Walks from the object up through its parents, so a collider on an untagged child takes the
    /// tag of an ancestor.
    /// </summary>
    private static bool IsTagged(SceneObject sceneObject, string tag)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }

    private static void DrawBox(in Matrix4x4 matrix, Vector3 center, Vector3 size, Color color)
    {
        var half = size / 2f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i choose the sign per axis: 1 for X, 2 for Y, 4 for Z. Corner 5 (binary
            // 101) is +X, -Y, +Z.
            var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = RenderSpace.Point(Vector3.Transform(local, matrix));
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // An edge joins corners that differ in one bit. Starting from the end where that
                // bit is clear draws each of the 12 edges once; corner 1 links to 3 and 5.
                if ((i & bit) == 0)
                {
                    Raylib.DrawLine3D(corners[i], corners[i | bit], color);
                }
            }
        }
    }

    private static void DrawSphere(in Matrix4x4 matrix, Vector3 center, float radius, Color color)
    {
        Circle(matrix, center, Vector3.UnitX * radius, Vector3.UnitY * radius, color);
        Circle(matrix, center, Vector3.UnitY * radius, Vector3.UnitZ * radius, color);
        Circle(matrix, center, Vector3.UnitX * radius, Vector3.UnitZ * radius, color);
    }

    private static void DrawCapsule(in Matrix4x4 matrix, CapsuleCollider capsule, Color color)
    {
        var axis = capsule.Direction switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var radius = capsule.Radius;
        // Distance from the centre to each cap's centre: height 2 and radius 0.5 give 0.5. A
        // height below twice the radius is held at 0, which leaves a sphere.
        var reach = MathF.Max(0f, (capsule.Height / 2f) - radius);
        // Cross needs a side that is not parallel to the axis, so an X capsule takes Y and the
        // others take X.
        var side = MathF.Abs(axis.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        var top = capsule.Center + (axis * reach);
        var bottom = capsule.Center - (axis * reach);
        Circle(matrix, top, side * radius, other * radius, color);
        Circle(matrix, bottom, side * radius, other * radius, color);
        Circle(matrix, top, side * radius, axis * radius, color);
        Circle(matrix, bottom, side * radius, axis * radius, color);
        foreach (var edge in (ReadOnlySpan<Vector3>)[side, -side, other, -other])
        {
            Raylib.DrawLine3D(World(matrix, top + (edge * radius)), World(matrix, bottom + (edge * radius)), color);
        }
    }

    /// <summary>
    /// Expects u and v perpendicular and of equal length. The last step reaches a full turn and
    /// closes the loop. Each point is transformed separately, so uneven scaling shows as an
    /// ellipse.
    /// </summary>
    private static void Circle(in Matrix4x4 matrix, Vector3 center, Vector3 u, Vector3 v, Color color)
    {
        var previous = World(matrix, center + u);
        for (var i = 1; i <= CircleSegments; i++)
        {
            var angle = i * MathF.Tau / CircleSegments;
            var point = World(matrix, center + (u * MathF.Cos(angle)) + (v * MathF.Sin(angle)));
            Raylib.DrawLine3D(previous, point, color);
            previous = point;
        }
    }

    private static Vector3 World(in Matrix4x4 matrix, Vector3 local) => RenderSpace.Point(Vector3.Transform(local, matrix));
}
