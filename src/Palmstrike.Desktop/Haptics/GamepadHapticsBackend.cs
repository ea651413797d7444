using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;

namespace Palmstrike.Desktop.Haptics;

/// <summary>
/// A desktop has no vibration motor: each haptic request is written to the log at debug level and,
/// when game controllers are plugged in, played on them as a rumble (<see cref="Rumble.For(in HapticRequest)"/>:
/// stronger and longer from a light tap to a heavy slap), through SDL's gamepad subsystem.
/// </summary>
internal sealed class GamepadHapticsBackend : IHapticsBackend
{
    private readonly Log log;
    private readonly Action<int, Rumble> rumble;
    private readonly Func<int, bool> isGamepadAvailable;
    private readonly SdlGamepads? pads;

    /// <summary>Over the run's SDL pads (none when SDL cannot start).</summary>
    internal GamepadHapticsBackend(Log log)
        : this(log, SdlGamepads.Shared(log))
    {
    }

    internal GamepadHapticsBackend(Log log, SdlGamepads? pads)
    {
        this.log = log;
        this.pads = pads;
        isGamepadAvailable = _ => false;
        rumble = (_, _) => { };
    }

    /// <summary>Over pads given as slots, for checks without SDL.</summary>
    internal GamepadHapticsBackend(Log log, Func<int, bool> isGamepadAvailable, Action<int, Rumble> rumble)
    {
        this.log = log;
        this.isGamepadAvailable = isGamepadAvailable;
        this.rumble = rumble;
    }

    // Slots past the fourth are not looked at; nobody slaps with five pads.
    private const int GamepadSlots = 4;

    public void Play(in HapticRequest request)
    {
        log.Debug(HapticLogLines.For(request));
        var answer = Rumble.For(request);
        if (pads is not null)
        {
            pads.Refresh();
            pads.Rumble(answer);
            return;
        }

        for (var pad = 0; pad < GamepadSlots; pad++)
        {
            if (isGamepadAvailable(pad))
            {
                rumble(pad, answer);
            }
        }
    }
}
