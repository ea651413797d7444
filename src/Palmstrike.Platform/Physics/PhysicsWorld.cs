using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// The engine's rigid-body world, and the one place that runs a step. Stepped by the frame loop at the
/// fixed rate. Each step: pose changes made by code are pushed to the bodies, forces, gravity, drag and
/// joint drives change the velocities, the solver runs, poses are written back to the transforms, and
/// then the trigger and contact notifications of that step are delivered. The work itself is done by
/// its parts: <see cref="PhysicsRegistry"/>, <see cref="PoseSync"/>, <see cref="ForceIntegrator"/>,
/// <see cref="TouchScanner"/>, <see cref="ContactTracker"/>, <see cref="PhysicsDispatcher"/> and
/// <see cref="PhysicsQueries"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask with every layer set.</summary>
    public const int AllLayers = -1;

    private readonly World world;
    private readonly ContactTracker tracker = new();
    private readonly PhysicsRegistry registry;
    private readonly PoseSync poses;
    private readonly ForceIntegrator forces;
    private readonly TouchScanner scanner;
    private readonly PhysicsDispatcher dispatcher;
    private readonly PhysicsQueries queries;
    private readonly List<Rigidbody> broken = [];
    private bool failing;
    private bool disposed;

    internal PhysicsWorld(Engine engine, bool compactPairSet = true)
    {
        Engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,

            // Gravity is added to each body's velocity before the step, so that a change acts at once.
            Gravity = JVector.Zero,
        };
        registry = new PhysicsRegistry(world, tracker);
        world.BroadPhaseFilter = new PairFilter(registry);

        // After the filter: setting one makes the pair set afresh.
        if (compactPairSet)
        {
            CompactPairSet = PairSetSizing.TryApply(world, out var refusal);
            if (!CompactPairSet)
            {
                engine.Log.Info($"Physics: the pair set keeps the library's size ({refusal}); steps cost more but play the same.");
            }

            registry.SizeContactSets = ContactSetSizing.TryApply(world, out refusal);
            if (!registry.SizeContactSets)
            {
                engine.Log.Info($"Physics: contacts keep the library's sizes ({refusal}); a level's first touches allocate but play the same.");
            }
        }
        poses = new PoseSync(world, registry, engine.Scene, engine.Log);
        forces = new ForceIntegrator(registry);
        scanner = new TouchScanner(world, registry, tracker);
        dispatcher = new PhysicsDispatcher(engine, tracker);
        queries = new PhysicsQueries(world, registry, poses);
    }

    public Engine Engine { get; }

    /// <summary>True when the broad phase runs with the smaller pair set (see <see cref="PairSetSizing"/>).</summary>
    public bool CompactPairSet { get; }

    /// <summary>True when contacts have their room made up front (see <see cref="ContactSetSizing"/>).</summary>
    public bool SizedContactSets => registry.SizeContactSets;

    public Vector3 Gravity
    {
        get;
        set
        {
            Collider.ThrowIfInvalid(value, nameof(Gravity));
            field = value;
        }
    } = new(0, -9.81f, 0);

    /// <summary>The live bodies, for tools and debug drawing.</summary>
    public IReadOnlyList<Rigidbody> Bodies => registry.Bodies;

    /// <summary>The enabled colliders, for tools and debug drawing.</summary>
    public IReadOnlyList<Collider> Colliders => registry.Colliders;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => tracker.Step;

    /// <summary>Number of collider pairs touching or overlapping after the last step.</summary>
    public int TouchingPairCount => tracker.TouchingPairCount;

    /// <summary>
    /// Casts a ray against the enabled, non-trigger colliders on the layers in <paramref name="layerMask"/>
    /// (bit n stands for layer n) and reports the nearest hit within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not hit (a ray from the hand toward its target sees past the
    /// hand). A zero direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, hitTriggers: false, out hit);

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers: false, out hit);

    /// <summary>As the other overload; <paramref name="hitTriggers"/> lets the ray stop at triggers too.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return queries.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        registry.Closed = true;
        world.Dispose();
    }

    /// <summary>Advances the world one step and delivers contact and trigger notifications.</summary>
    internal void Step(float deltaTime)
    {
        if (disposed || !(deltaTime > 0))
        {
            return;
        }

        tracker.BeginStep();

        // An empty world still pays the broad phase's fixed cost; menus and loading frames skip it.
        if (registry.IsEmpty && tracker.IsEmpty)
        {
            return;
        }

        try
        {
            poses.PushChangedPoses();
            forces.Apply(Gravity, deltaTime);
            world.Step(deltaTime, multiThread: false);
            RemoveBrokenBodies(null);
            poses.WriteBack();
            scanner.Scan();
            tracker.EndUnseen();
            dispatcher.Dispatch();
            failing = false;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // Like a component hook that throws: the objects at fault are named and taken out of the
            // world, and the game goes on with the rest of it.
            if (RemoveBrokenBodies(exception) == 0 && !failing)
            {
                Engine.Log.Error($"Physics: the step failed: {exception.GetType().Name}: {exception.Message}; play goes on.");
            }

            failing = true;
        }
    }

    /// <summary>
    /// Takes out of the world every body whose pose or speed is no longer a number (a force or a setting
    /// the solver could not hold), reporting each by its object's name; how many there were.
    /// </summary>
    private int RemoveBrokenBodies(Exception? fault)
    {
        var bodies = registry.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is { } body && !(IsFinite(body.Position) && IsFinite(body.Velocity) && IsFinite(body.AngularVelocity)))
            {
                broken.Add(bodies[i]);
            }
        }

        var count = broken.Count;
        foreach (var body in broken)
        {
            Engine.ReportHookFailure(body, "physics step", fault ?? new ArithmeticException("its position or speed is no longer a number; it is taken out of the physics world"));
            body.Enabled = false;
        }

        broken.Clear();
        return count;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void AddBody(Rigidbody rigidbody) => registry.AddBody(rigidbody);

    internal void RemoveBody(Rigidbody rigidbody) => registry.RemoveBody(rigidbody);

    internal void AddCollider(Collider collider) => registry.AddCollider(collider);

    internal void RemoveCollider(Collider collider) => registry.RemoveCollider(collider);

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Registered && !disposed)
        {
            registry.Rebuild(collider);
        }
    }

    internal void AddJoint(ConfigurableJoint joint) => registry.AddJoint(joint);

    internal void RemoveJoint(ConfigurableJoint joint) => registry.RemoveJoint(joint);

    /// <summary>Stops (or, with <paramref name="ignore"/> false, resumes) collisions between two jointed bodies.</summary>
    internal void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore) => registry.IgnoreBodyPair(a, b, ignore);

    internal void RefreshMass(Rigidbody rigidbody) => PhysicsRegistry.RefreshMass(rigidbody);

    internal Bounds GetBounds(Collider collider) => queries.GetBounds(collider);
}
