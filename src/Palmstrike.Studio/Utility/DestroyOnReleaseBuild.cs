using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Removes its object from a release build at creation; development builds keep it.</summary>
public class DestroyOnReleaseBuild : Component
{
    protected override void OnCreate()
    {
        if (!Engine.Build.IsDevelopmentBuild)
        {
            Scene.Destroy(SceneObject);
        }
    }
}
