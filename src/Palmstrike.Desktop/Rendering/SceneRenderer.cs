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
/// </summary>
internal sealed unsafe class SceneRenderer : IMaterialPainter, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float DefaultRim = 0.35f;
    private const float DefaultGloss = 0.5f;

    private static readonly Color FallbackColor = new(0.8f, 0.8f, 0.82f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

    private Engine engine;
    private readonly MeshCache meshes = new();
    private readonly TransparentQueue transparent = new();
    private Vector3[] lineSides = new Vector3[16];
    private Shader lit;
    private Shader fade;
    private RaylibMaterial surface;
    private Texture2D particleTexture;
    private int lightDirectionLocation;
    private int lightColorLocation;
    private int ambientColorLocation;
    private int viewPositionLocation;
    private int unlitLocation;
    private int rimLocation;
    private int glossLocation;
    private int emissionLocation;
    private int flashLocation;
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

    public MeshCache Meshes => meshes;

    /// <summary>Draws another engine's scene from now on, keeping the shaders and the meshes already sent.</summary>
    public void Show(Engine shown) => engine = shown;

    /// <summary>Compiles the shaders and makes the particle texture; needs an open window.</summary>
    public void Load()
    {
        lit = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        fade = Raylib.LoadShaderFromMemory(ShaderSources.FadeVertex, ShaderSources.FadeFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(fade))
        {
            throw new InvalidOperationException("The graphics driver rejected the game's shaders (OpenGL 3.3 is needed).");
        }

        lightDirectionLocation = Raylib.GetShaderLocation(lit, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(lit, "lightColor");
        ambientColorLocation = Raylib.GetShaderLocation(lit, "ambientColor");
        viewPositionLocation = Raylib.GetShaderLocation(lit, "viewPosition");
        unlitLocation = Raylib.GetShaderLocation(lit, "unlit");
        rimLocation = Raylib.GetShaderLocation(lit, "rimStrength");
        glossLocation = Raylib.GetShaderLocation(lit, "glossiness");
        emissionLocation = Raylib.GetShaderLocation(lit, "emission");
        flashLocation = Raylib.GetShaderLocation(lit, "flash");
        progressLocation = Raylib.GetShaderLocation(fade, "progress");
        areaLocation = Raylib.GetShaderLocation(fade, "area");

        surface = Raylib.LoadMaterialDefault();
        surface.Shader = lit;
        particleTexture = MakeSoftDot(64);
        loaded = true;
    }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Render(int width, int height)
    {
        var view = RenderView.Of(engine);
        Raylib.ClearBackground(ToRaylib(view.Background));
        if (engine.Rendering.Sky is { } sky)
        {
            // The sky covers everything and is opaque: blending it would only cost a read of every pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(sky.Top.WithAlpha(1)), ToRaylib(sky.Bottom.WithAlpha(1)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        view.Begin3D();
        viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.SetCullFace(CullFront);
        SetLight(view);

        transparent.Clear();
        DrawMeshes(view);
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

    /// <summary>
    /// Sends <paramref name="toSend"/> to the GPU and draws a speck of every kind of pass the scene has (sky,
    /// opaque and see-through meshes, shadows, lines, particles plain and additive, a fade) into the current
    /// target, without the engine. The software renderer compiles a shader again for every combination of
    /// state it is first drawn with; doing that here, while the game is still loading, keeps it out of the
    /// first frame. Whatever it draws is cleared by the next frame.
    /// </summary>
    public void WarmUp(IReadOnlyList<Mesh> toSend)
    {
        ArgumentNullException.ThrowIfNull(toSend);
        Raylib.ClearBackground(RaylibColor.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, 2, 2, RaylibColor.SkyBlue, RaylibColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var view = RenderView.Default;
        view.Begin3D();
        Rlgl.SetCullFace(CullFront);

        // Shrunk to a point in front of the camera: sent and drawn, but covering next to nothing.
        var speck = RenderSpace.Model(Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(view.Position + view.Forward));
        Raylib_cs.Mesh? any = null;
        foreach (var mesh in toSend)
        {
            if (mesh.TriangleCount == 0)
            {
                continue;
            }

            foreach (var pieces in meshes.Get(mesh))
            {
                foreach (var piece in pieces)
                {
                    any ??= piece.Gpu;
                    DrawPart(piece.Gpu, speck, null);
                }
            }
        }

        var point = view.Position + view.Forward;
        if (any is { } seeThrough)
        {
            Rlgl.DisableDepthMask();
            DrawPart(seeThrough, speck, null);
            Rlgl.EnableDepthMask();
        }

        // The shadows' pass, then the lines and particles as they are drawn: no culling, no depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        WarmQuad(point);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(RenderSpace.Point(point), RaylibColor.White);
        Vertex(RenderSpace.Point(point + new Vector3(1e-4f, 0, 0)), RaylibColor.White);
        Vertex(RenderSpace.Point(point + new Vector3(0, 1e-4f, 0)), RaylibColor.White);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        WarmQuad(point);
        Raylib.BeginBlendMode(BlendMode.Additive);
        WarmQuad(point);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        Raylib.BeginShaderMode(fade);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), RaylibColor.Black);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void WarmQuad(Vector3 centre)
    {
        var d = 1e-4f;
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(centre + new Vector3(-d, d, 0), 0, 0);
        Corner(centre + new Vector3(-d, -d, 0), 0, 1);
        Corner(centre + new Vector3(d, -d, 0), 1, 1);
        Corner(centre + new Vector3(d, d, 0), 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillRectangle(float x, float y, float width, float height, Material material, Color tint)
    {
        ArgumentNullException.ThrowIfNull(material);
        var color = ToRaylib(material.Color * tint);
        if (material.Shader != ShaderKind.Fade)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);
            return;
        }

        var progress = material.GetFloat(Material.ProgressProperty);
        if (progress <= 0)
        {
            return;
        }

        var renderHeight = Raylib.GetRenderHeight();
        var area = new Vector4(x, renderHeight - y - height, width, height);
        Raylib.BeginShaderMode(fade);
        Raylib.SetShaderValue(fade, progressLocation, progress, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(fade, areaLocation, area, ShaderUniformDataType.Vec4);
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);
        Raylib.EndShaderMode();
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

        // The material owns its map array and the lit shader; freeing it frees both.
        Raylib.UnloadMaterial(surface);
    }

    private static RaylibColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Texture2D MakeSoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2) - 1;
                var dy = ((y + 0.5f) / size * 2) - 1;
                var distance = MathF.Sqrt((dx * dx) + (dy * dy));

                // A bright core with a soft shoulder reads as a glowing blob at any size.
                var alpha = Math.Clamp((1f - distance) / 0.45f, 0f, 1f);
                alpha = alpha * alpha * (3 - (2 * alpha));
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void SetLight(in RenderView view)
    {
        var rendering = engine.Rendering;
        var light = rendering.MainLight;
        var direction = light is null ? DefaultLightDirection : light.Direction;
        var color = light is null ? new Vector3(1f, 0.97f, 0.92f) : Rgb(light.Color) * light.Intensity;
        Raylib.SetShaderValue(lit, lightDirectionLocation, RenderSpace.Direction(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, ambientColorLocation, Rgb(rendering.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, viewPositionLocation, RenderSpace.Point(view.Position), ShaderUniformDataType.Vec3);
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

            if (renderer is SkinnedMeshRenderer { DeformedMesh: { } bendable } && !ReferenceEquals(bendable, mesh))
            {
                meshes.Prepare(bendable);
            }

            var parts = meshes.Get(mesh);
            var world = renderer.Transform.LocalToWorldMatrix * RenderSpace.Mirror;
            var model = Matrix4x4.Transpose(world);
            var toClip = world * viewProjection;
            var materials = renderer.SharedMaterials;
            var passes = Math.Max(parts.Length, materials.Count);
            for (var pass = 0; pass < passes; pass++)
            {
                // Extra materials draw the last sub-mesh again, as an overlay pass.
                var pieces = parts[Math.Min(pass, parts.Length - 1)];
                var material = materials.Count == 0 ? null : materials[Math.Min(pass, materials.Count - 1)];
                var seeThrough = material is not null && material.IsTransparent;
                var distance = seeThrough ? Vector3.DistanceSquared(renderer.Transform.Position, view.Position) : 0;
                foreach (var piece in pieces)
                {
                    if (piece.Bounded && OffScreen(piece.Min, piece.Max, toClip))
                    {
                        continue;
                    }

                    if (seeThrough)
                    {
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
            sides |= clip.Z < -clip.W ? 16 : 0;
            sides |= clip.Z > clip.W ? 32 : 0;
            outside &= sides;
        }

        return outside != 0;
    }

    /// <summary>
    /// A soft dark disc under each opaque shadow caster, as wide as the object, shifted away from the light
    /// and fainter the higher the object floats. Drawn after the opaque pass without depth writes, so it
    /// darkens the ground but never hides anything.
    /// </summary>
    private void DrawShadows()
    {
        var ground = engine.Rendering.Shadows;
        if (ground is null)
        {
            return;
        }

        var light = engine.Rendering.MainLight?.Direction ?? DefaultLightDirection;
        var drift = light.Y < -0.05f ? new Vector3(light.X, 0, light.Z) / -light.Y : Vector3.Zero;
        var level = ground.Height + 0.01f;
        var tint = ground.Color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var renderers = engine.Rendering.MeshRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.CastShadows || IsSeeThrough(renderer) || MeshOf(renderer) is not { TriangleCount: > 0 } mesh)
            {
                continue;
            }

            var (min, max) = mesh.GetBounds();
            var transform = renderer.Transform;
            var scale = transform.LossyScale;
            var bottom = transform.Position.Y + (min.Y * scale.Y);
            var above = bottom - ground.Height;
            if (above < -0.05f)
            {
                continue;
            }

            var size = (max - min) * scale;
            var radius = MathF.Max(size.X, size.Z) * 0.62f;
            var fade = Math.Clamp(1f - (above / 4f), 0f, 1f);
            var centre = transform.TransformPoint((min + max) / 2);
            centre = new Vector3(centre.X, level, centre.Z) + (drift * (0.25f * MathF.Min(size.Y, 2f)));
            var color = ToRaylib(tint.WithAlpha(tint.A * fade));
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            var dx = new Vector3(radius, 0, 0);
            var dz = new Vector3(0, 0, radius);
            Corner(centre - dx - dz, 0, 0);
            Corner(centre - dx + dz, 0, 1);
            Corner(centre + dx + dz, 1, 1);
            Corner(centre + dx - dz, 1, 0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthMask();
    }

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
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            ref readonly var item = ref transparent[i];
            DrawPart(item.Part, item.Model, item.Material);
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawPart(Raylib_cs.Mesh part, in Matrix4x4 model, Material? material)
    {
        var color = material?.Color ?? FallbackColor;
        var kind = material?.Shader ?? ShaderKind.Lit;
        if (kind == ShaderKind.Fade)
        {
            color = color.WithAlpha(color.A * material!.GetFloat(Material.ProgressProperty));
        }

        surface.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        Raylib.SetShaderValue(lit, unlitLocation, kind == ShaderKind.Lit ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, rimLocation, Property(material, "_Rim", DefaultRim), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, glossLocation, Property(material, "_Gloss", DefaultGloss), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, emissionLocation, Property(material, "_Emission", 0f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, flashLocation, engine is { Rendering.FlashesOff: true } ? 0f : MaterialPulse.Amount(material), ShaderUniformDataType.Float);
        Raylib.DrawMesh(part, surface, model);
    }

    private static float Property(Material? material, string name, float fallback) =>
        material is not null && material.Floats.TryGetValue(name, out var value) ? value : fallback;

    private static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer meshRenderer => meshRenderer.Mesh,
        SkinnedMeshRenderer skinned => skinned.Mesh,
        _ => null,
    };

    private void DrawLines(in RenderView view)
    {
        var lines = engine.Rendering.Lines;
        var eye = view.Position;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var count = line.PositionCount;
            if (count < 2)
            {
                continue;
            }

            var tint = line.SharedMaterial?.Color ?? Color.White;
            if (lineSides.Length < count + 1)
            {
                Array.Resize(ref lineSides, Math.Max(count + 1, lineSides.Length * 2));
            }

            // Each point's sideways offset faces the camera and follows the line's turn, so segments join.
            var segments = line.Loop ? count : count - 1;
            for (var i = 0; i < count; i++)
            {
                var previous = line.GetWorldPosition(i == 0 ? (line.Loop ? count - 1 : 0) : i - 1);
                var next = line.GetWorldPosition(i == count - 1 ? (line.Loop ? 0 : count - 1) : i + 1);
                var point = line.GetWorldPosition(i);
                var along = next - previous;
                var side = Vector3.Cross(along, eye - point);
                lineSides[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            }

            Rlgl.Begin(DrawMode.Triangles);
            for (var s = 0; s < segments; s++)
            {
                var i0 = s;
                var i1 = (s + 1) % count;
                var t0 = (float)s / segments;
                var t1 = (float)(s + 1) / segments;
                var p0 = line.GetWorldPosition(i0);
                var p1 = line.GetWorldPosition(i1);
                var w0 = float.Lerp(line.StartWidth, line.EndWidth, t0) / 2;
                var w1 = float.Lerp(line.StartWidth, line.EndWidth, t1) / 2;
                var c0 = ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t0) * tint);
                var c1 = ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t1) * tint);
                var a = RenderSpace.Point(p0 + (lineSides[i0] * w0));
                var b = RenderSpace.Point(p0 - (lineSides[i0] * w0));
                var c = RenderSpace.Point(p1 - (lineSides[i1] * w1));
                var d = RenderSpace.Point(p1 + (lineSides[i1] * w1));
                Vertex(a, c0);
                Vertex(b, c0);
                Vertex(c, c1);
                Vertex(a, c0);
                Vertex(c, c1);
                Vertex(d, c1);
            }

            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 p, RaylibColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(in RenderView view)
    {
        var systems = engine.Rendering.ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var right = view.Right;
        var up = view.Up;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (system.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            var local = system.WorldSpace ? Matrix4x4.Identity : system.Transform.LocalToWorldMatrix;
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var particle in particles)
            {
                var age = particle.NormalizedAge;
                var half = particle.Size * float.Lerp(1f, system.EndSizeFactor, age) / 2;
                var color = ToRaylib(Color.Lerp(system.StartColor, system.EndColor, age));
                var centre = system.WorldSpace ? particle.Position : Vector3.Transform(particle.Position, local);
                var dx = right * half;
                var dy = up * half;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Corner(centre - dx + dy, 0, 0);
                Corner(centre - dx - dy, 0, 1);
                Corner(centre + dx - dy, 1, 1);
                Corner(centre + dx + dy, 1, 0);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            if (system.Additive)
            {
                Raylib.EndBlendMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = RenderSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawFades(int width, int height)
    {
        var fades = engine.Rendering.Fades;
        for (var i = 0; i < fades.Count; i++)
        {
            var screenFade = fades[i];
            if (screenFade.Material is { } material)
            {
                FillRectangle(0, 0, width, height, material, Color.White);
            }
            else if (screenFade.Progress > 0)
            {
                Raylib.DrawRectangle(0, 0, width, height, ToRaylib(screenFade.Color.WithAlpha(screenFade.Color.A * screenFade.Progress)));
            }
        }
    }
}
