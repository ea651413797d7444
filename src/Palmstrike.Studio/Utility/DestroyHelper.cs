using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Destroys a scene object on request, its own when no target is set. Its handlers are bound in scene data.</summary>
public class DestroyHelper : Component
{
    public SceneObject? target;

    /// <summary>Handler: destroys the target at the end of this frame.</summary>
    public new void Destroy() => Scene.Destroy(ResolveTarget());

    /// <summary>Handler: destroys the target <paramref name="delay"/> seconds of scaled game time from now.</summary>
    public void DestroyDelayed(float delay) => Scene.Destroy(ResolveTarget(), delay);

    private SceneObject ResolveTarget()
    {
        if (target is null || target.IsDestroyed)
        {
            target = SceneObject;
        }

        return target;
    }
}
