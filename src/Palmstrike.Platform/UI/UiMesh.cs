using System.Numerics;

namespace Palmstrike.Platform.UI;

/// <summary>
/// A reusable list of triangles that an image fills for drawing. It grows once to the largest
/// shape it has held and is then reused every frame without allocating.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = new UiVertex[64];

    /// <summary>Number of vertices; every three form a triangle.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Reserve(3);
        vertices[Count++] = a;
        vertices[Count++] = b;
        vertices[Count++] = c;
    }

    /// <summary>Adds an axis-aligned quad between two corners with the matching texture corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        // Positions grow upwards, texture rows downwards: the bottom edge samples uvMax.Y.
        var bl = new UiVertex(min, new Vector2(uvMin.X, uvMax.Y));
        var tl = new UiVertex(new Vector2(min.X, max.Y), uvMin);
        var tr = new UiVertex(max, new Vector2(uvMax.X, uvMin.Y));
        var br = new UiVertex(new Vector2(max.X, min.Y), uvMax);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>Adds the part of a quad that lies inside a clip rectangle, with its texture corners cut to match.</summary>
    public void AddQuadClipped(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, UiRect clip)
    {
        var lo = Vector2.Max(min, clip.Min);
        var hi = Vector2.Min(max, clip.Max);
        if (hi.X <= lo.X || hi.Y <= lo.Y)
        {
            return;
        }

        var size = max - min;
        var t0 = (lo - min) / size;
        var t1 = (hi - min) / size;

        // uvMin.Y is the quad's top row and uvMax.Y its bottom row.
        var u0 = float.Lerp(uvMin.X, uvMax.X, t0.X);
        var u1 = float.Lerp(uvMin.X, uvMax.X, t1.X);
        var vTop = float.Lerp(uvMax.Y, uvMin.Y, t1.Y);
        var vBottom = float.Lerp(uvMax.Y, uvMin.Y, t0.Y);
        AddQuad(lo, hi, new Vector2(u0, vTop), new Vector2(u1, vBottom));
    }

    /// <summary>The area covered by the triangles, in square local units; tests use it to check fills.</summary>
    public float Area()
    {
        var total = 0f;
        for (var i = 0; i + 2 < Count; i += 3)
        {
            var a = vertices[i].Position;
            var b = vertices[i + 1].Position;
            var c = vertices[i + 2].Position;
            total += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return total;
    }

    private void Reserve(int extra)
    {
        if (Count + extra > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, Count + extra));
        }
    }
}
