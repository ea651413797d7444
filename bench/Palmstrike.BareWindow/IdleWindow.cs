using Palmstrike.Desktop;
using Raylib_cs;

/// <summary>
/// The floor for a resting game: a bare window of the game's size, opened with the game's window flags
/// and pacing, that clears and swaps every frame and draws nothing else, first shown and then minimised.
/// </summary>
internal static class IdleWindow
{
    public static int Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Bare window");
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        var meter = new IdleMeter();
        long frames = 0;

        void Frames(double length)
        {
            meter.Start(frames);
            while (meter.Elapsed < length && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
                frames++;
            }
        }

        // A second to settle (the runtime's start-up work and the first frames), then the measured stretches.
        Frames(1);
        Frames(seconds);
        Console.WriteLine(meter.Stop("bare-shown", frames));
        // Minimised, a Raylib window waits for the window system instead of looping: the stretch ends
        // when the window is brought back from outside the loop, as the game's benchmark does.
        meter.Start(frames);
        Raylib.MinimizeWindow();
        WindowManagerStandIn.MinimisedFor(seconds);
        while (meter.Elapsed < seconds + 0.5 && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            frames++;
        }

        Console.WriteLine(meter.Stop("bare-minimised", frames) + (WindowManagerStandIn.StoodIn ? " [no window manager: minimised as one would]" : string.Empty));
        Raylib.CloseWindow();
        return 0;
    }
}
