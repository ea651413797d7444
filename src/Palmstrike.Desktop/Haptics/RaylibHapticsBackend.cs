using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;
using Raylib_cs;

namespace Palmstrike.Desktop.Haptics;

/// <summary>
/// A desktop has no vibration motor: each haptic request is written to the log at debug level and,
/// when a game controller is plugged in, played on it as a short rumble.
/// </summary>
internal sealed class RaylibHapticsBackend : IHapticsBackend
{
    // Controllers past the fourth are not looked for; nobody slaps with five pads.
    private const int GamepadSlots = 4;

    private readonly Log log;
    private readonly Action<int, Rumble> rumble;
    private readonly Func<int, bool> isGamepadAvailable;

    internal RaylibHapticsBackend(Log log, Func<int, bool>? isGamepadAvailable = null, Action<int, Rumble>? rumble = null)
    {
        this.log = log;
        this.isGamepadAvailable = isGamepadAvailable ?? (static pad => Raylib.IsGamepadAvailable(pad));
        this.rumble = rumble ?? RumbleGamepad;
    }

    public void Play(in HapticRequest request)
    {
        log.Debug(HapticLogLines.For(request));
        var answer = Rumble.For(request);
        for (var pad = 0; pad < GamepadSlots; pad++)
        {
            if (isGamepadAvailable(pad))
            {
                rumble(pad, answer);
            }
        }
    }

    private static void RumbleGamepad(int pad, Rumble answer) =>
        Raylib.SetGamepadVibration(pad, answer.LowMotor, answer.HighMotor, answer.Seconds);
}
