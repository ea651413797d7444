/*
 * Loads the main scene, asks StartupCover for the colour of its fade and compares that with the
 * constant Hex, so a change to either one alone fails here.
 */
using Palmstrike.Desktop.Window;
using Palmstrike.Platform.Rendering;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Desktop;

/// <summary>The cover the window shows while the first game loads must be the picture that game starts on.</summary>
public sealed class StartupCoverTests
{
    [Fact]
    public void TheCover_IsTheColourOfTheShippedContentsFade()
    {
        using var game = new MainSceneFixture();

        var fade = StartupCover.ContentColour(game.Engine);

        Assert.NotNull(fade);
        Assert.Equal(Color.FromHex(StartupCover.Hex), fade);
        Assert.True(StartupCover.Matches(fade.Value), $"the content's fade is {fade}, the cover {StartupCover.Hex}");
    }

    /// <summary>
    /// One step in a single channel, 4A (74) against 4B (75), is already a mismatch, and so is the
    /// same colour with 80 added as a fourth byte.
    /// </summary>
    [Theory]
    [InlineData("#1B2A4A", true)]
    [InlineData("#1B2A4B", false)]
    [InlineData("#1C2A4A", false)]
    [InlineData("#1B2A4A80", false)]
    [InlineData("#000000", false)]
    public void Matches_OnlyWhatDrawsToTheSameBytes(string hex, bool same) =>
        Assert.Equal(same, StartupCover.Matches(Color.FromHex(hex)));
}
