/*
 * Sets up an engine, log and scene for one test, then lets the test advance physics by hand. Tests
 * place static boxes and moving balls through the helpers, call Steps, and read the results from
 * the objects. Disposing the fixture disposes the engine, so nothing from its scene should be used
 * afterwards.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

/// <summary>Builds small physics scenes on a headless engine stepping at 50 Hz.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture(bool gravity = false, bool libraryPairSet = false)
    {
        Engine = new Engine(new EngineOptions { Seed = 1, LibraryPairSet = libraryPairSet });
        Engine.Log.WriteToConsole = false;
        // Captured entries stay readable through Engine.Log.Entries, which the test of a NaN pose
        // searches.
        Engine.Log.Capture = true;
        if (!gravity)
        {
            Engine.Physics.Gravity = Vector3.Zero;
        }
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    /// <summary>
    /// Adds no Rigidbody, so the box counts as static until a test adds one.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var sceneObject = Scene.CreateObject(name);
        sceneObject.Layer = layer;
        sceneObject.Transform.Position = position;
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return sceneObject;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var sceneObject = Scene.CreateObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.AddComponent<SphereCollider>().Radius = radius;
        var body = sceneObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Zero angular drag keeps spin from fading, so tests can compare it after several steps.
        body.AngularDrag = 0;
        return body;
    }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int count) => Engine.TickFrames(count, Step);

    public void Dispose() => Engine.Dispose();
}
