/*
 * Loads a small interface from JSON and uses it as a player would, to show that scene data alone
 * can wire up sprites, layout, a button and its click action. The test writes the JSON to a
 * content folder, loads it into an Engine, checks the pause button's properties, then taps it and
 * inspects the menu that appears.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Platform.UI;

public sealed class UiSceneDataTests
{
    /// <summary>
    /// The menu starts inactive, so the click's SetActive call has a visible effect. A value
    /// starting with @ names an asset, and the click's target #menu names an object by its id.
    /// </summary>
    private const string Scene = """
        {
          "objects": [{
            "id": "hud", "components": [{"type": "Canvas", "sortOrder": 5}],
            "children": [
              {"id": "pause", "components": [
                {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                 "anchoredPosition": [-40, -40], "sizeDelta": [160, 160]},
                {"type": "Image", "sprite": "@sprite/pause", "color": "#FFD93D", "imageType": "Simple", "preserveAspect": true},
                {"type": "Button", "transition": "SpriteSwap",
                 "spriteState": {"HighlightedSprite": null, "PressedSprite": "@sprite/play", "SelectedSprite": null, "DisabledSprite": null},
                 "onClick": [{"target": "#menu", "method": "SetActive", "argument": true}]}
              ]},
              {"id": "menu", "active": false, "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-100, -100]},
                {"type": "Image", "sprite": "@sprite/panel", "imageType": "Sliced", "color": [0, 0, 0, 0.6]},
                {"type": "CanvasGroup", "alpha": 0.9}
              ],
              "children": [{"id": "title", "components": [
                {"type": "TextLabel", "text": "PAUSED", "fontSize": 96, "alignment": "TopCenter", "effect": "Outline"}
              ]}]}
            ]
          }]
        }
        """;

    [Fact]
    public void InterfaceWrittenAsSceneData_LoadsAndWorks()
    {
        using var engine = new Engine();
        using var folder = new ContentFolder();
        // Called for its side effect: it registers the sprites under names such as sprite/pause,
        // which the loader needs to resolve the @ references.
        GameIcons.For(engine);
        new SceneLoader(engine, ComponentTypeRegistry.CreateDefault()).Load(folder.Write("hud.json", Scene));

        var pause = engine.Scene.Find("pause")!;
        var image = pause.GetComponent<Image>()!;
        Assert.Same(GameIcons.For(engine).Pause, image.Sprite);
        Assert.Equal(Color.FromHex("#FFD93D"), image.Color);
        // On a 1080 by 1920 screen, anchor and pivot at the top right with an offset of -40 put
        // that corner at (1040, 1880); subtracting the size of 160 gives (880, 1720).
        Assert.Equal(new UiRect(880, 1720, 160, 160), image.RectTransform.ScreenRect);

        // The centre of that rectangle: 880 + 80 and 1720 + 80.
        engine.Input.Simulated.Press(new Vector2(960, 1800));
        engine.Tick(1f / 60f);
        Assert.Same(GameIcons.For(engine).Play, image.ActiveSprite);
        engine.Input.Simulated.Release();
        engine.Tick(1f / 60f);

        var menu = engine.Scene.Find("menu")!;
        Assert.True(menu.ActiveSelf);
        Assert.Equal(ImageType.Sliced, menu.GetComponent<Image>()!.Type);
        var title = menu.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("PAUSED", title.Text);
        // The label sets no colour, so its alpha of 0.9 comes from the CanvasGroup on its parent,
        // the menu.
        Assert.Equal(0.9f, title.DrawColor.A, 4);
    }
}
