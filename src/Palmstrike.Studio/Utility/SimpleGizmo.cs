using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>A solid box of <see cref="size"/> on its object's origin, in its object's space, shown only in the debug overlay.</summary>
public class SimpleGizmo : Component
{
    public Color color = new(0f, 1f, 1f, 0.35f);

    public Vector3 size = Vector3.One;

    protected override void OnLateUpdate()
    {
        var drawing = Engine.DebugDrawing;
        if (drawing.Enabled)
        {
            drawing.DrawBox(Transform.LocalToWorldMatrix, Vector3.Zero, size, color);
        }
    }
}
