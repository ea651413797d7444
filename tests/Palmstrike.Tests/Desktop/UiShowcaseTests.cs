/*
 * Builds the showcase page in an engine without a window, checks its icons, text sizes and error
 * count, and then clicks its play button through the simulated pointer.
 */
using System.Numerics;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Desktop;

public sealed class UiShowcaseTests
{
    [Fact]
    public void Showcase_ShowsEveryIconAndThreeTextSizes_AndItsPlayButtonCountsClicks()
    {
        using var engine = new Engine();
        engine.Log.Capture = true;
        var root = UiShowcase.Build(engine);
        engine.TickFrames(5, 1f / 60f);

        var images = root.GetComponentsInChildren<Image>();
        // Assert.Subset takes the larger set first: the page may show other sprites too, but no
        // icon may be missing from it.
        Assert.Subset(images.Select(i => i.Sprite).ToHashSet(), GameIcons.For(engine).All.Cast<Sprite?>().ToHashSet());
        Assert.True(root.GetComponentsInChildren<TextLabel>().Select(t => t.FontSize).Distinct().Count() >= 3);
        Assert.Equal(0, engine.Log.ErrorCount);

        var play = engine.Scene.Find("PlayButton")!.GetComponent<Button>()!;
        var centre = play.GetComponent<Image>()!.RectTransform.ScreenRect.Center;
        Assert.Same(play, UiSystem.ButtonFor(engine.Ui.Raycast(centre + new Vector2(60, 0))));
        engine.Input.Simulated.Press(centre + new Vector2(60, 0));
        // Press and release each get a frame of their own, so the button sees the pointer go down
        // before it comes up.
        engine.Tick(1f / 60f);
        engine.Input.Simulated.Release();
        engine.Tick(1f / 60f);
        Assert.Equal("CLICKS 1", play.GetComponentInChildren<TextLabel>()!.Text);
    }
}
