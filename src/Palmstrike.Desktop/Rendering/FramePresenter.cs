using System.Diagnostics;
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Raylib_cs;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Draws whole frames: the scene (into an off-screen picture when edges are smoothed afterwards), then the
/// interface straight onto the window, so text and icons are never blurred by the smoothing.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly IReadOnlyList<IUiDrawer> uiDrawers;
    private readonly Antialiasing antialiasing;
    private readonly HashSet<int> reported = [];
    private Shader smoothing;
    private int texelLocation;
    private RenderTexture2D target;
    private bool hasTarget;
    private Engine engine;

    public FramePresenter(Engine engine, Antialiasing antialiasing, IReadOnlyList<IUiDrawer> uiDrawers)
        : this(antialiasing, uiDrawers)
    {
        Show(engine);
    }

    /// <summary>
    /// A presenter whose game is still loading: its shaders are compiled now and <see cref="WarmUp"/> can run;
    /// <see cref="Show"/> gives it the game before the first <see cref="Draw"/>.
    /// </summary>
    public FramePresenter(Antialiasing antialiasing, IReadOnlyList<IUiDrawer> uiDrawers)
    {
        engine = null!;
        this.antialiasing = antialiasing;
        this.uiDrawers = uiDrawers;
        renderer = new SceneRenderer();
        renderer.Load();
        if (antialiasing == Antialiasing.Fxaa)
        {
            smoothing = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothingFragment);
            texelLocation = Raylib.GetShaderLocation(smoothing, "texel");
            if (!Raylib.IsShaderValid(smoothing))
            {
                throw new InvalidOperationException("The graphics driver rejected the edge-smoothing shader (OpenGL 3.3 is needed; --antialias off does without it).");
            }
        }
    }

    /// <summary>Gives the presenter its game, once: the scene to draw and the interface drawers loaded for it.</summary>
    public void Show(Engine shown)
    {
        engine = shown;
        renderer.Show(shown);
        foreach (var drawer in uiDrawers)
        {
            drawer.Load(shown);
        }
    }

    /// <summary>
    /// Draws every kind of pass once with <paramref name="meshes"/> sent ahead, off screen and never shown
    /// (the next frame covers it), so the first frame finds the meshes on the GPU and the shaders compiled
    /// for each state they are drawn with.
    /// </summary>
    public void WarmUp(IReadOnlyList<Platform.Rendering.Mesh> meshes)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        if (antialiasing != Antialiasing.Fxaa)
        {
            renderer.WarmUp(meshes);
            return;
        }

        EnsureTarget(width, height);
        Raylib.BeginTextureMode(target);
        renderer.WarmUp(meshes);
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(smoothing);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1, -1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.DrawRenderBatchActive();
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

            // The smoothed picture covers the window and is opaque: blending it would read every pixel for nothing.
            Rlgl.DisableColorBlend();

            // Render textures are stored bottom-up: a negative source height flips them the right way.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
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
    public static bool Capture(string path, string what = "the screenshot")
    {
        FileReplacement replacement;
        try
        {
            // The picture is written beside and moved over a regular file or onto nothing; the image
            // writer picks its format by the name, so the file beside keeps the extension.
            replacement = RegularFile.BeginReplace(path, Path.GetExtension(path));
        }
        catch (FileRuleException exception)
        {
            Console.Error.WriteLine($"palmstrike: could not write {what}: {exception.Message}.");
            return false;
        }

        using (replacement)
        {
            replacement.Stream.Dispose();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, replacement.TemporaryPath))
                {
                    Console.Error.WriteLine($"palmstrike: could not write {what} to '{replacement.Path}'.");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            try
            {
                replacement.Commit();
                return true;
            }
            catch (FileRuleException exception)
            {
                Console.Error.WriteLine($"palmstrike: could not write {what}: {exception.Message}.");
                return false;
            }
        }
    }
}
