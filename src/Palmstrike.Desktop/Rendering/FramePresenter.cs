using System.Diagnostics;
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Raylib_cs;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Draws whole frames: the scene (into an off-screen picture when edges are smoothed afterwards), then the
/// interface straight onto the window, so text and icons are never blurred by the smoothing. While the
/// window may rest (<see cref="MayRest"/>), a frame in which nothing on screen changed is not drawn at all,
/// and one in which only some objects moved draws the scene again only in their boxes of the kept pictures.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly IReadOnlyList<IUiDrawer> uiDrawers;
    private readonly Antialiasing antialiasing;
    private readonly HashSet<int> reported = [];
    private Shader smoothing;
    private int texelLocation;
    private readonly FrameChanges changes = new();
    private ulong[] uiPrints = [];
    private RenderTexture2D target;
    private bool hasTarget;

    // The smoothed scene of the last frame drawn, which the interface is drawn over.
    private RenderTexture2D smoothed;
    private bool hasSmoothed;
    private bool mustDraw = true;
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
        mustDraw = true;
        changes.Forget();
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

    /// <summary>
    /// True to let <see cref="Draw"/> keep the last frame when nothing changed and draw only what moved;
    /// false draws every frame whole, as while a panel of the host's own changes as it likes.
    /// </summary>
    public bool MayRest { get; set; }

    /// <summary>Whether the last <see cref="Draw"/> drew and swapped a frame (false: the window shows the one before).</summary>
    public bool Swapped { get; private set; }

    /// <summary>How the last <see cref="Draw"/> drew the scene: not at all, by boxes or whole.</summary>
    public SceneChange LastScene { get; private set; }

    /// <summary>The next <see cref="Draw"/> draws and shows a frame, changed or not (after the window was hidden, say).</summary>
    public void DrawNext() => mustDraw = true;

    /// <summary>Draws one frame; with a path, writes it as a PNG before it is shown. False if writing failed.</summary>
    public bool Draw(string? capturePath = null)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        if (!MayRest)
        {
            changes.Forget();
            return DrawWhole(width, height, capturePath);
        }

        var scene = changes.Measure(engine, width, height);
        var interfaceChanged = InterfaceChanged();
        var forced = mustDraw || capturePath is not null;
        mustDraw = false;
        if (antialiasing != Antialiasing.Fxaa)
        {
            // No kept picture to draw into by parts: any change draws the frame whole.
            if (scene == SceneChange.None && !interfaceChanged && !forced)
            {
                return Rest();
            }

            return DrawWhole(width, height, capturePath);
        }

        if (!Fits(hasSmoothed, smoothed, width, height) || !Fits(hasTarget, target, width, height))
        {
            scene = SceneChange.Whole;
        }

        if (scene == SceneChange.None && !interfaceChanged && !forced)
        {
            return Rest();
        }

        LastScene = scene;
        Raylib.BeginDrawing();
        EnsureTarget(width, height);
        EnsureSmoothed(width, height);
        if (scene == SceneChange.Whole)
        {
            Raylib.BeginTextureMode(target);
            renderer.Render(width, height);
            Raylib.EndTextureMode();
            Smooth(width, height, ScreenBox.Whole(width, height));
        }
        else if (scene == SceneChange.Boxes)
        {
            Raylib.BeginTextureMode(target);
            foreach (var box in changes.Boxes)
            {
                renderer.RenderBox(width, height, box);
            }

            Raylib.EndTextureMode();
            foreach (var box in changes.Boxes)
            {
                // The smoothing reads a few pixels round each one: those round the box change too.
                Smooth(width, height, box.Grown(SmoothingReach, width, height));
            }
        }

        // The kept picture onto the window as it is: nothing under it to blend with.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(smoothed.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return EndFrame(capturePath);
    }

    /// <summary>
    /// Pixels beyond a changed one whose smoothed value can change with it: the edge pass reads one pixel
    /// round for its test and up to four along an edge, and filters between pixels.
    /// </summary>
    internal const int SmoothingReach = 6;

    private bool Rest()
    {
        LastScene = SceneChange.None;
        Swapped = false;
        return true;
    }

    /// <summary>True when any interface drawer would draw something other than in the last frame drawn; takes the prints of now.</summary>
    private bool InterfaceChanged()
    {
        if (uiPrints.Length != uiDrawers.Count)
        {
            uiPrints = new ulong[uiDrawers.Count];
            mustDraw = true;
        }

        var changed = false;
        for (var i = 0; i < uiDrawers.Count; i++)
        {
            ulong print;
            try
            {
                print = uiDrawers[i].Print(engine);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // Drawn again every frame, where its drawing says what failed.
                print = UiPrints.Unknown();
            }

            changed |= print != uiPrints[i];
            uiPrints[i] = print;
        }

        return changed;
    }

    /// <summary>The edge pass from the scene picture into the kept smoothed one, within <paramref name="box"/>.</summary>
    private void Smooth(int width, int height, ScreenBox box)
    {
        Raylib.BeginTextureMode(smoothed);
        Raylib.BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        Raylib.BeginShaderMode(smoothing);
        Raylib.SetShaderValue(smoothing, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);

        // The pass writes every pixel of the box whole: nothing under it to blend with.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    private void EnsureSmoothed(int width, int height) => Ensure(ref smoothed, ref hasSmoothed, width, height, TextureFilter.Point);

    private bool DrawWhole(int width, int height, string? capturePath)
    {
        LastScene = SceneChange.Whole;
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

        return EndFrame(capturePath);
    }

    /// <summary>The interface over the scene, the capture, and the swap.</summary>
    private bool EndFrame(string? capturePath)
    {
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

        Swapped = true;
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

        if (hasSmoothed)
        {
            Raylib.UnloadRenderTexture(smoothed);
            hasSmoothed = false;
        }

        if (antialiasing == Antialiasing.Fxaa)
        {
            Raylib.UnloadShader(smoothing);
        }

        renderer.Dispose();
    }

    private void EnsureTarget(int width, int height) => Ensure(ref target, ref hasTarget, width, height, TextureFilter.Bilinear);

    private static bool Fits(bool has, RenderTexture2D picture, int width, int height) =>
        has && picture.Texture.Width == width && picture.Texture.Height == height;

    /// <summary>Makes <paramref name="picture"/> anew, filtered by <paramref name="filter"/>, unless it is there at the size given.</summary>
    private static void Ensure(ref RenderTexture2D picture, ref bool has, int width, int height, TextureFilter filter)
    {
        if (Fits(has, picture, width, height))
        {
            return;
        }

        if (has)
        {
            Raylib.UnloadRenderTexture(picture);
        }

        picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(picture.Texture, filter);
        has = true;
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
