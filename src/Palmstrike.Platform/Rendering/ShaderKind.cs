namespace Palmstrike.Platform.Rendering;

/// <summary>Which of the game's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>The cartoon look: directional light, ambient, a toon band and a soft rim.</summary>
    Lit,

    /// <summary>Flat colour, no light.</summary>
    Unlit,

    /// <summary>A full-screen cover whose float "_Progress" runs from 0 (clear) to 1 (covered).</summary>
    Fade,
}
