using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Turns a development camera about its own y axis at 120 degrees a second, to look a model over.</summary>
public class DevCameraRotator : Component
{
    protected override void OnUpdate() => Transform.Rotation *= EulerMath.FromEuler(0f, Engine.Time.DeltaTime * 120f, 0f);
}
