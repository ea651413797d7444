using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Shows a box collider as a solid box in the debug overlay. Nothing is ever selected in the running
/// game, so a gizmo meant for the selection only is never drawn.
/// </summary>
public class BoxColliderGizmo : Component
{
    public BoxCollider? boxCollider;

    public Color color = new(1f, 0f, 0f, 0.35f);

    public bool OnSelectedOnly;

    protected override void OnLateUpdate()
    {
        if (OnSelectedOnly || boxCollider is null || !Engine.DebugDrawing.Enabled)
        {
            return;
        }

        Engine.DebugDrawing.DrawBox(Transform.LocalToWorldMatrix, boxCollider.Center, boxCollider.Size, color);
    }
}
