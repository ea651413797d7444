using BenchmarkDotNet.Attributes;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Window;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Session;

namespace Palmstrike.Bench;

/// <summary>
/// One frame of the real game (level 1 loaded, the hand waiting) as the window runs it: without the
/// debug overlay, with the overlay made and switched off again (the host still asks it to update and
/// draw every frame), and with it showing (measuring, listening and laying out its panel). Off should
/// cost what no overlay costs, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DebugOverlayBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine withoutOverlay = null!;
    private Engine withOverlayOff = null!;
    private Engine withOverlayOn = null!;
    private DebugOverlay hidden = null!;
    private DebugOverlay shown = null!;
    private ContentBanner banner = null!;
    private HostPanelsDrawer hiddenDrawer = null!;

    [GlobalSetup]
    public void Setup()
    {
        withoutOverlay = LoadGame();
        withOverlayOff = LoadGame();
        withOverlayOn = LoadGame();
        hidden = new DebugOverlay();
        hidden.Show(withOverlayOff);
        hidden.Hide();
        banner = new ContentBanner();
        hiddenDrawer = new HostPanelsDrawer(hidden, banner);
        shown = new DebugOverlay();
        shown.Show(withOverlayOn);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        hidden.Dispose();
        banner.Dispose();
        shown.Dispose();
        withoutOverlay.Dispose();
        withOverlayOff.Dispose();
        withOverlayOn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "game frame, no overlay")]
    public void NoOverlay() => withoutOverlay.Tick(Frame);

    [Benchmark(Description = "game frame, overlay off")]
    public void OverlayOff()
    {
        withOverlayOff.Tick(Frame);
        hidden.Update(540, 960);
        hiddenDrawer.Draw(withOverlayOff, NoPainter.Instance);
    }

    [Benchmark(Description = "game frame, overlay on (without its drawing)")]
    public void OverlayOn()
    {
        withOverlayOn.Tick(Frame);
        shown.Update(540, 960);
    }

    private static Engine LoadGame()
    {
        var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        GameScene.Load(engine);

        // Past the level load and the play-area measuring: the steady frame of a waiting level.
        engine.TickFrames(180, Frame);
        return engine;
    }

    private sealed class NoPainter : IMaterialPainter
    {
        public static readonly NoPainter Instance = new();

        public void FillRectangle(float x, float y, float width, float height, Material material, Color tint)
        {
        }
    }
}
