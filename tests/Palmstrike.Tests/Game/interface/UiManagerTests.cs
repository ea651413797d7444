/*
 * Tests UiManager alone through a HudFixture, which supplies the labels, bubble, arrow and events
 * without a playable level. LoadLevel, SlapAt and the Win and Lose events stand for the stages of
 * a level, and a test calls them in that order. The HUD answers each event at once, except for the
 * bubble's growth, which needs ticks. The arrow tests place a win area and a target and check the
 * pose after a load.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Tests.Game.Interface;

public sealed class UiManagerTests
{
    [Theory]
    [InlineData(25.5f, "25.5MPH")]
    [InlineData(30f, "30MPH")]
    [InlineData(12.25f, "12.25MPH")]
    public void LevelLoad_ResetsTheHud_AndShowsTheSpeedToWin(float speedToWin, string shown)
    {
        using var hud = new HudFixture();
        hud.Settings.speedToWin = speedToWin;
        // The HUD is dirtied first, so the checks prove that loading resets it and do not just
        // find its starting state.
        hud.Bubble.Transform.LocalScale = Vector3.One;
        hud.ArrowImage.Color = Color.Red;
        hud.SpeedLabel.Text = "99MPH";

        hud.LoadLevel();

        Assert.False(hud.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, hud.Bubble.Transform.LocalScale);
        Assert.Equal(Color.White, hud.ArrowImage.Color);
        Assert.Equal(string.Empty, hud.SpeedLabel.Text);
        // The speed to win is shown as it is, with its decimals; only the measured speed is
        // rounded.
        Assert.Equal(shown, hud.WinSpeedLabel.Text);
    }

    /// <summary>
    /// Rounding is always upwards, and whole numbers stay as they are: 17.2 gives 18 but 17 gives
    /// 17.
    /// </summary>
    [Theory]
    [InlineData(17.2f, "18MPH")]
    [InlineData(17f, "17MPH")]
    [InlineData(12.1f, "13MPH")]
    [InlineData(1f, "1MPH")]
    [InlineData(0f, "0MPH")]
    [InlineData(199.5f, "200MPH")]
    [InlineData(612.3f, "613MPH")]
    public void Slap_ShowsTheSpeedRoundedUp(float measured, string shown)
    {
        using var hud = new HudFixture();
        hud.LoadLevel();
        var colourBefore = hud.SpeedLabel.Color;

        hud.SlapAt(measured);

        Assert.Equal(shown, hud.SpeedLabel.Text);
        // A slap writes only the text; the colour belongs to the verdict that follows.
        Assert.Equal(colourBefore, hud.SpeedLabel.Color);
    }

    [Fact]
    public void Win_TurnsOnlyTheSpeedGreen()
    {
        using var hud = new HudFixture();
        hud.LoadLevel();
        hud.SlapAt(21f);

        hud.Win.Raise();
        // Enough ticks for a bubble to have grown, had the win started one by mistake.
        hud.Tick(30);

        Assert.Equal(Color.Green, hud.SpeedLabel.Color);
        Assert.Equal("21MPH", hud.SpeedLabel.Text);
        Assert.False(hud.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, hud.Bubble.Transform.LocalScale);
        Assert.Equal(Color.White, hud.ArrowImage.Color);
        Assert.Equal(string.Empty, hud.LoseLabel.Text);
    }

    [Fact]
    public void Lose_GrowsTheBubbleOverOneSecond_WithTheLevelsMessage_AndTurnsSpeedAndArrowRed()
    {
        using var hud = new HudFixture();
        hud.LoadLevel();
        hud.SlapAt(12f);

        hud.Lose.Raise();

        Assert.True(hud.Bubble.ActiveSelf);
        // The bubble is active at once but still at zero scale, since growth begins with the next
        // tick.
        Assert.Equal(Vector3.Zero, hud.Bubble.Transform.LocalScale);
        Assert.Equal("Too slow!", hud.LoseLabel.Text);
        Assert.Equal(hud.Settings.loseStringColor, hud.LoseLabel.Color);
        Assert.Equal(Color.Red, hud.SpeedLabel.Color);
        Assert.Equal(Color.Red, hud.ArrowImage.Color);

        // Ten ticks are half of the one-second growth, so the scale should equal the default
        // easing curve at 0.5.
        hud.Tick(10);
        var midway = Easing.Evaluate(hud.Engine.Tweens.DefaultEase, 0.5f);
        // Guards the check below: a curve already at 0 or 1 halfway could not tell gradual growth
        // from a jump.
        Assert.InRange(midway, 0.01f, 0.99f);
        VectorAssert.Near(new Vector3(midway), hud.Bubble.Transform.LocalScale);

        hud.Tick(10);
        VectorAssert.Near(Vector3.One, hud.Bubble.Transform.LocalScale);
        hud.Tick(5);
        // After the end of the growth the scale must be exactly one, not merely close to it.
        Assert.Equal(Vector3.One, hud.Bubble.Transform.LocalScale);
    }

    [Fact]
    public void LoseThenRestart_ResetsArrowAndText_ButTheSpeedStaysRedUntilTheNextVerdict()
    {
        using var hud = new HudFixture();
        hud.LoadLevel();
        hud.SlapAt(12f);
        hud.Lose.Raise();
        hud.Tick(30);

        hud.LoadLevel();

        Assert.Equal(Color.White, hud.ArrowImage.Color);
        Assert.Equal(string.Empty, hud.SpeedLabel.Text);
        Assert.False(hud.Bubble.ActiveSelf);
        // Loading clears the text but not its colour, so the next slap also appears in red until
        // its own verdict.
        Assert.Equal(Color.Red, hud.SpeedLabel.Color);

        hud.SlapAt(14.5f);
        Assert.Equal("15MPH", hud.SpeedLabel.Text);
        Assert.Equal(Color.Red, hud.SpeedLabel.Color);
    }

    [Fact]
    public void RestartBeforeTheBubbleHasGrown_KeepsItHiddenAtZeroScale()
    {
        using var hud = new HudFixture();
        hud.LoadLevel();
        hud.Lose.Raise();
        // Eight of about twenty ticks, so the bubble is still growing when the level reloads.
        hud.Tick(8);

        hud.LoadLevel();
        // Together with the eight before, these would have finished the old growth. A scale of
        // zero therefore shows that loading stopped it.
        hud.Tick(20);

        Assert.False(hud.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, hud.Bubble.Transform.LocalScale);

        // The next loss still grows it in full.
        hud.Lose.Raise();
        hud.Tick(25);
        Assert.Equal(Vector3.One, hud.Bubble.Transform.LocalScale);
    }

    [Fact]
    public void Arrow_TargetToTheRight_LooksTowardPlusX()
    {
        var tilted = EulerMath.FromEuler(30f, 45f, 10f);
        // The offset from win area to target is (5, 0, 4). Its depth is dropped, which leaves
        // plain +X, and the tilted start must not show in the result.
        using var hud = new HudFixture(new Vector3(1f, 2f, 0f), new Vector3(6f, 2f, 4f), tilted);

        hud.LoadLevel();

        VectorAssert.Near(Vector3.UnitX, hud.Arrow.Forward);
        VectorAssert.Near(Vector3.UnitY, hud.Arrow.Up);
    }

    [Fact]
    public void Arrow_TargetStraightBelow_TakesAQuarterTurnAboutY_AndPointsDown()
    {
        using var hud = new HudFixture(new Vector3(2f, 3f, 0f), new Vector3(2f, -4f, 1f));

        hud.LoadLevel();

        // The offset (0, -7, 1) has no sideways part, so the turn about Y is not settled by the
        // direction alone and is checked separately.
        Assert.Equal(90f, hud.Arrow.EulerAngles.Y, 3);
        VectorAssert.Near(-Vector3.UnitY, hud.Arrow.Forward);
    }

    [Fact]
    public void Arrow_TargetLevelWithTheWinArea_KeepsItsStartingPose()
    {
        var start = EulerMath.FromEuler(0f, 0f, 30f);
        // The two points differ only in depth, so nothing is left to point along once it is
        // dropped, and the arrow keeps its rotation.
        using var hud = new HudFixture(new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 5f), start);

        hud.LoadLevel();

        Assert.InRange(EulerMath.Angle(start, hud.Arrow.Rotation), 0f, 0.01f);
    }

    [Fact]
    public void Arrow_FollowsTheTargetOfEachLevelLoad()
    {
        using var hud = new HudFixture();
        hud.LoadLevel();

        // Moved between two loads, so the second one has to read the target's position again and
        // not reuse the first.
        hud.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position = new Vector3(-3f, 3f, 0f);
        hud.LoadLevel();

        VectorAssert.Near(Vector3.Normalize(new Vector3(-1f, 1f, 0f)), hud.Arrow.Forward);
    }
}
