/*
 * Follows the alpha of a cover image while FadeManager runs its fades, and records when events and
 * callbacks arrive. The constructor spawns the fader with a clear cover and a 0.5 second duration
 * held in a variable, then ticks once before the test body starts. Frames last 0.05 seconds, so a
 * one-way fade of the default duration takes ten and a full FadeComplete twenty. Some subscribers
 * store the alpha at the moment of the event, so one list proves both count and timing.
 */
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Interface;

/// <summary>The alpha fader on the real frame loop: its fades' timing, and when its events and callbacks come.</summary>
public sealed class FadeManagerTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly FloatVariable duration;
    private readonly FadeManager fader;
    private readonly Image image;

    public FadeManagerTests()
    {
        duration = engine.Float("fadeDuration", 0.5f);
        // A readonly field cannot be assigned inside a lambda, so the image passes through this
        // local.
        Image cover = null!;
        fader = engine.Spawn<FadeManager>("Fade", f =>
        {
            cover = engine.Scene.CreateObject("Cover", f.SceneObject).AddComponent<Image>();
            cover.Color = new Color(0.1f, 0.2f, 0.3f, 0f);
            f.fadeImage = cover;
            f.fadeDuration = new FloatReference { Mode = ReferenceMode.Variable, Variable = duration };
        });
        image = cover;
        engine.TickFrames(1, Frame);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void FadeComplete_IsOpaqueAtTheDuration_AndClearAgainAtTwice()
    {
        fader.FadeComplete();

        engine.TickFrames(5, Frame);
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        engine.TickFrames(5, Frame);
        Assert.Equal(1f, image.Color.A, 3);
        engine.TickFrames(10, Frame);
        Assert.Equal(0f, image.Color.A, 3);

        // Only the alpha moves.
        Assert.Equal((0.1f, 0.2f, 0.3f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Fact]
    public void FadeComplete_TakesTheDurationOfItsMidpointForTheFadeBack()
    {
        fader.FadeComplete();
        engine.TickFrames(9, Frame);
        // Changed one frame before the midpoint, so the way back takes 1 second, or 20 frames: ten
        // reach about half, and eleven more finish with one to spare.
        duration.Value = 1f;
        engine.TickFrames(1, Frame);
        Assert.Equal(1f, image.Color.A, 3);

        engine.TickFrames(10, Frame);
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        engine.TickFrames(11, Frame);
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void EventBetween_IsRaisedOnce_WhileTheScreenIsCovered()
    {
        var between = engine.Event("between");
        var alphas = new List<float>();
        between.Subscribe(() => alphas.Add(image.Color.A));

        fader.FadeCompleteWithEventBetween(between);
        engine.TickFrames(30, Frame);

        Assert.Equal([1f], alphas);
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void EventAfter_ComesOnceTheScreenIsClearAgain()
    {
        var after = engine.Event("after");
        var alphas = new List<float>();
        after.Subscribe(() => alphas.Add(image.Color.A));

        fader.FadeCompleteWithEventAfter(0.25f, after);
        // Each way takes 0.25 s, or five frames; here the cover has just closed, and the ten that
        // follow pass the clear point at frame ten.
        engine.TickFrames(5, Frame);
        Assert.Empty(alphas);
        engine.TickFrames(10, Frame);

        Assert.Equal([0f], alphas);
    }

    [Fact]
    public void FadeInWithEventAndCallback_RaisesTheEventBeforeTheCallback()
    {
        var over = engine.Event("over");
        var order = new List<string>();
        over.Subscribe(() => order.Add("event"));

        fader.FadeIn(0.2f, over, () => order.Add("callback"));
        // The fade lasts four frames, so nothing has arrived after three and both have by six.
        engine.TickFrames(3, Frame);
        Assert.Empty(order);
        engine.TickFrames(3, Frame);

        Assert.Equal(["event", "callback"], order);
    }

    [Fact]
    public void FadeOut_WithNoCallback_JustFades()
    {
        // The cast picks the overload taking a callback. A fade out ends opaque here.
        fader.FadeOut((Action?)null);
        engine.TickFrames(12, Frame);

        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void StartFaded_MakesTheImageOpaqueFromTheFirstFrame_WhateverItsAlphaInTheScene()
    {
        Image cover = null!;
        var second = engine.Spawn<FadeManager>("Second Fade", f =>
        {
            cover = engine.Scene.CreateObject("Cover", f.SceneObject).AddComponent<Image>();
            cover.Color = new Color(0f, 0f, 0f, 0.2f);
            f.fadeImage = cover;
            f.startFaded = true;
        });

        engine.TickFrames(1, Frame);

        Assert.Equal(1f, cover.Color.A);
        // The constructor's fader was spawned first, so the newer one has taken its place as
        // Instance.
        Assert.Same(second, FadeManager.Instance);
    }
}
