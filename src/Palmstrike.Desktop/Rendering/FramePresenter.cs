using System.Diagnostics;
using System.Numerics;
using Palmstrike.Platform;
using Raylib_cs;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Draws whole frames: the scene (into an off-screen picture when edges are smoothed afterwards), then the
/// interface straight onto the window, so text and icons are never blurred by the smoothing.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly Engine engine;
    private readonly SceneRenderer renderer;
    private readonly IReadOnlyList<IUiDrawer> uiDrawers;
    private readonly Antialiasing antialiasing;
    private readonly HashSet<int> reported = [];
    private Shader smoothing;
    private int texelLocation;
    private RenderTexture2D target;
    private bool hasTarget;

    public FramePresenter(Engine engine, Antialiasing antialiasing, IReadOnlyList<IUiDrawer> uiDrawers)
    {
        this.engine = engine;
        this.antialiasing = antialiasing;
        this.uiDrawers = uiDrawers;
        renderer = new SceneRenderer(engine);
        renderer.Load();
        if (antialiasing == Antialiasing.Fxaa)
        {
            smoothing = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothingFragment);
            texelLocation = Raylib.GetShaderLocation(smoothing, "texel");
        }

        foreach (var drawer in uiDrawers)
        {
            drawer.Load(engine);
        }
    }

    public SceneRenderer Renderer => renderer;

    /// <summary>Draws one frame; with a path, writes it as a PNG before it is shown. False if writing failed.</summary>
    public bool Draw(string? capturePath = null)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        if (antialiasing == Antialiasing.Fxaa)
        {
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
            renderer.Render(width, height);
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(smoothing);
            Raylib.SetShaderValue(smoothing, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);

            // Render textures are stored bottom-up: a negative source height flips them the right way.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
        }
        else
        {
            renderer.Render(width, height);
        }

        for (var i = 0; i < uiDrawers.Count; i++)
        {
            try
            {
                uiDrawers[i].Draw(engine, renderer);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // One broken drawer should not end the game; say so once, not every frame.
                if (reported.Add(i))
                {
                    engine.Log.Error($"{uiDrawers[i].GetType().Name}.Draw failed: {exception.GetType().Name}: {exception.Message}");
                }
            }
        }

        var written = capturePath is null || Capture(capturePath);
        if (engine.Profile is { } profile)
        {
            var swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            profile.AddPresenting(Stopwatch.GetTimestamp() - swapStart);
        }
        else
        {
            Raylib.EndDrawing();
        }

        return written;
    }

    public void Dispose()
    {
        foreach (var drawer in uiDrawers)
        {
            drawer.Dispose();
        }

        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }

        if (antialiasing == Antialiasing.Fxaa)
        {
            Raylib.UnloadShader(smoothing);
        }

        renderer.Dispose();
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    /// <summary>Reads the finished frame before the buffers swap; after the swap its contents are undefined.</summary>
    private static bool Capture(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"palmstrike: could not write the screenshot to '{full}'.");
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
