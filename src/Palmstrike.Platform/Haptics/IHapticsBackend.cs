namespace Palmstrike.Platform.Haptics;

/// <summary>
/// Where haptic requests go once the service has accepted them: a device's motor, a game
/// controller, or nothing. Called on the main thread, once for every request played.
/// </summary>
public interface IHapticsBackend
{
    void Play(in HapticRequest request);
}
