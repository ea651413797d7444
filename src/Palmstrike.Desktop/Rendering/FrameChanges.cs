using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// What of the scene's picture changed since the frame last drawn, read from what the scene renderer
/// reads: the view, the sky, the light and the fades as a whole (any change there changes every pixel),
/// and each mesh, line and particle system on its own, as a print of everything its drawing depends on
/// and the box of the screen it covers. An object whose print differs, or that came or went, changes its
/// old box and its new one; nothing else on screen changed. Keep it in step with the renderer: a value
/// the renderer starts to read must be printed here too, or a change to it is not drawn.
/// </summary>
internal sealed class FrameChanges
{
    /// <summary>A change covering more than this share of the screen is drawn as a whole frame.</summary>
    public const float WholeShare = 0.6f;

    /// <summary>At most this many separate boxes; more are merged into one.</summary>
    public const int MostBoxes = 4;

    // Pixels added round every box: a pixel's edge, and the ground shadow's soft rim.
    private const int Margin = 3;

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> gone = [];
    private readonly List<ScreenBox> boxes = [];
    private ulong lastWhole;
    private bool known;
    private int stamp;
    private int width;
    private int height;
    private Matrix4x4 viewProjection;

    /// <summary>The boxes that changed, after <see cref="Measure"/> gave <see cref="SceneChange.Boxes"/>.</summary>
    public IReadOnlyList<ScreenBox> Boxes => boxes;

    /// <summary>Forgets the last frame: the next <see cref="Measure"/> says the whole picture changed.</summary>
    public void Forget()
    {
        known = false;
        entries.Clear();
    }

    /// <summary>
    /// Compares the scene now with the frame last drawn, and takes the scene now as that frame: call once
    /// for each frame that is drawn (a whole frame or its changed boxes).
    /// </summary>
    public SceneChange Measure(Engine engine, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        boxes.Clear();
        var view = RenderView.Of(engine);
        var whole = WholePrint(engine, view, screenWidth, screenHeight);
        var wholeChanged = !known || whole != lastWhole;
        lastWhole = whole;
        width = screenWidth;
        height = screenHeight;
        viewProjection = ViewProjection(view, screenWidth, screenHeight);
        stamp++;
        var rendering = engine.Rendering;
        var renderers = rendering.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            Track(renderers[i], MeshPrint(renderers[i]), wholeChanged);
        }

