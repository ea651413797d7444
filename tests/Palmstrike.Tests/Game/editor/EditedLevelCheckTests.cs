/*
 * Runs EditedLevelCheck on level text held in memory and compares its verdict for the shipped
 * first level with that for an edited copy. The path tells the check which level is meant, while
 * the bytes passed in are what gets played. A short list of strokes replaces the full set in the
 * runs that play or try to parse a level. The failure cases cover broken text, a file outside the
 * level list and a cancelled run.
 */
using Palmstrike.Platform.SceneData;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Editor;

public sealed class EditedLevelCheckTests
{
    // Plain swipes and one charged swing from each band: enough to tell a level some stroke wins from one none can.
    private static readonly StrokePlan[] FewStrokes =
    [
        .. LevelCheck.FlickSeconds.Select(f => new StrokePlan(StrokeBand.None, 0f, f)),
        .. new[] { StrokeBand.Bottom, StrokeBand.Top, StrokeBand.Left, StrokeBand.Right }.Select(b => new StrokePlan(b, 0.8f, 0.18f)),
    ];

    private static string Level01 => Path.Combine(GameScene.ContentFolder, "levels", "level01.json");

    [Fact]
    public void TheCheck_PlaysTheEditedText_NotTheFile_AndReportsProgress()
    {
        var onDisk = File.ReadAllBytes(Level01);
        var document = LevelDocument.Parse(onDisk);
        var seen = new List<float>();
        var progress = new Recorder(seen);

        var original = EditedLevelCheck.Run(Level01, document.ToBytes(), (GameScene.DefaultWidth, GameScene.DefaultHeight), progress, strokes: FewStrokes);

        // The win area moved below the hand, where no stroke at the target passes through it.
        document.Move(document.Parts.Single(p => p.Kind == LevelPartKind.WinArea), 0, -5.5);
        // No recorder is passed this time, so the reports counted below come from the first run
        // only, one for each stroke.
        var moved = EditedLevelCheck.Run(Level01, document.ToBytes(), (GameScene.DefaultWidth, GameScene.DefaultHeight), strokes: FewStrokes);

        Assert.Equal((1, FewStrokes.Length), (original.Level.Number, original.Strokes));
        Assert.False(original.Unwinnable);
        Assert.Equal("plain swipe", original.Needs);
        Assert.True(moved.Unwinnable);
        Assert.Equal((0f, "-"), (moved.Share, moved.Needs));
        Assert.Empty(moved.WinningBands);
        Assert.Equal(onDisk, File.ReadAllBytes(Level01));
        Assert.Equal(FewStrokes.Length, seen.Count);
        // Takes the highest report, not the last one, so the check does not depend on the order in
        // which reports arrive.
        Assert.Equal(1f, seen.Max());
    }

    [Fact]
    public void ABrokenEdit_OrAFileThatIsNoLevel_FailsWithAMessage_AndACancelledCheckStops()
    {
        var broken = Assert.Throws<SceneDataException>(() => EditedLevelCheck.Run(Level01, "{\"template\": "u8.ToArray(), (540, 960), strokes: FewStrokes));
        Assert.Contains("level01.json", broken.Message, StringComparison.Ordinal);

        // This file is not in the main scene's level list, so it is refused with a different
        // exception type from the one for unreadable text.
        var notALevel = Path.Combine(GameScene.ContentFolder, "hand.template.json");
        var refused = Assert.Throws<InvalidOperationException>(() => EditedLevelCheck.Run(notALevel, File.ReadAllBytes(notALevel), (540, 960), strokes: FewStrokes));
        Assert.Contains("levelSet", refused.Message, StringComparison.Ordinal);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // GetResult rethrows the task's own exception, not an AggregateException, and ThrowsAny
        // also accepts the derived TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => EditedLevelCheck.RunAsync(Level01, File.ReadAllBytes(Level01), (540, 960), cancellation: cancelled.Token).GetAwaiter().GetResult());
    }

    // Progress<T> would post to a context; this one writes down each report as it comes.
    private sealed class Recorder(List<float> seen) : IProgress<float>
    {
        public void Report(float value)
        {
            // List<T> is not made for concurrent writes, so the lock keeps the count right if
            // reports come from several threads.
            lock (seen)
            {
                seen.Add(value);
            }
        }
    }
}
