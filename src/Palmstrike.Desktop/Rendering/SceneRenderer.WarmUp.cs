using System.Numerics;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Mesh = Palmstrike.Platform.Rendering.Mesh;
using RaylibColor = Raylib_cs.Color;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// The start-up warm-up: every mesh sent to the GPU and each kind of pass drawn once off screen, so the first
/// frames of play do not pay for shader and buffer set-up.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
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
        var view = RenderView.Default;
        view.Begin3D();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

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
        if (any is { } sample)
        {
            // Every surface program, opaque (no blending) and see-through (blended, no depth writes).
            for (var variant = 0; variant < surfaces.Count; variant++)
            {
                DrawPart(sample, speck, null, variant);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (var variant = 0; variant < surfaces.Count; variant++)
            {
                DrawPart(sample, speck, null, variant);
            }

            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
        }

        DrawSky(Palmstrike.Platform.Rendering.Color.White, Palmstrike.Platform.Rendering.Color.Black, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        Rlgl.EnableColorBlend();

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
}
