namespace Palmstrike.Platform.Rendering;

/// <summary>A run of a mesh's indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int Start, int Count);
