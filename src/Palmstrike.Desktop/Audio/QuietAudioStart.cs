using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palmstrike.Desktop.Audio;

/// <summary>
/// Opens the sound device without a screenful of complaints when there is none: the sound library
/// underneath (ALSA on Linux) and Raylib both report a missing device on their own, as errors, before
/// the game can say the one line it means ("no sound device found; the game plays silently").
/// </summary>
internal static unsafe partial class QuietAudioStart
{
    public static bool InitAudioDevice()
    {
        var silenced = SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (silenced)
            {
                // Later trouble with a device that did open is worth hearing about.
                RestoreAlsa();
            }
        }
    }

    private static bool SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return snd_lib_error_set_handler(&Ignore) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void RestoreAlsa()
    {
        try
        {
            _ = snd_lib_error_set_handler(null);
        }
        catch (DllNotFoundException)
        {
        }
    }

    // The library's handler is variadic; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
