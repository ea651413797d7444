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
    private int seeded;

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
        source.Seed();
        seeded = int.MaxValue;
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

    /// <summary>Named floats to start with (scene data sets these); later writes win over them.</summary>
    public List<MaterialFloat> StartFloats { get; set; } = [];

    /// <summary>The named floats set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats
    {
        get
        {
            Seed();
            return floats;
        }
    }

    /// <summary>The named ints set so far.</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>True when the colour's alpha or the shader asks for blending.</summary>
    public bool IsTransparent => Color.A < 1f || Shader == ShaderKind.Fade;

    public void SetFloat(string name, float value)
    {
        CheckName(name);
        Seed();
        floats[name] = value;
    }

    /// <summary>The named float, or 0 when it was never set (as a shader's default would be).</summary>
    public float GetFloat(string name)
    {
        CheckName(name);
        Seed();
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
        Seed();
        return name == ColorProperty || floats.ContainsKey(name) || ints.ContainsKey(name) || (Shader == ShaderKind.Fade && name == ProgressProperty);
    }

    public override string ToString() => $"Material '{Name}' ({Shader}, {Color})";

    /// <summary>Takes in start floats added since the last look, without overwriting values written since.</summary>
    private void Seed()
    {
        if (seeded >= StartFloats.Count)
        {
            return;
        }

        for (var i = seeded; i < StartFloats.Count; i++)
        {
            if (StartFloats[i] is { name.Length: > 0 } start)
            {
                floats.TryAdd(start.name, start.value);
            }
        }

        seeded = StartFloats.Count;
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A material property needs a name.", nameof(name));
        }
    }
}
