/*
 * Tests four small interface components one at a time on a quiet engine, without the shipped
 * scene. The test framework creates a new instance of the class for each case, so every case has
 * its own engine, which Dispose ends. Components are spawned with a setup callback that fills
 * their fields, and the tests then advance the engine in fixed frames of 0.05 seconds. Follower
 * and FillSetter hold the setup shared by the tests of those two components.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The interface helpers: following a world point, the overlay materials, the fill setter, the show-hide switch.</summary>
public sealed class InterfaceHelperTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The fill tests count on it: a quarter-second animation takes five frames.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly Engine engine = GameTestKit.QuietEngine();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The expected position is the distance from the screen centre divided by the canvas scale:
    /// (740 - 540) / 2 = 100. The offset is already in canvas units and is not divided, so 50 stays
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(540f, 0f, 0f, 0f)]
    [InlineData(740f, 0f, 100f, 0f)]
    [InlineData(540f, 50f, 0f, 50f)]
    [InlineData(740f, 50f, 100f, 50f)]
    public void UIScreenFromWorldTarget_OnA1080x1920CameraAtCanvasScaleTwo_PlacesTheElementFromTheScreenCentre(float pixelX, float offsetY, float expectedX, float expectedY)
    {
        var (follower, camera) = Follower(new Vector3(0f, offsetY, 0f));
        var target = engine.Scene.CreateObject("Target");
        // Projects back from a chosen pixel at depth 10, so the target is sure to appear at that
        // pixel; 960 is the middle of the 1920 height.
        target.Transform.Position = camera.ScreenToWorldPoint(new Vector3(pixelX, 960f, 10f));
        follower.SetTargetObject(target);

        engine.TickFrames(1, Frame);

        var placed = follower.rect!.AnchoredPosition;
        Assert.Equal(expectedX, placed.X, 2);
        Assert.Equal(expectedY, placed.Y, 2);
    }

    [Fact]
    public void UIScreenFromWorldTarget_FollowsANewTargetFromTheNextPlacement_AndNothingWhileUnset()
    {
        var (follower, camera) = Follower(Vector3.Zero);
        // An arbitrary position that must survive a frame, which shows that a follower without a
        // target leaves its element alone.
        follower.rect!.AnchoredPosition = new Vector2(7f, 7f);
        engine.TickFrames(1, Frame);
        Assert.Equal(new Vector2(7f, 7f), follower.rect.AnchoredPosition);

        var left = engine.Scene.CreateObject("Left");
        left.Transform.Position = camera.ScreenToWorldPoint(new Vector3(340f, 960f, 10f));
        var right = engine.Scene.CreateObject("Right");
        right.Transform.Position = camera.ScreenToWorldPoint(new Vector3(740f, 960f, 10f));
        follower.SetTargetObject(left);
        engine.TickFrames(1, Frame);
        // (340 - 540) / 2 = -100, and the second target at 740 mirrors it at +100.
        Assert.Equal(-100f, follower.rect.AnchoredPosition.X, 2);

        // The target can be given as an object or as a transform; both take effect at the next
        // frame.
        follower.SetTargetTransform(right.Transform);
        engine.TickFrames(1, Frame);
        Assert.Equal(100f, follower.rect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void WorldSpaceOverlayUI_GivesImagesThatShareAMaterialOneCopy_AndLeavesTextAlone()
    {
        var shared = new Material(ShaderKind.Unlit, Color.White);
        var textMaterial = new Material(ShaderKind.Unlit, Color.Black);
        var images = new List<Image>();
        TextLabel text = null!;
        var overlay = engine.Spawn<WorldSpaceOverlayUI>("Overlay", o =>
        {
            for (var i = 0; i < 3; i++)
            {
                var image = engine.Scene.CreateObject("Image " + i, o.SceneObject).AddComponent<Image>();
                image.Material = shared;
                images.Add(image);
            }

            // An inactive image must be treated too, otherwise it would show with the old material
            // once it is switched on.
            images[2].SceneObject.SetActive(false);
            text = engine.Scene.CreateObject("Label", o.SceneObject).AddComponent<TextLabel>();
            text.Material = textMaterial;
        });

        engine.TickFrames(1, Frame);

        var copy = images[0].Material!;
        Assert.NotSame(shared, copy);
        // One copy for all three images keeps them sharing a material, as they did before.
        Assert.All(images, i => Assert.Same(copy, i.Material));
        Assert.Equal(8, copy.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        // The shared material must stay untouched, because objects outside the overlay may use it
        // as well.
        Assert.Equal(0, shared.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        Assert.Same(textMaterial, text.Material);
        Assert.Equal(0, engine.Log.ErrorCount);
        _ = overlay;
    }

    [Fact]
    public void WorldSpaceOverlayUI_ReportsAnElementWithoutAMaterial_AndTreatsTheRest()
    {
        var material = new Material(ShaderKind.Unlit, Color.White);
        Image bare = null!;
        Image painted = null!;
        engine.Spawn<WorldSpaceOverlayUI>("Overlay", o =>
        {
            bare = engine.Scene.CreateObject("Bare", o.SceneObject).AddComponent<Image>();
            painted = engine.Scene.CreateObject("Painted", o.SceneObject).AddComponent<Image>();
            painted.Material = material;
            // Here the elements are listed explicitly, whereas the test above leaves the list
            // unset and the overlay finds the images below itself.
            o.uiElementsToApplyTo = [bare, painted];
        });

        engine.TickFrames(1, Frame);

        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
        // The bare element comes first in the list, so the painted one is treated only if the
        // overlay carries on after reporting an error.
        Assert.Equal(["WorldSpaceOverlayUI: skipping target without material Bare.Image"], errors);
        Assert.Equal(8, painted.Material!.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        Assert.Null(bare.Material);
    }

    /// <summary>
    /// The value is divided by the scale of 100 and capped at 1: 50 gives 0.5, while 150 would give
    /// 1.5 and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(150f, 1f)]
    public void ImageFillSetter_AnimatesToTheValueOverItsScale_InAQuarterSecond(float value, float expected)
    {
        var fill = FillSetter();

        fill.SetFill(value);
        // Two frames are 0.1 seconds, so the animation is still running; four more bring it to
        // 0.3, past its end at 0.25.
        engine.TickFrames(2, Frame);
        Assert.NotEqual(expected, fill.image.FillAmount);
        engine.TickFrames(4, Frame);

        Assert.Equal(expected, fill.image.FillAmount, 4);
    }

    [Fact]
    public void ImageFillSetter_ANewFillStopsTheRunningOneWhereItIs_AndRunsOnFromThere()
    {
        var fill = FillSetter();
        fill.SetFill(100f);
        engine.TickFrames(1, Frame);
        var reached = fill.image.FillAmount;
        // A wide range, since the exact value after one frame depends on the easing curve.
        Assert.InRange(reached, 0.1f, 0.7f);

        fill.SetFill(80f);
        engine.TickFrames(1, Frame);
        // The lower bound shows that the new fill starts from the value reached and does not jump
        // back to zero.
        Assert.InRange(fill.image.FillAmount, reached, 0.8f);
        engine.TickFrames(6, Frame);

        // Had the first fill kept running it would have pulled the bar to 1, so a steady 0.8 shows
        // it was stopped.
        Assert.Equal(0.8f, fill.image.FillAmount, 4);
    }

    [Fact]
    public void ImageFillSetter_WithoutTween_SetsAtOnce_AndARunningFillOverwritesIt()
    {
        var fill = FillSetter();

        fill.SetFillNoTween(30f);
        Assert.Equal(0.3f, fill.image.FillAmount, 4);

        fill.SetFill(100f);
        engine.TickFrames(1, Frame);
        // Setting the fill directly does not stop a running animation: the next frame writes over
        // the 0 and the bar still ends at 1. A caller who wants the direct value to last must not
        // have a fill in progress.
        fill.SetFillNoTween(0f);
        engine.TickFrames(6, Frame);
        Assert.Equal(1f, fill.image.FillAmount, 4);
    }

    [Fact]
    public void ToggleHideUI_ClearsItsOwnObject_AndSwitchesWholeHierarchiesOffAndBackOn()
    {
        SceneObject panel = null!;
        SceneObject hiddenChild = null!;
        var toggle = engine.Spawn<ToggleHideUI>("Switch", t =>
        {
            t.SceneObject.AddComponent<Image>();
            engine.Scene.CreateObject("Caption", t.SceneObject).AddComponent<TextLabel>();
            panel = engine.Scene.CreateObject("Panel A");
            var child = engine.Scene.CreateObject("Row", panel);
            hiddenChild = engine.Scene.CreateObject("Hidden", child);
            hiddenChild.SetActive(false);
            // The list holds the switch's own object and a separate panel, which are hidden in
            // different ways.
            t.images = [t.SceneObject, panel];
        });
        var image = toggle.GetComponent<Image>()!;
        var caption = toggle.GetComponentInChildren<TextLabel>()!;

        toggle.Toggle();
        Assert.False(toggle.state);
        // The switch's own graphics are made transparent while its object stays active, so the
        // component is not switched off along with what it hides.
        Assert.Equal((Color.Clear, Color.Clear), (image.Color, caption.Color));
        Assert.True(toggle.SceneObject.ActiveSelf);
        // ActiveSelf is checked on each object, which is stricter than switching off the root
        // alone: the children's own flags must be cleared too.
        Assert.All(Hierarchy(panel), o => Assert.False(o.ActiveSelf));

        toggle.SetState(true);
        Assert.Equal((Color.White, Color.Black), (image.Color, caption.Color));
        Assert.All(Hierarchy(panel), o => Assert.True(o.ActiveSelf));
        // This object was inactive before the first toggle and is now on: switching back turns on
        // the whole hierarchy and does not remember earlier states.
        Assert.True(hiddenChild.ActiveInHierarchy);
    }

    /// <summary>
    /// Yields the root first and then each child's subtree, depth first; an object without children
    /// yields only itself.
    /// </summary>
    private static IEnumerable<SceneObject> Hierarchy(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var below in Hierarchy(child.SceneObject))
            {
                yield return below;
            }
        }
    }

    /// <summary>
    /// Builds a 1080 by 1920 screen, a tagged main camera and a canvas at scale 2, with the
    /// follower's element below the canvas. One frame runs before returning, while the follower
    /// still has no target.
    /// </summary>
    private (UIScreenFromWorldTarget Follower, Camera Camera) Follower(Vector3 screenOffset)
    {
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        Camera camera = null!;
        var follower = engine.Spawn<UIScreenFromWorldTarget>("Element", f =>
        {
            var cameraObject = engine.Scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            camera = cameraObject.AddComponent<Camera>();
            var canvas = engine.Scene.CreateObject("Canvas").AddComponent<Canvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvas.ConstantScaleFactor = 2f;
            f.SceneObject.Transform.SetParent(canvas.Transform);
            var rect = f.SceneObject.AddComponent<RectTransform>();
            // With both anchors at the parent's middle, AnchoredPosition is measured from the
            // centre, which is what the expected values assume.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            f.screenOffset = screenOffset;
        });
        engine.TickFrames(1, Frame);
        return (follower, camera);
    }

    /// <summary>
    /// The bar starts empty with a scale of 100, so values passed to SetFill read as percentages.
    /// </summary>
    private ImageFillSetter FillSetter() => engine.Spawn<ImageFillSetter>("Bar", f =>
    {
        f.image = f.SceneObject.AddComponent<Image>();
        f.image.Type = ImageType.Filled;
        f.image.FillAmount = 0f;
        f.scaleFactor = 100f;
    });
}
