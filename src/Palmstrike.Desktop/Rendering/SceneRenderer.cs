using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Color = Palmstrike.Platform.Rendering.Color;
using Material = Palmstrike.Platform.Rendering.Material;
using Mesh = Palmstrike.Platform.Rendering.Mesh;
using RaylibColor = Raylib_cs.Color;
using RaylibMaterial = Raylib_cs.Material;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Draws one frame of the scene: the sky, lit meshes (opaque first, then see-through ones far to near),
/// lines, particles, and the screen fades. Everything it holds on the GPU is made here and freed on dispose.
/// This part draws the sky and the meshes; the warm-up, the ground shadows and the overlays are its other parts.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IMaterialPainter, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Color FallbackColor = new(0.8f, 0.8f, 0.82f);
    // The light when the scene has none; the frame-change boxes measure shadows with it too.
    internal static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

    private Engine engine;
    private readonly MeshCache meshes = new();
    private readonly TransparentQueue transparent = new();
    private Vector3[] lineSides = new Vector3[16];
    private readonly SurfaceShaders surfaces = new();
    private Shader fade;
    private RaylibMaterial surface;
    private Shader defaultShader;
    private Texture2D particleTexture;
    private int progressLocation;
    private int areaLocation;
    private Matrix4x4 viewProjection;
    private bool loaded;

    public SceneRenderer(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>A renderer with no scene yet, to load and warm up while the game loads; <see cref="Show"/> gives it one before it renders.</summary>
    public SceneRenderer()
    {
        engine = null!;
    }

    /// <summary>
    /// The renderer owns this cache and frees it in Dispose, so a caller must not use it after
    /// that.
    /// </summary>
    public MeshCache Meshes => meshes;

    /// <summary>Draws another engine's scene from now on, keeping the shaders and the meshes already sent.</summary>
    public void Show(Engine shown) => engine = shown;

    /// <summary>Compiles the shaders and makes the particle texture; needs an open window.</summary>
    public void Load()
    {
        surfaces.Load();
        fade = Raylib.LoadShaderFromMemory(ShaderSources.FadeVertex, ShaderSources.FadeFragment);
        if (!Raylib.IsShaderValid(fade))
        {
            throw new InvalidOperationException("The graphics driver rejected the game's shaders (OpenGL 3.3 is needed).");
        }

        progressLocation = Raylib.GetShaderLocation(fade, "progress");
        areaLocation = Raylib.GetShaderLocation(fade, "area");

        // The material lends each draw its program; it never owns one.
        surface = Raylib.LoadMaterialDefault();
        defaultShader = surface.Shader;
        particleTexture = MakeSoftDot(64);
        loaded = true;
    }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Render(int width, int height)
    {
        var view = RenderView.Of(engine);
        Raylib.ClearBackground(ToRaylib(view.Background));
        view.Begin3D();
        viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection()) * cullBox;
        Rlgl.SetCullFace(CullFront);
        SetLight(view);

        transparent.Clear();

        // Opaque surfaces write alpha 1, so blending them would give the same pixels for a read of each.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawMeshes(view);
        if (engine.Rendering.Sky is { } sky)
        {
            DrawSky(sky.Top, sky.Bottom, width, height);
        }

        Rlgl.EnableColorBlend();
        DrawShadows();
        DrawTransparent();
        Rlgl.SetCullFace(CullBack);

        Rlgl.DisableBackfaceCulling();
        DrawLines(view);
        DrawParticles(view);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        DrawFades(width, height);
        meshes.EndFrame();
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        meshes.Dispose();
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadShader(fade);

        // The material frees its map array and its program unless that is the default one.
        surface.Shader = defaultShader;
        Raylib.UnloadMaterial(surface);
        surfaces.Dispose();
    }

    private static RaylibColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds, then clamps, so colours outside 0 to 1 saturate instead of wrapping: 0.8 gives 204,
    /// 1.5 gives 255 and -0.2 gives 0.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The sky, after the opaque surfaces and behind them all: at the far end of the depth range, so it is
    /// drawn only where nothing stands, which in play is next to nowhere (the backdrop rises past the top
    /// of the screen). Drawn first it was a whole screen of pixels, most of them painted over again.
    /// </summary>
    private static void DrawSky(Color top, Color bottom, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        // The batch's matrix stack also holds the 3D pass's own; set the two matrices and put them back.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();

        // Right after a flush the batch puts flat shapes at depth -1, which this projection sends to the
        // far plane; the depth test (less or equal) then keeps the sky to pixels still at the cleared depth.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top.WithAlpha(1)), ToRaylib(bottom.WithAlpha(1)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private void SetLight(in RenderView view)
    {
        var rendering = engine.Rendering;
        var light = rendering.MainLight;
        var direction = RenderSpace.Direction(light is null ? DefaultLightDirection : light.Direction);
        var color = light is null ? new Vector3(1f, 0.97f, 0.92f) : Rgb(light.Color) * light.Intensity;
        var ambient = Rgb(rendering.AmbientColor);
        var eye = RenderSpace.Point(view.Position);
        for (var i = 0; i < surfaces.Count; i++)
        {
            var program = surfaces[i];
            Raylib.SetShaderValue(program.Shader, program.LightDirection, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(program.Shader, program.LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(program.Shader, program.AmbientColor, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(program.Shader, program.ViewPosition, eye, ShaderUniformDataType.Vec3);
        }
    }

    private void DrawMeshes(in RenderView view)
    {
        var renderers = engine.Rendering.MeshRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = MeshOf(renderer);
            if (mesh is null || mesh.TriangleCount == 0)
            {
                continue;
            }

            // A skinned renderer may hold a deformed mesh other than the one it shows now. That
            // mesh goes to the cache as well, though it isn't drawn in this pass.
            if (renderer is SkinnedMeshRenderer { DeformedMesh: { } bendable } && !ReferenceEquals(bendable, mesh))
            {
                meshes.Prepare(bendable);
            }

            var parts = meshes.Get(mesh);
            // Mirrored once and used twice: transposed as the model matrix for Raylib, and as it
            // stands with viewProjection for culling. Both must come from the same matrix, or
            // pieces would be culled where they aren't drawn.
            var world = renderer.Transform.LocalToWorldMatrix * RenderSpace.Mirror;
            var model = Matrix4x4.Transpose(world);
            var toClip = world * viewProjection;
            var materials = renderer.SharedMaterials;
            // With two sub-meshes and three materials there are three passes, the third drawing
            // sub-mesh 1 with material 2. With three sub-meshes and one material, all three use
            // that material.
            var passes = Math.Max(parts.Length, materials.Count);
            for (var pass = 0; pass < passes; pass++)
            {
                // Extra materials draw the last sub-mesh again, as an overlay pass.
                var pieces = parts[Math.Min(pass, parts.Length - 1)];
                var material = materials.Count == 0 ? null : materials[Math.Min(pass, materials.Count - 1)];
                var seeThrough = material is not null && material.IsTransparent;
                // Squared distance is enough for sorting and saves a root. It is measured from the
                // renderer's position, so all its pieces share one value and SortingOrder is
                // passed along with it.
                var distance = seeThrough ? Vector3.DistanceSquared(renderer.Transform.Position, view.Position) : 0;
                foreach (var piece in pieces)
                {
                    // Only pieces that carry bounds can be skipped; the rest are drawn wherever
                    // they are.
                    if (piece.Bounded && OffScreen(piece.Min, piece.Max, toClip))
                    {
                        continue;
                    }

                    if (seeThrough)
                    {
                        // The model matrix and material go into the queue because the draw happens
                        // later, after the opaque meshes and shadows.
                        transparent.Add(new TransparentItem(distance, renderer.SortingOrder, piece.Gpu, model, material!));
                        continue;
                    }

                    DrawPart(piece.Gpu, model, material);
                }
            }
        }
    }

    /// <summary>
    /// True when a box in a mesh's own space is wholly outside one side of the view: every corner beyond
    /// the same edge of the screen, or nearer than the near plane, or farther than the far one.
    /// </summary>
    internal static bool OffScreen(Vector3 min, Vector3 max, in Matrix4x4 toClip)
    {
        // One bit for each side of the view, cleared as soon as some corner is not beyond that
        // side. If all eight corners have X = 2 and W = 1, bit 2 survives and the box is off
        // screen. One corner inside clears all bits and ends the loop. A box beyond different
        // sides at different corners counts as visible, so the test may draw too much but doesn't
        // drop what could be seen.
        var outside = 0b111111;
        for (var corner = 0; corner < 8 && outside != 0; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(point, toClip);
            var sides = 0;
            sides |= clip.X < -clip.W ? 1 : 0;
            sides |= clip.X > clip.W ? 2 : 0;
            sides |= clip.Y < -clip.W ? 4 : 0;
            sides |= clip.Y > clip.W ? 8 : 0;
            // OpenGL's clip depth runs from -W to W, not from 0 to W as in some other APIs.
            sides |= clip.Z < -clip.W ? 16 : 0;
            sides |= clip.Z > clip.W ? 32 : 0;
            outside &= sides;
        }

        return outside != 0;
    }

    /// <summary>
    /// Judged by the first material alone, so a see-through overlay on an opaque object keeps its
    /// shadow. With no materials the object counts as opaque, like the fallback look in DrawPart.
    /// </summary>
    private static bool IsSeeThrough(Renderer renderer)
    {
        var materials = renderer.SharedMaterials;
        return materials.Count > 0 && materials[0] is { IsTransparent: true };
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }

        transparent.Sort();
        // Depth is still tested, so opaque objects hide these, but they don't hide each other.
        // DrawMesh draws at once instead of through the batch, so no flush is needed here.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            ref readonly var item = ref transparent[i];
            DrawPart(item.Part, item.Model, item.Material);
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawPart(Raylib_cs.Mesh part, in Matrix4x4 model, Material? material) =>
        DrawPart(part, model, material, SurfaceShaders.For(material));

    private void DrawPart(Raylib_cs.Mesh part, in Matrix4x4 model, Material? material, int variant)
    {
        var color = material?.Color ?? FallbackColor;
        var kind = material?.Shader ?? ShaderKind.Lit;
        if (kind == ShaderKind.Fade)
        {
            color = color.WithAlpha(color.A * material!.GetFloat(Material.ProgressProperty));
        }

        surface.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        var program = surfaces[variant];
        surface.Shader = program.Shader;
        if (program.Flash >= 0)
        {
            SetFloat(program.Shader, program.Rim, SurfaceShaders.Property(material, "_Rim", SurfaceShaders.DefaultRim));
            SetFloat(program.Shader, program.Gloss, SurfaceShaders.Property(material, "_Gloss", SurfaceShaders.DefaultGloss));
            SetFloat(program.Shader, program.Emission, SurfaceShaders.Property(material, "_Emission", 0f));
            SetFloat(program.Shader, program.Flash, engine is { Rendering.FlashesOff: true } ? 0f : MaterialPulse.Amount(material));
        }

        Raylib.DrawMesh(part, surface, model);
    }

    private static void SetFloat(Shader shader, int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Other renderer types give null, which both DrawMeshes and DrawShadows treat as nothing to
    /// draw.
    /// </summary>
    private static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer meshRenderer => meshRenderer.Mesh,
        SkinnedMeshRenderer skinned => skinned.Mesh,
        _ => null,
    };
}
