using System.Numerics;
using Palmstrike.Platform.Rendering;
using Raylib_cs;
using Transform = Palmstrike.Platform.Scenes.Transform;

namespace Palmstrike.Desktop.Rendering;

/// <summary>The soft round shadows under objects, drawn on the ground from one blurred dot texture.</summary>
internal sealed unsafe partial class SceneRenderer
{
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

            var (centre, radius, above) = ShadowSquare(renderer.Transform, mesh, ground.Height, light);
            if (above < -0.05f)
            {
                continue;
            }

            var fade = Math.Clamp(1f - (above / 4f), 0f, 1f);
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

    /// <summary>
    /// Where a caster's shadow is laid: the centre of its square on the ground (under the caster's middle,
    /// shifted away from the light the taller the caster is), the square's half-width (negative for a
    /// mirrored caster), and how high the caster's bottom stands above the ground. The frame-change boxes
    /// measure the shadow with this too, so a moved shadow is drawn where it now lies.
    /// </summary>
    internal static (Vector3 Centre, float Radius, float Above) ShadowSquare(Transform transform, Palmstrike.Platform.Rendering.Mesh mesh, float groundHeight, Vector3 light)
    {
        var drift = light.Y < -0.05f ? new Vector3(light.X, 0, light.Z) / -light.Y : Vector3.Zero;
        var (min, max) = mesh.GetBounds();
        var scale = transform.LossyScale;
        var bottom = transform.Position.Y + (min.Y * scale.Y);
        var size = (max - min) * scale;
        var radius = MathF.Max(size.X, size.Z) * 0.62f;
        var centre = transform.TransformPoint((min + max) / 2);
        centre = new Vector3(centre.X, groundHeight + 0.01f, centre.Z) + (drift * (0.25f * MathF.Min(size.Y, 2f)));
        return (centre, radius, bottom - groundHeight);
    }
}
