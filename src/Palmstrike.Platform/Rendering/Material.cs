using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader, a colour and named float and int properties that the shader reads.
/// A material is an asset shared by every renderer that names it; a renderer that changes its own
/// material first gets a private copy (see <see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material : SharedAsset
{
    /// <summary>The float property that the fade shader reads: 0 is a clear screen, 1 a covered one.</summary>
    public const string ProgressProperty = "_Progress";

    /// <summary>The colour also answers to this property name.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public Material()
    {
    }

    public Material(ShaderKind shader, Color color)
    {
        Shader = shader;
        Color = color;
    }

    /// <summary>A copy of another material: same shader, colour and properties, under the same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Log = source.Log;
        Shader = source.Shader;
        Color = source.Color;
        foreach (var (key, value) in source.floats)
        {
            floats[key] = value;
        }

        foreach (var (key, value) in source.ints)
        {
            ints[key] = value;
        }
    }

    public ShaderKind Shader { get; set; } = ShaderKind.Lit;

    /// <summary>Multiplies the mesh's colours; an alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The named floats set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>The named ints set so far.</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>True when the colour's alpha or the shader asks for blending.</summary>
    public bool IsTransparent => Color.A < 1f || Shader == ShaderKind.Fade;

    public void SetFloat(string name, float value)
    {
        CheckName(name);
        floats[name] = value;
    }

    /// <summary>The named float, or 0 when it was never set (as a shader's default would be).</summary>
    public float GetFloat(string name)
    {
        CheckName(name);
        return floats.TryGetValue(name, out var value) ? value : 0f;
    }

    public void SetInt(string name, int value)
    {
        CheckName(name);
        ints[name] = value;
    }

    /// <summary>The named int, or 0 when it was never set.</summary>
    public int GetInt(string name)
    {
        CheckName(name);
        return ints.TryGetValue(name, out var value) ? value : 0;
    }

    public bool HasProperty(string name)
    {
        CheckName(name);
        return name == ColorProperty || floats.ContainsKey(name) || ints.ContainsKey(name) || (Shader == ShaderKind.Fade && name == ProgressProperty);
    }

    public override string ToString() => $"Material '{Name}' ({Shader}, {Color})";

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A material property needs a name.", nameof(name));
        }
    }
}
