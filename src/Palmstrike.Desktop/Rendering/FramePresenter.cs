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
    // In the 2D projection z 0 is the nearest depth and -1 the farthest. The pixels the first smoothing
    // draw copies hold the nearest depth, so the second draw, a little farther, fails the depth test
    // there and passes only where the first left the cleared depth: on the edges.
    private const float CopiedDepth = 0f;
    private const float EdgeDepth = -0.5f;

    private readonly Engine engine;
    private readonly SceneRenderer renderer;
    private readonly IReadOnlyList<IUiDrawer> uiDrawers;
    private readonly Antialiasing antialiasing;
    private readonly HashSet<int> reported = [];
    private Shader finding;
    private Shader smoothing;
    private int smoothingTexel;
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
            finding = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFindingFragment);
            smoothing = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothingFragment);
            smoothingTexel = Raylib.GetShaderLocation(smoothing, "texel");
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
            Smooth(width, height);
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
            Raylib.UnloadShader(finding);
        }

        renderer.Dispose();
    }

    /// <summary>
    /// Puts the 3D frame on the screen with its edges smoothed, in two draws over the whole screen. The
    /// first copies the pixels that are not on an edge and marks them in the depth buffer; the second,
    /// which does the costly filtered reads, is then rejected by the depth test everywhere but on the
    /// edges. A branch in one shader would not do: the software renderer shades pixels in blocks and
    /// runs both sides of a branch for the whole block, but it skips a block the depth test rejects.
    /// </summary>
    private void Smooth(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(finding);
        ScreenQuad(target.Texture.Id, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CopiedDepth);
        Raylib.EndShaderMode();

        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(smoothing);
        Raylib.SetShaderValue(smoothing, smoothingTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        ScreenQuad(target.Texture.Id, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), EdgeDepth);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A quad over the whole screen at depth z, reading the given texture.</summary>
    private static void ScreenQuad(uint texture, float width, float height, float z)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(0, 0, z);
        Rlgl.Vertex3f(0, height, z);
        Rlgl.Vertex3f(width, height, z);
        Rlgl.Vertex3f(width, 0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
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
