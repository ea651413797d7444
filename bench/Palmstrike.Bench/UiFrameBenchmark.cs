using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

namespace Palmstrike.Bench;

/// <summary>
/// The interface's share of a frame on a busy page: the pointer ray cast and button handling in the
/// tick, then what the host does to draw it (draw order, image meshes, text lines). Once warm it
/// should allocate nothing: text is laid out again only when it changes.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private readonly List<Graphic> drawList = [];
    private readonly UiMesh mesh = new();
    private Engine engine = null!;
    private Vector2 pointer;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;
        UiShowcase.Build(engine);
        pointer = engine.Scene.Find("SoundToggle")!.GetComponent<Image>()!.RectTransform.ScreenRect.Center;
        for (var i = 0; i < 10; i++)
        {
            Frame_UiTickAndDrawPreparation();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int Frame_UiTickAndDrawPreparation()
    {
        // Press for a few frames, release for a few: hover, pressed, click and colour fades all run.
        var simulated = engine.Input.Simulated;
        if (frame++ % 8 == 0)
        {
            simulated.Press(pointer);
        }
        else if (frame % 8 == 4)
        {
            simulated.Release();
        }

        engine.Tick(Frame);
        engine.Ui.CollectDrawOrder(drawList);
        var work = 0;
        foreach (var graphic in drawList)
        {
            if (graphic is Image image)
            {
                image.BuildMesh(mesh);
                work += mesh.Count;
            }
            else if (graphic is TextLabel label)
            {
                work += label.Lines.Count;
            }
        }

        return work;
    }
}
