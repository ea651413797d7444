/*
 * Checks the text UpdateLabelBehaviour writes into its TextLabel when it is told to show or hide.
 * Each test gets its component from Label, which attaches a TextLabel to the same scene object and
 * then applies the test's own settings; the test calls ShowLabel or HideLabel and reads the text
 * back. xUnit builds a new instance per case, so the engine is requested afresh each time.
 */
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Interface;

public sealed class UpdateLabelBehaviourTests : IDisposable
{
    private readonly Engine engine = GameTestKit.QuietEngine();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A null word counts as empty, yet the separating space stays, so level 3 reads " 3".
    /// </summary>
    [Theory]
    [InlineData("Stage", 12, "Stage 12")]
    [InlineData(null, 3, " 3")]
    public void ShowLabel_WritesTheWordAndTheLevelNumber(string? word, int level, string shown)
    {
        var levelPlaying = engine.Assets.Create<IntVariable>("levelsPlayed");
        levelPlaying.Value = level;
        var label = Label(l =>
        {
            l.levelPlaying = levelPlaying;
            l.prependLabel = word!;
        });

        label.ShowLabel();

        Assert.Equal(shown, label.label.Text);
    }

    [Fact]
    public void ShowLabel_WithTheDefaultWord_ReadsLevel7()
    {
        var levelPlaying = engine.Assets.Create<IntVariable>("levelsPlayed");
        levelPlaying.Value = 7;
        var label = Label(l => l.levelPlaying = levelPlaying);

        label.ShowLabel();

        Assert.Equal("level 7", label.label.Text);
    }

    [Fact]
    public void ShowLabel_WithoutTheVariable_LogsOneErrorPerCall_AndShowsTheFault()
    {
        // levelPlaying stays unset, and the two calls must give two log entries: a repeated fault
        // is not merged into one.
        var label = Label(_ => { });

        label.ShowLabel();
        label.ShowLabel();

        Assert.Equal("Error:nullRef", label.label.Text);
        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("levelPlaying", e.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "level 4")]
    public void HideLabel_EmptiesTheLabelOnlyWhenAskedTo(bool hide, string left)
    {
        var levelPlaying = engine.Assets.Create<IntVariable>("levelsPlayed");
        levelPlaying.Value = 4;
        var constant = new BoolConstant { Value = hide };
        var label = Label(l =>
        {
            l.levelPlaying = levelPlaying;
            l.isToHideAtLevelEnd = constant;
        });
        // Fills the label with "level 4" first; otherwise the false case could not tell kept text
        // from text never written.
        label.ShowLabel();

        label.HideLabel();

        Assert.Equal(left, label.label.Text);
    }

    private UpdateLabelBehaviour Label(Action<UpdateLabelBehaviour> configure) =>
        engine.Spawn<UpdateLabelBehaviour>("Level Label", l =>
        {
            // The label is attached before configure runs, so a test's settings are applied to a
            // component that already has it.
            l.label = l.SceneObject.AddComponent<TextLabel>();
            configure(l);
        });
}
