using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop.Scenes;

/// <summary>Marks a world point whose screen position the program prints when it ends.</summary>
public sealed class ScreenProbe : Component
{
    /// <summary>Where the object's position lands on screen, in pixels from the bottom-left.</summary>
    public Vector3 ScreenPoint
    {
        get
        {
            var camera = Engine.Cameras.Main;
            return camera is null ? new Vector3(float.NaN) : camera.WorldToScreenPoint(Transform.Position);
        }
    }
}
