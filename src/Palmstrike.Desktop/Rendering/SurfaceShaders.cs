using Raylib_cs;
using Material = Palmstrike.Platform.Rendering.Material;
using ShaderKind = Palmstrike.Platform.Rendering.ShaderKind;

namespace Palmstrike.Desktop.Rendering;

/// <summary>One compiled surface program and where its uniforms live (-1 for a uniform it does not have).</summary>
internal readonly record struct SurfaceShader(Shader Shader, int LightDirection, int LightColor, int AmbientColor, int ViewPosition, int Rim, int Gloss, int Emission, int Flash)
{
    public static SurfaceShader Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The graphics driver rejected the game's shaders (OpenGL 3.3 is needed).");
        }

        return new SurfaceShader(
            shader,
            Raylib.GetShaderLocation(shader, "lightDirection"),
            Raylib.GetShaderLocation(shader, "lightColor"),
            Raylib.GetShaderLocation(shader, "ambientColor"),
            Raylib.GetShaderLocation(shader, "viewPosition"),
            Raylib.GetShaderLocation(shader, "rimStrength"),
            Raylib.GetShaderLocation(shader, "glossiness"),
            Raylib.GetShaderLocation(shader, "emission"),
            Raylib.GetShaderLocation(shader, "flash"));
    }
}

/// <summary>
/// The surface programs: the lit one in its variants (with or without the rim, with or without the
/// highlight) and a flat one for unlit and fading surfaces. On a software renderer every pixel pays for
/// every term its program has, whatever the material's values, so a surface gets the smallest program
/// that draws it exactly.
/// </summary>
internal sealed class SurfaceShaders : IDisposable
{
    public const float DefaultRim = 0.35f;
    public const float DefaultGloss = 0.5f;

    // Lit variants by (rim ? 1 : 0) | (gloss ? 2 : 0); the flat program is last.
    private const int Flat = 4;
    private readonly SurfaceShader[] programs = new SurfaceShader[5];
    private bool loaded;

    public int Count => programs.Length;

    public SurfaceShader this[int index] => programs[index];

    public void Load()
    {
        for (var variant = 0; variant < Flat; variant++)
        {
            programs[variant] = SurfaceShader.Load(ShaderSources.LitFragment(rim: (variant & 1) != 0, gloss: (variant & 2) != 0));
        }

        programs[Flat] = SurfaceShader.Load(ShaderSources.FlatFragment);
        loaded = true;
    }

    /// <summary>The program that draws <paramref name="material"/> (the fallback look when null).</summary>
    public static int For(Material? material)
    {
        if (material is not null && material.Shader != ShaderKind.Lit)
        {
            return Flat;
        }

        var rim = Property(material, "_Rim", DefaultRim) != 0f ? 1 : 0;
        var gloss = Property(material, "_Gloss", DefaultGloss) != 0f ? 2 : 0;
        return rim | gloss;
    }

    public static float Property(Material? material, string name, float fallback) =>
        material is not null && material.Floats.TryGetValue(name, out var value) ? value : fallback;

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        foreach (var program in programs)
        {
            Raylib.UnloadShader(program.Shader);
        }
    }
}
