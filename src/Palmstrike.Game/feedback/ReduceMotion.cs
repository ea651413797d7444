using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// The reduce-motion switch at work beyond the camera's shakes (which read it themselves): while it is
/// on, hit flashes are not drawn and the flash effects listed here stay off. The hit-stop is no motion
/// and stays.
/// </summary>
public sealed class ReduceMotion : Component
{
    public BoolVariable reduceMotion = null!;

    /// <summary>Effects that are only a flash of light, off while the switch is on.</summary>
    public SceneObject[] flashes = [];

    protected override void OnUpdate()
    {
        var on = reduceMotion.Value;
        Engine.Rendering.FlashesOff = on;
        foreach (var flash in flashes)
        {
            if (flash.ActiveSelf == on)
            {
                flash.SetActive(!on);
            }
        }
    }
}
