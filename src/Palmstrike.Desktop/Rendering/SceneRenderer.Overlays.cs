/*
 * Turns the scene's lines, particles and fades into camera-facing or screen-flat geometry for the
 * rlgl batch. The frame pass calls the line and particle steps inside the 3D pass with back-face
 * culling off, then the fades after that pass ends, in screen pixels. Sideways offsets for lines
 * are worked out into a scratch array held by the renderer, then read back when the strip is
 * emitted. The vertex helpers convert world points to render space or pass on points already
 * converted, so they only work between a batch Begin and End.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Color = Palmstrike.Platform.Rendering.Color;
using Material = Palmstrike.Platform.Rendering.Material;
using RaylibColor = Raylib_cs.Color;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// What is drawn over the lit meshes: line renderers as camera-facing strips, particles as billboards, the
/// screen fades, and flat rectangles for the interface painter.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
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

            // A line without a material is tinted white, which leaves its own gradient colours
            // unchanged.
            var tint = line.SharedMaterial?.Color ?? Color.White;
            // The scratch array is kept between lines and frames and only grows: 40 points with 16
            // slots gives max(41, 32) = 41. Entries past this line's count are stale and must not
            // be read.
            if (lineSides.Length < count + 1)
            {
                Array.Resize(ref lineSides, Math.Max(count + 1, lineSides.Length * 2));
            }

            // Each point's sideways offset faces the camera and follows the line's turn, so segments join.
            var segments = line.Loop ? count : count - 1;
            for (var i = 0; i < count; i++)
            {
                // An open line's end points stand in for their own missing neighbour, so the
                // direction there is that of the single end segment; a loop wraps round instead.
                var previous = line.GetWorldPosition(i == 0 ? (line.Loop ? count - 1 : 0) : i - 1);
                var next = line.GetWorldPosition(i == count - 1 ? (line.Loop ? 0 : count - 1) : i + 1);
                var point = line.GetWorldPosition(i);
                var along = next - previous;
                var side = Vector3.Cross(along, eye - point);
                // The cross product vanishes when neighbours coincide or the line points straight
                // at the eye; normalising it would give NaN, so the camera's right is used.
                lineSides[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            }

            Rlgl.Begin(DrawMode.Triangles);
            for (var s = 0; s < segments; s++)
            {
                var i0 = s;
                // The modulo matters only for a loop, whose last segment returns to point 0.
                var i1 = (s + 1) % count;
                // Width and colour follow the point index, not the distance: three open points
                // give 0, 0.5 and 1 however unevenly they are spaced.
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

        // Batched vertices take the depth state in force when they are flushed, so earlier
        // geometry must go out before depth writes stop, and the particles before they resume.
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
                // Half the quad's side: size 0.4 with an end factor of 0.5 at age 0.5 gives 0.4 *
                // 0.75 / 2 = 0.15. The system's transform moves local particles but does not scale
                // this.
                var half = particle.Size * float.Lerp(1f, system.EndSizeFactor, age) / 2;
                var color = ToRaylib(Color.Lerp(system.StartColor, system.EndColor, age));
                var centre = system.WorldSpace ? particle.Position : Vector3.Transform(particle.Position, local);
                var dx = right * half;
                var dy = up * half;
                // Set once, the colour holds for all four corners.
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

    /// <summary>
    /// Expects a world point and leaves colour to the caller; the ground shadows use it too.
    /// </summary>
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
            // A material takes over completely: the fade's own colour and progress are then
            // ignored, and the material's progress decides.
            if (screenFade.Material is { } material)
            {
                FillRectangle(0, 0, width, height, material, Color.White);
            }
            else if (screenFade.Progress > 0)
            {
                // Progress scales the alpha, so alpha 0.8 at progress 0.5 draws at 0.4.
                Raylib.DrawRectangle(0, 0, width, height, ToRaylib(screenFade.Color.WithAlpha(screenFade.Color.A * screenFade.Progress)));
            }
        }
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
        // OpenGL counts rows from the bottom, so the top-left y is flipped: y 100 and height 50 on
        // a 720-high target give 570.
        var area = new Vector4(x, renderHeight - y - height, width, height);
        Raylib.BeginShaderMode(fade);
        Raylib.SetShaderValue(fade, progressLocation, progress, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(fade, areaLocation, area, ShaderUniformDataType.Vec4);
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);
        // Ending the shader mode flushes the rectangle while this call's progress and area are
        // still set.
        Raylib.EndShaderMode();
    }
}
