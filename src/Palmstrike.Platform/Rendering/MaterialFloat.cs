namespace Palmstrike.Platform.Rendering;

/// <summary>A named float a material starts with, as scene data gives it.</summary>
public sealed class MaterialFloat
{
    public string name = string.Empty;

    public float value;
}
