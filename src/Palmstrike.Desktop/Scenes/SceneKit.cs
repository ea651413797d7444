/*
 * Builds the camera, light, mesh objects and materials for scenes assembled in code. The three
 * object helpers create an object in the engine's scene, place it, and return the added component
 * rather than the object, so the caller can go on tuning it. Paint supplies the material that
 * AddShape takes.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop.Scenes;

/// <summary>Small helpers for scenes built in code.</summary>
internal static class SceneKit
{
    public static Camera AddCamera(Engine engine, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var cameraObject = engine.Scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = position;
        // Comes after the position is set, because the direction to the look-at point depends on
        // where the camera stands.
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    public static Light AddSun(Engine engine, Vector3 eulerAngles, Color ambient)
    {
        var sun = engine.Scene.CreateObject("Sun");
        sun.Transform.EulerAngles = eulerAngles;
        var light = sun.AddComponent<Light>();
        light.AmbientColor = ambient;
        return light;
    }

    /// <summary>
    /// Position, rotation and scale are local, so they count from the parent when one is given.
    /// Only one material goes in; a mesh with a second submesh needs another added to the returned
    /// renderer.
    /// </summary>
    public static MeshRenderer AddShape(Engine engine, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null, SceneObject? parent = null)
    {
        var shape = engine.Scene.CreateObject(name, parent);
        shape.Transform.LocalPosition = position;
        shape.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        shape.Transform.LocalScale = scale ?? Vector3.One;
        shape.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.Add(material);
        return renderer;
    }

    /// <summary>
    /// Registers the material in the engine's assets under the id, so callers give each material
    /// its own.
    /// </summary>
    public static Material Paint(Engine engine, string id, string hex, ShaderKind shader = ShaderKind.Lit)
    {
        var material = new Material(shader, Color.FromHex(hex));
        return engine.Assets.Add(material, id);
    }
}
