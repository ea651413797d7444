/*
 * Checks targets whose reaction to a win is a single switch: the watermelon swaps one object for
 * another, and the fly and the person set a bool that takes an animator from Rest to Slapped.
 * Handlers are built through TargetFixture and subscribed to the win event by hand, so a Raise
 * followed by a Tick carries the reaction to the asserted state.
 */
using Palmstrike.Platform.Animation;

namespace Palmstrike.Tests.Game.Slap;

public sealed class SimpleTargetTests : IDisposable
{
    private readonly TargetFixture level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void Watermelon_WinShowsTheSlicedOne_AndASecondWinChangesNothing()
    {
        var whole = level.Engine.Scene.CreateObject("Watermelon");
        var sliced = level.Engine.Scene.CreateObject("Sliced Watermelon");
        sliced.SetActive(false);
        var handler = level.Add<WatermelonHandler>("Melon Target", (h, _) =>
        {
            h.watermelon = whole;
            h.slicedWatermelon = sliced;
        });
        level.Win.Subscribe(handler.OnWin);

        level.Win.Raise();
        level.Tick();
        Assert.True(sliced.ActiveSelf);
        Assert.False(whole.ActiveSelf);

        level.Win.Raise();
        level.Tick();
        Assert.True(sliced.ActiveSelf);
        Assert.False(whole.ActiveSelf);
    }

    /// <summary>
    /// The parameter names must match letter for letter: one ends in "Off", the other in "off".
    /// </summary>
    [Theory]
    [InlineData("fly", "Slapped On/Off")]
    [InlineData("person", "Tolvey Slapped On/off")]
    public void AnimatedTargets_PlayTheirSlappedAnimation_OnTheWin(string target, string parameter)
    {
        // The animator sits on an object of its own, so the handler reaches it only through its
        // field.
        var animator = level.Add<Animator>("Animated Target", (a, _) => a.Controller = TargetFixture.SlappedController(parameter));
        Action onWin = target == "fly"
            ? level.Add<FlyHandler>("Fly", (h, _) => h.animator = animator).OnWin
            : level.Add<TolveyBrannHandler>("Tolvey", (h, _) => h.animator = animator).OnLevelWin;
        level.Win.Subscribe(onWin);
        // A frame before the win proves that the animator starts in Rest and leaves it because of
        // the event.
        level.Tick();
        Assert.Equal("Rest", animator.CurrentStateName);

        level.Win.Raise();
        level.Tick();

        Assert.True(animator.GetBool(parameter));
        Assert.Equal("Slapped", animator.CurrentStateName);
        Assert.Equal(0, level.Engine.Log.WarningCount);

        // A restart does not undo it.
        level.LevelLoaded.Raise();
        level.Tick(5);
        Assert.True(animator.GetBool(parameter));
    }
}
