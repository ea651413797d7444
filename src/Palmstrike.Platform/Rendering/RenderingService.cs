using System.Numerics;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// What the host draws: the enabled renderers, lights, particle systems and screen fades, kept in lists as
/// they enable and disable so drawing needs no scene search. Also advances particles once a frame.
/// </summary>
public sealed class RenderingService
{
    private readonly Engine engine;
    private readonly List<Renderer> meshRenderers = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<Light> lights = [];
    private readonly List<ScreenFade> fades = [];
    private readonly Dictionary<(MeshPrimitive, Vector3), Mesh> primitives = [];

    internal RenderingService(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Mesh and skinned-mesh renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ScreenFade> Fades => fades;

    /// <summary>The light that lights the scene: the first enabled one.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>Fill light when the scene has no light of its own.</summary>
    public Color DefaultAmbientColor { get; set; } = new(0.62f, 0.66f, 0.8f);

    /// <summary>A sky from the top colour down to the bottom one, drawn over the camera's background colour; none by default.</summary>
    public (Color Top, Color Bottom)? Sky { get; set; }

    public Color AmbientColor => MainLight?.AmbientColor ?? DefaultAmbientColor;

    /// <summary>The ground that shadows fall on, if the scene has one.</summary>
    public GroundShadows? Shadows { get; internal set; }

    /// <summary>One shared mesh per primitive shape and size, so a hundred boxes upload once.</summary>
    public Mesh GetPrimitive(MeshPrimitive primitive, Vector3 size)
    {
        if (!primitives.TryGetValue((primitive, size), out var mesh))
        {
            mesh = MeshFactory.Create(primitive, size);
            primitives.Add((primitive, size), mesh);
        }

        return mesh;
    }

    internal void Add(Renderer renderer)
    {
        if (renderer is LineRenderer line)
        {
            AddOnce(lines, line);
        }
        else
        {
            AddOnce(meshRenderers, renderer);
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer is LineRenderer line)
        {
            lines.Remove(line);
        }
        else
        {
            meshRenderers.Remove(renderer);
        }
    }

    internal void Add(ParticleSystem system) => AddOnce(particleSystems, system);

    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);

    internal void Add(Light light) => AddOnce(lights, light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ScreenFade fade) => AddOnce(fades, fade);

    internal void Remove(ScreenFade fade) => fades.Remove(fade);

    /// <summary>Advances every playing particle system by the frame's scaled time.</summary>
    internal void Update()
    {
        var deltaTime = engine.Time.FrameDeltaTime;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].Simulate(deltaTime);
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
