/*
 * Gives the interface tests a live engine, a canvas and short ways to add elements and tap on
 * them. The constructor sets the screen size before it adds the canvas, and the Add helpers build
 * on one another, from object to image to button. The fixture owns the engine, so a test must
 * dispose it.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

/// <summary>An engine with a 1080×1920 screen and one canvas, plus helpers to place elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        // Engine is already set here, because property initialisers run before the constructor
        // body.
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = AddCanvas("Canvas", 0);
    }

    public Engine Engine { get; } = new();

    public Canvas Canvas { get; }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var canvas = Engine.Scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image centred at a point measured from the parent's bottom-left, anchored there.</summary>
    public Image AddImage(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var sceneObject = Engine.Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rect = sceneObject.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        return sceneObject.AddComponent<Image>();
    }

    public Button AddButton(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var image = AddImage(name, center, size, parent);
        // The button shares the object of its image, which is how tests reach that image through
        // button.Image.
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Press and release get a tick each, so they are handled in separate frames.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Engine.Input.Simulated.Press(at);
        Engine.Tick(1f / 60f);
        Engine.Input.Simulated.Release();
        Engine.Tick(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
