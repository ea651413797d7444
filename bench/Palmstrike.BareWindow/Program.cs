using Palmstrike.Desktop;
using Raylib_cs;

// The floor for start-up: a bare window of the game's size that draws one cleared frame and closes.
// The game's time to its first frame (palmstrike --trace-startup) is measured against this program in
// the same run, on the same clock. With --idle SECONDS it is the floor for a resting game instead.
if (args is ["--idle", var idleSeconds] && double.TryParse(idleSeconds, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
{
    return IdleWindow.Run(seconds);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.WriteLine(StartupClock.FirstFrameLine(StartupClock.SinceProcessStart()));
Raylib.CloseWindow();
return 0;
