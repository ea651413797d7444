using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;
using SDL;
using static SDL.SDL3;

namespace Palmstrike.Desktop.Haptics;

/// <summary>
/// The game controllers, through SDL's gamepad subsystem alone, beside Raylib's window (whose desktop
/// build cannot rumble a pad): it finds pads as they are plugged in and out and rumbles every one of
/// them. SDL is started at most once a run; when it cannot start (no library for this system, no
/// subsystem), there are simply no pads, and the game plays the same.
/// </summary>
internal sealed unsafe class SdlGamepads
{
    private static readonly Lock Gate = new();
    private static Task<SdlGamepads?>? starting;
    private static string? whyNot;
    private static int toldWhyNot;

    private readonly Dictionary<uint, nint> pads = [];
    private readonly List<uint> seen = [];

    private SdlGamepads()
    {
    }

    /// <summary>How many pads are open now.</summary>
    public int Count => pads.Count;

    /// <summary>
    /// Starts SDL for the run on another thread (once; later calls do nothing): loading the library and
    /// looking for pads takes a moment that the first frame need not wait for.
    /// </summary>
    public static void BeginStart()
    {
        lock (Gate)
        {
            starting ??= Task.Run(() => TryStart(out whyNot));
        }
    }

    /// <summary>The run's pads, waiting for SDL to have started; null when it cannot (said once, at debug level).</summary>
    public static SdlGamepads? Shared(Log? log)
    {
        BeginStart();
        var pads = starting!.GetAwaiter().GetResult();
        if (pads is null && Interlocked.Exchange(ref toldWhyNot, 1) == 0)
        {
            log?.Debug(whyNot!);
        }

        return pads;
    }

    /// <summary>The run's pads if SDL has finished starting by now, without waiting.</summary>
    public static SdlGamepads? IfStarted => starting is { IsCompletedSuccessfully: true } started ? started.Result : null;

    /// <summary>Once a frame: lets SDL read the pads and end a rumble whose time is up. Allocates nothing.</summary>
    public static void Update()
    {
        if (IfStarted is not null)
        {
            SDL_UpdateGamepads();
        }
    }

    /// <summary>Starts SDL's gamepad subsystem; null, saying why, when it cannot.</summary>
    internal static SdlGamepads? TryStart(out string? whyNot)
    {
        whyNot = null;
        try
        {
            // Pads keep rumbling while the game's window has the focus: SDL has no window of its own to watch.
            SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_GAMEPAD))
            {
                whyNot = $"Gamepads: SDL's gamepad subsystem did not start ({SDL_GetError()}); no rumble.";
                return null;
            }

            var gamepads = new SdlGamepads();
            gamepads.Refresh();
            return gamepads;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            whyNot = $"Gamepads: no SDL for this system ({exception.Message}); no rumble.";
            return null;
        }
    }

    /// <summary>Lets SDL read the pads (and end a rumble whose time is up), and opens pads plugged in since.</summary>
    public void Refresh()
    {
        SDL_UpdateGamepads();

        // The list of pads is a new object at every call: with none plugged in and none open, there is nothing to list.
        if (pads.Count == 0 && !SDL_HasGamepad())
        {
            return;
        }

        seen.Clear();
        using (var ids = SDL_GetGamepads())
        {
            if (ids is not null)
            {
                for (var i = 0; i < ids.Count; i++)
                {
                    seen.Add((uint)ids[i]);
                }
            }
        }

        foreach (var id in seen)
        {
            if (!pads.ContainsKey(id) && SDL_OpenGamepad((SDL_JoystickID)id) is var pad && pad is not null)
            {
                pads[id] = (nint)pad;
            }
        }

        if (pads.Count > seen.Count)
        {
            foreach (var id in pads.Keys.Where(id => !seen.Contains(id)).ToList())
            {
                SDL_CloseGamepad((SDL_Gamepad*)pads[id]);
                pads.Remove(id);
            }
        }
    }

    /// <summary>Rumbles every open pad; a pad that cannot rumble just does not.</summary>
    public void Rumble(Rumble rumble)
    {
        var low = Motor(rumble.LowMotor);
        var high = Motor(rumble.HighMotor);
        var milliseconds = (uint)Math.Clamp(MathF.Round(rumble.Seconds * 1000f), 0f, 10_000f);
        foreach (var pad in pads.Values)
        {
            SDL_RumbleGamepad((SDL_Gamepad*)pad, low, high, milliseconds);
        }
    }

    internal static ushort Motor(float strength) => (ushort)MathF.Round(Math.Clamp(strength, 0f, 1f) * ushort.MaxValue);
}
