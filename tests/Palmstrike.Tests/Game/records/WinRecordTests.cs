using Corvane;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Game.Records;

/// <summary>The shipped game's win panel: the stars a win earns, "NEW BEST!" when it beats the record, and records kept across restarts.</summary>
public sealed class WinRecordTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void StarsAndBestSpeed_AreStoredShownAndKept_AcrossRestartsOfTheProgram()
    {
        // A plain swipe first, then a charged one, then a plain one again, each in a run of its own.
        var plain = Win("plain");
        Assert.True(plain.NewBest);
        Assert.Null(plain.BestLine);

        var charged = Win("charged");
        Assert.True(charged.Speed > plain.Speed, "a charged slap should beat a plain one");
        Assert.True(charged.NewBest);
        Assert.True(charged.Stars >= plain.Stars);

        var again = Win("plain");
        Assert.False(again.NewBest);
        Assert.Equal($"BEST {charged.Speed}MPH", again.BestLine);
        Assert.Equal(plain.Stars, again.Stars);

        using var engine = NewEngine();
        Assert.True(engine.GetService<LevelRecords>()!.TryGet("level01", out var record));
        Assert.Equal(new LevelRecord(charged.Speed, Math.Max(charged.Stars, again.Stars)), record);
    }

    [Theory]
    [InlineData(15, 16f, 0)]
    [InlineData(16, 16f, 1)]
    [InlineData(17, 16f, 1)]
    [InlineData(18, 16f, 2)]
    [InlineData(19, 16f, 2)]
    [InlineData(20, 16f, 3)]
    [InlineData(99, float.NaN, 0)]
    public void Stars_FollowTheMarginOverTheFigureToBeat(int shown, float toBeat, int stars)
    {
        var rating = new StarRating { twoStars = 0.1f, threeStars = 0.25f };
        Assert.Equal(stars, rating.Stars(shown, toBeat));
    }

    private Engine NewEngine() => new(new EngineOptions { FixedDeltaTime = 0.02f, DataFolder = folder.Path }.WithPublisherServices().WithLevelRecords());

    /// <summary>Plays level 1 with one attempt of the built-in player and reads the win panel as it settles.</summary>
    private (int Speed, int Stars, bool NewBest, string? BestLine) Win(string attempt)
    {
        using var engine = NewEngine();
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        var scene = GameScene.Start(engine, new GameStart { Level = 1 });
        var player = AutoPlayer.Attach(engine, scene);
        player.Plan = AutoPlayer.ParsePlan(attempt);
        var panel = scene.Object(GameAssetIds.Objects.WinPanel);
        var record = panel.GetComponent<WinPanelRecord>()!;
        for (var frame = 0; frame < 3000 && !(panel.ActiveSelf && record.IsSettled); frame++)
        {
            // The player would press NEXT at once: it stops as the panel comes.
            player.Enabled &= !panel.ActiveSelf;
            engine.Tick(1f / 60f);
        }

        Assert.True(panel.ActiveSelf, $"the {attempt} attempt should win level 1");
        var stars = record.stars.Count(s => s.ActiveSelf && s.Transform.LocalScale.X > 0.99f);
        var best = scene.Object("winBest");
        var speed = LevelRecordKeeper.ShownSpeed(scene.Asset(GameAssetIds.CurrentSpeed).Value);
        Assert.Equal($"{speed}MPH", scene.Object("winReached").GetComponent<TextLabel>()!.Text);
        return (speed, stars, record.newBest.ActiveSelf, best.ActiveSelf ? best.GetComponent<TextLabel>()!.Text : null);
    }
}