        var lines = rendering.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            Track(lines[i], LinePrint(lines[i]), wholeChanged);
        }

        var systems = rendering.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            // Live particles move every frame; a system with none draws nothing.
            Track(systems[i], systems[i].ParticleCount == 0 ? 0UL : (ulong)stamp, wholeChanged);
        }

        foreach (var (key, entry) in entries)
        {
            if (entry.Seen != stamp)
            {
                Add(entry.Box);
                gone.Add(key);
            }
        }

        foreach (var key in gone)
        {
            entries.Remove(key);
        }

        gone.Clear();
        known = true;
        if (wholeChanged)
        {
            boxes.Clear();
            return SceneChange.Whole;
        }

        if (boxes.Count == 0)
        {
            return SceneChange.None;
        }

        long area = 0;
        foreach (var box in boxes)
        {
            area += box.Area;
        }

        if (area > WholeShare * screenWidth * screenHeight)
        {
            boxes.Clear();
            return SceneChange.Whole;
        }

        return SceneChange.Boxes;
    }

    /// <summary>The view-projection the renderer draws with, in its mirrored space, for row vectors.</summary>
    internal static Matrix4x4 ViewProjection(in RenderView view, int screenWidth, int screenHeight)
    {
        var eye = RenderSpace.Point(view.Position);
        var look = Matrix4x4.CreateLookAt(eye, RenderSpace.Point(view.Position + view.Forward), RenderSpace.Direction(view.Up));
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var lens = Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180f, aspect, Math.Max(view.Near, 1e-4f), Math.Max(view.Far, view.Near + 1e-3f));
        return look * lens;
    }

    /// <summary>The screen box of a box in an object's space, or the whole screen when part of it is behind the eye.</summary>
    internal static ScreenBox Project(Vector3 min, Vector3 max, in Matrix4x4 toClip, int screenWidth, int screenHeight)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        var top = float.MaxValue;
        var bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(point, toClip);
            if (clip.W < 1e-3f)
            {
                return ScreenBox.Whole(screenWidth, screenHeight);
            }

            var x = ((clip.X / clip.W) + 1f) * 0.5f * screenWidth;
            var y = (1f - (clip.Y / clip.W)) * 0.5f * screenHeight;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }

        var box = new ScreenBox(
            (int)MathF.Floor(Math.Clamp(left, -1f, screenWidth + 1f)),
            (int)MathF.Floor(Math.Clamp(top, -1f, screenHeight + 1f)),
            (int)MathF.Ceiling(Math.Clamp(right, -1f, screenWidth + 1f)),
            (int)MathF.Ceiling(Math.Clamp(bottom, -1f, screenHeight + 1f)));
        return box.Grown(Margin, screenWidth, screenHeight);
    }

    private void Track(object key, ulong print, bool wholeChanged)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out var existed);
        entry.Seen = stamp;
        if (existed && entry.Print == print && !wholeChanged)
        {
            return;
        }

        // Only what changed is measured again; the old box changes as much as the new one.
        var box = BoxOf(key);
        if (existed)
        {
            Add(entry.Box);
        }

        Add(box);
        entry.Print = print;
        entry.Box = box;
    }

    private ScreenBox BoxOf(object key) => key switch
    {
        Renderer renderer and not LineRenderer => MeshBox(renderer),
        LineRenderer line => LineBox(line),
        ParticleSystem system => ParticleBox(system),
        _ => ScreenBox.Whole(width, height),
    };

    private void Add(ScreenBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            var other = boxes[i];
            var joined = other.Union(box);

            // Boxes that touch, or that would waste little as one, are drawn as one.
            if (other.Overlaps(box) || joined.Area <= (other.Area + box.Area) * 3 / 2)
            {
                boxes.RemoveAt(i);
                Add(joined);
                return;
            }
        }

        boxes.Add(box);
        if (boxes.Count > MostBoxes)
        {
            var all = ScreenBox.Empty;
            foreach (var each in boxes)
            {
                all = all.Union(each);
            }

            boxes.Clear();
            boxes.Add(all);
        }
    }

    private ScreenBox MeshBox(Renderer renderer)
    {
        var mesh = MeshOf(renderer);
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return ScreenBox.Empty;
        }

        var world = renderer.Transform.LocalToWorldMatrix;
        var toClip = world * RenderSpace.Mirror * viewProjection;
        var (min, max) = mesh.GetBounds();
        if (renderer is SkinnedMeshRenderer { DeformedMesh: { } bent } && !ReferenceEquals(bent, mesh))
        {
            var (bentMin, bentMax) = bent.GetBounds();
            min = Vector3.Min(min, bentMin);
            max = Vector3.Max(max, bentMax);
        }

        var box = Project(min, max, toClip, width, height);
        if (renderer.CastShadows && renderer.Engine.Rendering.Shadows is { } ground)
        {
            box = box.Union(ShadowBox(renderer, mesh, ground.Height));
        }

        return box;
    }

    /// <summary>The square the renderer lays the soft shadow of a caster in, a little wider for its rim.</summary>
    private ScreenBox ShadowBox(Renderer renderer, Mesh mesh, float groundHeight)
    {
        var light = renderer.Engine.Rendering.MainLight?.Direction ?? SceneRenderer.DefaultLightDirection;
        var (centre, half, _) = SceneRenderer.ShadowSquare(renderer.Transform, mesh, groundHeight, light);
        var radius = (MathF.Abs(half) * 1.1f) + 0.02f;
        var reach = new Vector3(radius, 0.02f, radius);
        return Project(centre - reach, centre + reach, RenderSpace.Mirror * viewProjection, width, height);
    }

    private ScreenBox LineBox(LineRenderer line)
    {
        var count = line.PositionCount;
        if (count < 2)
        {
            return ScreenBox.Empty;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var point = line.GetWorldPosition(i);
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }

        var half = new Vector3(MathF.Max(line.StartWidth, line.EndWidth) / 2);
        return Project(min - half, max + half, RenderSpace.Mirror * viewProjection, width, height);
    }

    private ScreenBox ParticleBox(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
        {
            return ScreenBox.Empty;
        }

        var local = system.WorldSpace ? Matrix4x4.Identity : system.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var grow = MathF.Max(1f, system.EndSizeFactor);
        foreach (ref readonly var particle in particles)
        {
            var centre = system.WorldSpace ? particle.Position : Vector3.Transform(particle.Position, local);
            var half = new Vector3(particle.Size * grow);
            min = Vector3.Min(min, centre - half);
            max = Vector3.Max(max, centre + half);
        }

        return Project(min, max, RenderSpace.Mirror * viewProjection, width, height);
    }

    private static ulong WholePrint(Engine engine, in RenderView view, int screenWidth, int screenHeight)
    {
        var print = new Print();
        print.Add(screenWidth);
        print.Add(screenHeight);
        print.Add(view.Position);
        print.Add(view.Rotation.X);
        print.Add(view.Rotation.Y);
        print.Add(view.Rotation.Z);
        print.Add(view.Rotation.W);
        print.Add(view.FieldOfView);
        print.Add(view.Near);
        print.Add(view.Far);
        print.Add(view.Background);
        var rendering = engine.Rendering;
        if (rendering.Sky is { } sky)
        {
            print.Add(sky.Top);
            print.Add(sky.Bottom);
        }

        if (rendering.MainLight is { } light)
        {
            print.Add(light.Direction);
            print.Add(light.Color);
            print.Add(light.Intensity);
        }

        print.Add(rendering.AmbientColor);
        print.Add(rendering.FlashesOff ? 1 : 2);
        if (rendering.Shadows is { } ground)
        {
            print.Add(ground.Height);
            print.Add(ground.Color);
        }

        var fades = rendering.Fades;
        print.Add(fades.Count);
        for (var i = 0; i < fades.Count; i++)
        {
            var fade = fades[i];
            print.Add(fade.Progress);
            print.Add(fade.Color);
            if (fade.Material is { } material)
            {
                print.Add(material);
            }
        }

        return print.Value;
    }

    private static ulong MeshPrint(Renderer renderer)
    {
        var print = new Print();
        var mesh = MeshOf(renderer);
        print.Add(RuntimeHelpers.GetHashCode(mesh));
        print.Add(mesh?.Version ?? -1);
        if (renderer is SkinnedMeshRenderer { DeformedMesh: { } bent })
        {
            print.Add(RuntimeHelpers.GetHashCode(bent));
            print.Add(bent.Version);
        }

        print.Add(renderer.Transform.LocalToWorldMatrix);
        print.Add(renderer.CastShadows ? 1 : 2);
        print.Add(renderer.SortingOrder);
        var materials = renderer.SharedMaterials;
        print.Add(materials.Count);
        for (var i = 0; i < materials.Count; i++)
        {
            print.Add(materials[i]);
        }

        return print.Value;
    }

    private static ulong LinePrint(LineRenderer line)
    {
        var print = new Print();
        var count = line.PositionCount;
        print.Add(count);
        for (var i = 0; i < count; i++)
        {
            print.Add(line.GetWorldPosition(i));
        }

        print.Add(line.Loop ? 1 : 2);
        print.Add(line.StartWidth);
        print.Add(line.EndWidth);
        print.Add(line.StartColor);
        print.Add(line.EndColor);
        print.Add(line.SharedMaterial?.Color ?? Color.White);
        return print.Value;
    }

    private static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer meshRenderer => meshRenderer.Mesh,
        SkinnedMeshRenderer skinned => skinned.Mesh,
        _ => null,
    };

    private struct Entry
    {
        public ulong Print;
        public ScreenBox Box;
        public int Seen;
    }

    /// <summary>A running 64-bit print of the values added, in order.</summary>
    private struct Print
    {
        private ulong value;

        public readonly ulong Value => value;

        public void Add(ulong bits) => value = UiPrints.Fold(value, bits);

        public void Add(int number) => Add((ulong)(uint)number);

        public void Add(float number) => Add((ulong)BitConverter.SingleToUInt32Bits(number));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Color c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }

        public void Add(in Matrix4x4 m)
        {
            Add(new Vector3(m.M11, m.M12, m.M13));
            Add(new Vector3(m.M21, m.M22, m.M23));
            Add(new Vector3(m.M31, m.M32, m.M33));
            Add(new Vector3(m.M41, m.M42, m.M43));
            Add(new Vector3(m.M14, m.M24, m.M34));
            Add(m.M44);
        }

        /// <summary>Everything of a material the renderer reads to draw with it.</summary>
        public void Add(Material material)
        {
            Add((int)material.Shader);
            Add(material.Color);
            var floats = material.Floats;
            Add(floats.TryGetValue("_Rim", out var rim) ? rim : -1f);
            Add(floats.TryGetValue("_Gloss", out var gloss) ? gloss : -1f);
            Add(floats.TryGetValue("_Emission", out var emission) ? emission : -1f);
            Add(floats.TryGetValue(Material.ProgressProperty, out var progress) ? progress : -1f);
            Add(MaterialPulse.Amount(material));
        }
    }
}

/// <summary>How the scene's picture changed since the last frame drawn.</summary>
internal enum SceneChange
{
    /// <summary>Not at all: the picture kept is still right.</summary>
    None,

    /// <summary>Within <see cref="FrameChanges.Boxes"/> only.</summary>
    Boxes,

    /// <summary>Everywhere, or too much of it to draw by parts.</summary>
    Whole,
}
