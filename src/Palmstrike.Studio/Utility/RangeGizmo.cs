using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>
/// Marks a range for level designers. It has no use in the running game, so outside an editor (always,
/// here) it removes itself at creation; its object stays.
/// </summary>
public class RangeGizmo : Component
{
    public FloatReference? range;

    public Color gizmoColor = new(1f, 1f, 0f, 0.35f);

    protected override void OnCreate()
    {
        if (!Engine.Build.IsEditor)
        {
            Destroy();
        }
    }
}
