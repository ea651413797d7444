using System.Numerics;

namespace Palmstrike.Platform.UI;

/// <summary>One corner of a UI triangle: a position in the element's local space and a texture coordinate (v = 0 at the sprite's top).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
