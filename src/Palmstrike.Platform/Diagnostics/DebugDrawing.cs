using System.Numerics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Platform.Diagnostics;

/// <summary>A solid box to draw in a debug overlay: centre and size in the space of <see cref="LocalToWorld"/>.</summary>
public readonly record struct DebugBox(Matrix4x4 LocalToWorld, Vector3 Center, Vector3 Size, Color Color);

/// <summary>
/// Shapes that development helpers ask to see. Nothing is kept unless the overlay is switched on, so
/// the helpers cost nothing in a normal run; the list is emptied at the start of every frame.
/// </summary>
public sealed class DebugDrawing
{
    private readonly List<DebugBox> boxes = [];

    internal DebugDrawing()
    {
    }

    /// <summary>Off by default; the host switches it on for its debug overlay.</summary>
    public bool Enabled { get; set; }

    /// <summary>This frame's boxes, for the host to draw.</summary>
    public IReadOnlyList<DebugBox> Boxes => boxes;

    public void DrawBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, Color color)
    {
        if (Enabled)
        {
            boxes.Add(new DebugBox(localToWorld, center, size, color));
        }
    }

    internal void BeginFrame() => boxes.Clear();
}
