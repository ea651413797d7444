using System.Diagnostics;
using System.Globalization;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Desktop.Window;
using Palmstrike.Platform;
using Raylib_cs;

namespace Palmstrike.Desktop;

/// <summary>
/// Times whole frames (engine tick, drawing and the buffer swap) in one run with vsync off: first frames
/// that only clear the screen, the floor the driver sets, then the showcase's 3D scene alone, then the
/// whole showcase with its interface, then the main scene during play. Medians resist the odd slow frame.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 400;
    private const int Rounds = 3;

    public static int Run(GameOptions options, TextWriter output)
    {
        var benchOptions = options with
        {
            WindowSize = options.WindowSize ?? (GameOptions.DefaultWidth, GameOptions.DefaultHeight),
            VSync = false,
            Frames = null,
            ScreenshotPath = null,
        };
        using var host = new WindowHost(benchOptions, output, []);
        if (!host.Open())
        {
            return 1;
        }

        var times = new double[MeasuredFrames];
        var clear = Measure(times, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
        });

        using var engine = new Engine();
        engine.Screen.Width = Raylib.GetRenderWidth();
        engine.Screen.Height = Raylib.GetRenderHeight();
        ShowcaseScene.Build(engine, benchOptions);
        double sceneOnly;
        using (var scenePresenter = new FramePresenter(engine, benchOptions.Antialiasing, []))
        {
            engine.Draw = () => scenePresenter.Draw();
            sceneOnly = Measure(times, () => engine.Tick(1f / 60f));
        }

        using var presenter = new FramePresenter(engine, benchOptions.Antialiasing, UiDrawers.Create());
        engine.Draw = () => presenter.Draw();
        var showcase = Measure(times, () => engine.Tick(1f / 60f));
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        engine.TickFrames(MeasuredFrames, 1f / 60f);
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / MeasuredFrames;
        engine.Draw = null;

        var (game, gameFrames, gameBytes) = MeasureGame(times, benchOptions.Antialiasing);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render benchmark at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, antialiasing {benchOptions.Antialiasing.ToString().ToLowerInvariant()}, vsync off, best of {Rounds} medians of {MeasuredFrames} frames"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clear-only: {clear:0.000} ms ({1000 / clear:0} fps)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene only: {sceneOnly:0.000} ms ({1000 / sceneOnly:0} fps)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"showcase:   {showcase:0.000} ms ({1000 / showcase:0} fps)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main scene: {game:0.000} ms ({1000 / game:0} fps), during play by the built-in player"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio:      {showcase / clear:0.00} (showcase), {game / clear:0.00} (main scene)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated:  {allocated} bytes a showcase frame; {gameBytes} bytes in {gameFrames} frames of play outside level changes and saves"));
        return 0;
    }

    /// <summary>
    /// The game as it is played: the main scene with the built-in player, drawn with its interface. The
    /// bytes count frames of steady play only: a level change builds a level, and a save is the
    /// database driver's.
    /// </summary>
    private static (double Median, int Frames, long Bytes) MeasureGame(double[] times, Antialiasing antialiasing)
    {
        using var session = new PlaySession(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var engine = session.Engine;
        using var presenter = new FramePresenter(engine, antialiasing, UiDrawers.Create());
        engine.Draw = () => presenter.Draw();
        var median = Measure(times, () =>
        {
            session.BeginFrame();
            engine.Tick(1f / 60f);
        });

        var frames = 0;
        long bytes = 0;
        for (var i = 0; i < MeasuredFrames * Rounds; i++)
        {
            session.BeginFrame();
            var commits = engine.Settings.CommitCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(1f / 60f);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (!session.FrameLoads && engine.Settings.CommitCount == commits)
            {
                frames++;
                bytes += after - before;
            }
        }

        engine.Draw = null;
        return (median, frames, bytes);
    }

    /// <summary>
    /// The best of a few medians: other programs on a shared machine only ever slow frames down, so the
    /// fastest stretch is the closest to what the renderer itself costs.
    /// </summary>
    private static double Measure(double[] times, Action frame)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            frame();
        }

        var best = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < times.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(times);
            best = Math.Min(best, times[times.Length / 2]);
        }

        return best;
    }
}
