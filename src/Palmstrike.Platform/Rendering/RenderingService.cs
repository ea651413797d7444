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
    private readonly Dictionary<string, Mesh> namedMeshes = new(StringComparer.Ordinal);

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

    /// <summary>Hit flashes (<see cref="MaterialPulse"/>) are not drawn: the player asked for less motion on screen.</summary>
    public bool FlashesOff { get; set; }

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

    /// <summary>The meshes scene data can name (<see cref="MeshFilter.MeshName"/>), by name.</summary>
    public IReadOnlyDictionary<string, Mesh> NamedMeshes => namedMeshes;

    /// <summary>Makes a mesh built by code nameable from scene data; a mesh already under that name is replaced.</summary>
    public Mesh AddMesh(string name, Mesh mesh)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(mesh);
        namedMeshes[name] = mesh;
        MeshNamesVersion++;
        return mesh;
    }

    /// <summary>Goes up whenever a mesh is named, so lookups that failed or went stale are tried again.</summary>
    internal int MeshNamesVersion { get; private set; }

    public bool TryGetMesh(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Mesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(name);
        return namedMeshes.TryGetValue(name, out mesh);
    }

    /// <summary>The named mesh, or null after one error line that says which names exist.</summary>
    internal Mesh? FindMesh(string name, object requester)
    {
        if (namedMeshes.TryGetValue(name, out var mesh))
        {
            return mesh;
        }

        var known = namedMeshes.Count == 0 ? "none is registered" : "known: " + string.Join(", ", namedMeshes.Keys.Order(StringComparer.Ordinal));
        engine.Log.Error($"{requester}: there is no mesh named '{name}' ({known}).");
        return null;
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

    /// <summary>
    /// Advances every playing particle system by the frame's scaled time. A system that throws is
    /// reported as a component hook is, by its object's name, and stopped with its particles cleared;
    /// the others, and the frame, go on.
    /// </summary>
    internal void Update()
    {
        var deltaTime = engine.Time.FrameDeltaTime;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var system = particleSystems[i];
            try
            {
                system.Simulate(deltaTime);
            }
            catch (Exception exception)
            {
                engine.ReportHookFailure(system, "Simulate", exception);
                system.Stop(withChildren: false, clear: true);
            }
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
