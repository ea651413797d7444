using Palmstrike.Platform.Haptics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>
/// Plays the named haptic kinds while the player's vibration switch is on, and starts or stops a
/// continuous haptic. The continuous one does not consult the switch: it is for effects that scene
/// data decides on, and stopping must always work.
/// </summary>
public class VibrationBehaviour : Component
{
    private static readonly string[] LogLines = HapticLogLines.Prefixed("Vibration ");

    /// <summary>The vibration switch.</summary>
    public BoolVariable vibrationStatus = null!;

    /// <summary>0..1.</summary>
    public float loopInstensity = 0.2f;

    /// <summary>0..1.</summary>
    public float loopSharpness = 0.75f;

    /// <summary>Seconds.</summary>
    public float loopDuration = 1f;

    public void Selection() => StartVibration(HapticKind.Selection);

    public void Success() => StartVibration(HapticKind.Success);

    public void Warning() => StartVibration(HapticKind.Warning);

    public void Failure() => StartVibration(HapticKind.Failure);

    public void Light() => StartVibration(HapticKind.LightImpact);

    public void Medium() => StartVibration(HapticKind.MediumImpact);

    public void Heavy() => StartVibration(HapticKind.HeavyImpact);

    public void Rigid() => StartVibration(HapticKind.RigidImpact);

    public void Soft() => StartVibration(HapticKind.SoftImpact);

    public void Custom(HapticKind kind) => StartVibration(kind);

    public void StartLoop() => CustomLoop(loopInstensity, loopSharpness, loopDuration);

    public void CustomLoop(float intensity, float sharpness, float duration) =>
        Engine.Haptics.PlayContinuous(intensity, sharpness, duration, HapticKind.None);

    public void StopLoop() => Engine.Haptics.StopContinuous();

    protected override void OnStart() => Engine.Haptics.IsActive = true;

    protected void StartVibration(HapticKind kind)
    {
        if (!vibrationStatus.Value)
        {
            return;
        }

        Engine.Haptics.Play(kind);
        // Several a second in play: for whoever checks a device, not for every player's console.
        Engine.Log.Debug(LogLines[(int)kind]);
    }
}
