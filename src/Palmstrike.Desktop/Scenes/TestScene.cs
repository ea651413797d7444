using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Desktop.Scenes;

/// <summary>
/// A plain scene for checking the window: a few lit shapes and one small unlit magenta marker whose
/// screen position the program prints, so a screenshot can be checked against the camera's maths, and
/// a counter of pointer presses, printed too.
/// </summary>
public static class TestScene
{
    /// <summary>Where the marker sits in the world.</summary>
    public static readonly Vector3 MarkerPosition = new(1.1f, 1.4f, 1.5f);

    /// <summary>The marker's colour; nothing else in the scene uses it.</summary>
    public const string MarkerHex = "#FF00FF";

    public static void Build(Engine engine, GameOptions options)
    {
        _ = options;
        engine.Rendering.Sky = (Color.FromHex("#6EC3FF"), Color.FromHex("#D9F3FF"));
        SceneKit.AddCamera(engine, new Vector3(0, 2.4f, -6.5f), new Vector3(0, 0.8f, 0.5f), 55f);
        SceneKit.AddSun(engine, new Vector3(0, 35, 0) + new Vector3(50, 0, 0), new Color(0.62f, 0.66f, 0.8f));

        SceneKit.AddShape(engine, "Ground", MeshFactory.Plane(12, 12), SceneKit.Paint(engine, "ground", "#7FD77A"), Vector3.Zero);
        SceneKit.AddShape(engine, "Box", MeshFactory.Box(1.2f), SceneKit.Paint(engine, "box", "#FF6B5A"), new Vector3(-1.4f, 0.6f, 1f), new Vector3(0, 25, 0));
        SceneKit.AddShape(engine, "Ball", MeshFactory.Sphere(0.7f), SceneKit.Paint(engine, "ball", "#4DB8FF"), new Vector3(0.4f, 0.7f, 2.5f));

        var marker = SceneKit.AddShape(engine, "Marker", MeshFactory.Sphere(0.09f, 16, 8), SceneKit.Paint(engine, "marker", MarkerHex, ShaderKind.Unlit), MarkerPosition);
        marker.SceneObject.AddComponent<ScreenProbe>();
        engine.Scene.CreateObject("Pointer").AddComponent<PointerProbe>();
    }
}
