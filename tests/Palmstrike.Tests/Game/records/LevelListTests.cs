using System.Numerics;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Records;

/// <summary>The pause menu's level list in the shipped game, driven with the pointer as a player would.</summary>
public sealed class LevelListTests : IDisposable
{
    private readonly MainSceneFixture game = new(new GameStart { Level = 5 });

    public void Dispose() => game.Dispose();

    private LevelList List => game.Scene.Object(GameAssetIds.Objects.LevelList).GetComponent<LevelList>()!;

    private ScrollView View => game.Scene.Object("levelListView").GetComponent<ScrollView>()!;

    [Fact]
    public void ALevelChosenFromTheList_Plays_AndItsNextGoesBackToTheLevelThatWasNext_WithTheStoredProgressUntouched()
    {
        OpenList();
        Assert.Equal(MainSceneFixture.LevelCount, List.RowButtons.Count);
        Assert.Equal(("LevelIndex", 4, 5), Stored());

        // A level not reached yet cannot be chosen.
        Click(Row(7));
        game.Tick(30);
        Assert.Equal(-1, List.ChosenIndex);

        Click(Row(2));
        game.TickUntil(() => game.Level?.DataId == "level02" && !Covered());
        Assert.Equal("LEVEL 2", game.Scene.Object("levelLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(("LevelIndex", 4, 5), Stored());

        // The pause menu's restart builds the chosen level again, and stores nothing.
        game.Asset(GameAssetIds.ReloadLevel).Raise();
        var rebuilt = game.Level;
        game.TickUntil(() => game.Level is { DataId: "level02" } level && !ReferenceEquals(level, rebuilt));
        Assert.Equal(("LevelIndex", 4, 5), Stored());

        // NEXT after the chosen level: the level that was next before, with its number.
        game.Asset(GameAssetIds.LevelFadeCovered).Raise();
        game.TickUntil(() => game.Level?.DataId == "level05");
        Assert.Equal((4, 5), (game.Asset(GameAssetIds.CurrentLevel).Value, game.Asset(GameAssetIds.LevelsPlayed).Value));
        Assert.Equal(("LevelIndex", 4, 5), Stored());

        // And the progress goes on from there as ever.
        game.Asset(GameAssetIds.LevelFadeCovered).Raise();
        game.TickUntil(() => game.Level?.DataId == "level06");
        Assert.Equal(("LevelIndex", 5, 6), Stored());
    }

    [Fact]
    public void TheList_ScrollsByWheelAndByDrag_AndADragThatStartsOnARowChoosesNothing()
    {
        OpenList();
        var start = View.Position;

        // Wheel towards the player: further down the list; away: back up.
        game.Engine.Input.Simulated.MoveTo(View.GetComponent<RectTransform>()!.ScreenRect.Center);
        game.Engine.Input.Simulated.Scroll(-2f);
        game.Tick(40);
        Assert.True(View.Position > start + 100f, $"the wheel should scroll down (from {start} to {View.Position})");
        game.Engine.Input.Simulated.Scroll(40f);
        game.Tick(40);
        Assert.Equal(0f, View.Position);

        // A drag up from the first row pulls the list up under the finger, and lets the row go.
        var from = Row(1).ScreenRect.Center;
        var pointer = game.Engine.Input.Simulated;
        pointer.Press(from);
        game.Tick();
        for (var step = 1; step <= 20; step++)
        {
            pointer.MoveTo(from + new Vector2(0f, step * 12f));
            game.Tick();
        }

        pointer.Release();
        game.Tick();
        Assert.True(View.Position > 150f, $"the drag should scroll the list (to {View.Position})");
        Assert.Equal(-1, List.ChosenIndex);
        Assert.True(game.Asset(GameAssetIds.PauseIsOpen).Value);

        // The first row is out of the window now: where it was, the pointer cannot reach it.
        var hidden = Row(1);
        var above = hidden.ScreenRect.Center;
        Assert.False(View.GetComponent<RectTransform>()!.ContainsScreenPoint(above));
        Assert.NotSame(hidden.SceneObject.GetComponent<Button>(), UiSystem.ButtonFor(game.Engine.Ui.Raycast(above)));
    }

    [Fact]
    public void TheKeys_WalkTheRows_TheListScrollsToTheFocusedOne_AndEnterPlaysIt()
    {
        OpenList();
        var focus = game.Scene.Object("keyboardFocus").GetComponent<KeyboardFocus>()!;
        Assert.Equal("Back Button", focus.Focused?.SceneObject.Name);

        // Up from BACK reaches the rows, and on up to the first, which the list scrolls into its window.
        for (var press = 0; press < MainSceneFixture.LevelCount + 2; press++)
        {
            game.Engine.Input.PressKeys(NavigationKeys.Up);
            game.Tick(2);
        }

        Assert.Same(List.RowButtons[0], focus.Focused);
        Assert.Equal(0f, View.Position);

        game.Engine.Input.PressKeys(NavigationKeys.Confirm);
        game.TickUntil(() => game.Level?.DataId == "level01" && !Covered());
        Assert.Equal(("LevelIndex", 4, 5), Stored());
    }

    private (string Key, int Index, int Played) Stored() =>
        ("LevelIndex", game.Engine.Settings.GetInt("LevelIndex"), game.Engine.Settings.GetInt("LevelIndexPlayed"));

    private bool Covered() => game.Scene.Object("uncoverOnLoad").ActiveSelf;

    private RectTransform Row(int number) => List.RowButtons[number - 1].GetComponent<RectTransform>()!;

    private void OpenList()
    {
        game.TickUntil(() => game.Level?.DataId == "level05" && game.Engine.Time.Time > 1.5f);
        Click(game.Scene.Object("pauseButton").GetComponent<RectTransform>()!);
        game.Tick(30);
        Click(game.Scene.Object("levelsButton").GetComponent<RectTransform>()!);
        game.Tick(30);
        Assert.True(game.Scene.Object(GameAssetIds.Objects.LevelList).ActiveSelf);
    }

    private void Click(RectTransform target)
    {
        var pointer = game.Engine.Input.Simulated;
        pointer.Press(target.ScreenRect.Center);
        game.Tick();
        pointer.Release();
        game.Tick();
    }
}
