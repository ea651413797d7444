/*
 * Runs a headless game on a private copy of the content and drives a LevelEditor over it, checking
 * after each edit both the live scene objects and the bytes of the level document. The order of
 * calls matters throughout: tick until the level exists, open the editor on its file, then bind it
 * to the running level so that parts find their live objects. The constructor does this for level
 * 5; tests that need windbreaks or sliding parts start further games on the same folder. Edits
 * stay in the document until Save, so undo can be checked against bytes taken earlier.
 */
using System.Numerics;
using System.Text;
using Palmstrike.Desktop.Editor;
using Palmstrike.Platform.Physics;
using Palmstrike.Session;
using Palmstrike.Tests.Game;
using Palmstrike.Tests.Game.Content;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Desktop.Editor;

/// <summary>The editor on a running level: what a drag does to the scene and to the file, and undoing it.</summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// Saves go into this copy, so a test can rewrite or lock a level file without touching
    /// GameScene.ContentFolder.
    /// </summary>
    private readonly ContentFolder folder = new();
    private readonly MainSceneFixture game;
    private readonly LevelEditor editor;
    /// <summary>
    /// The level file as it was before any edit. Comparing whole byte arrays also catches changes
    /// in spacing or number format that a comparison of values would miss.
    /// </summary>
    private readonly byte[] original;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own copy, game and
    /// undo history.
    /// </summary>
    public LevelEditorTests()
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var directory in Directory.GetDirectories(GameScene.ContentFolder, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(folder.Root, Path.GetRelativePath(GameScene.ContentFolder, directory)));
        }

        foreach (var file in Directory.GetFiles(GameScene.ContentFolder, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(folder.Root, Path.GetRelativePath(GameScene.ContentFolder, file)));
        }

        game = new MainSceneFixture(new GameStart { Level = 5, ContentFolder = folder.Root });
        // The level is not there at once; Bind below needs it, so the game ticks until it appears.
        game.TickUntil(() => game.Level is not null);
        // Open returns null and gives the reason in problem; throwing it makes the failed test say
        // why.
        editor = LevelFiles.Open(game.Engine, folder.Root, out var problem) ?? throw new InvalidOperationException(problem);
        editor.Bind(game.Level!);
        original = File.ReadAllBytes(editor.FilePath);
    }

    public void Dispose()
    {
        // The game goes before the folder it was started on.
        game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ADrag_MovesTheTargetAtOnce_AndIsOneUndoStepInTheFile()
    {
        Assert.Equal(Path.Combine(folder.Root, "levels", "level05.json"), editor.FilePath);
        var target = editor.Parts.Single(p => p.Kind == LevelPartKind.Target);
        var start = target.Live!.Transform.Position;

        editor.BeginDrag(target, new Vector3(start.X, start.Y, 0));
        editor.DragTo(new Vector3(start.X + 0.5f, start.Y + 0.25f, 0));
        Assert.Equal(start.X + 0.5f, target.Live.Transform.Position.X, 3);
        // DragTo moves only the live object; the document takes the new place at EndDrag, so a
        // drag in progress is not an unsaved edit.
        Assert.False(editor.Unsaved);
        editor.DragTo(new Vector3(start.X + 0.8f, start.Y + 0.5f, 0));
        // The file's target is at 0.6, -0.6. The drop adds 1.004 and 0.5, giving 1.604 and -0.1,
        // and the first is written as 1.6.
        editor.EndDrag(new Vector3(start.X + 1.004f, start.Y + 0.5f, 0));

        var text = Encoding.UTF8.GetString(editor.Document.ToBytes());
        Assert.Contains("\"../targets/tower.template.json\", \"position\": [1.6, -0.1, 0]", text, StringComparison.Ordinal);
        // Swapping just the position in the old text must give the whole new text, so the rest of
        // the file keeps its layout.
        Assert.Equal(Encoding.UTF8.GetString(original).Replace("\"position\": [0.6, -0.6, 0]", "\"position\": [1.6, -0.1, 0]", StringComparison.Ordinal), text);

        editor.Undo();
        Assert.Equal(original, editor.Document.ToBytes());
        Assert.Equal(start, target.Live.Transform.Position);
        // Two moves and a drop made one step: a single undo has emptied the history.
        Assert.False(editor.CanUndo);

        editor.Redo();
        // Position is in world space, while the file's numbers are relative to the parent, so the
        // comparison uses LocalPosition.
        Assert.Equal(1.6f, target.Live.Transform.LocalPosition.X, 4);
        // Save returns null on success and the problem's text otherwise.
        Assert.Null(editor.Save());
        Assert.Equal(text, File.ReadAllText(editor.FilePath));
        Assert.False(editor.Unsaved);
    }

    [Fact]
    public void TheWinAreaCorner_ResizesBoxAndMarkerTogether_AboutItsMiddle()
    {
        var area = editor.Parts.Single(p => p.Kind == LevelPartKind.WinArea);
        var corner = editor.ResizeCorner(area);

        editor.BeginDrag(area, corner, resize: true);
        editor.DragTo(corner + new Vector3(0.5f, -0.25f, 0));
        editor.EndDrag(corner + new Vector3(0.5f, -0.25f, 0));

        // The middle stays put, so a corner's move counts twice: 2 + 2 × 0.5 = 3 wide and 2 - 2 ×
        // 0.25 = 1.5 high, with the depth of 3 untouched. The marker's scale is half the box's
        // width and height.
        Assert.Equal(new Vector3(3, 1.5f, 3), area.Live!.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(1.5f, 0.75f, 1), area.Live.Transform.Children[0].LocalScale);
        Assert.Equal(new Vector3(-0.4f, 1.9f, 0), area.PositionIn(editor.Document));
        editor.Undo();
        Assert.Equal(original, editor.Document.ToBytes());
        Assert.Equal(new Vector3(2, 2, 3), area.Live.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void SettingsSteppers_StayWithinWhatPlays_AndReachTheRunningLevel()
    {
        // The level starts at 30, so 5 gives 35; taking 500 away stops at the lower limit of 1.
        editor.StepSetting("settings.speedToWin", 5);
        Assert.Equal("35", editor.SettingText("settings.speedToWin"));
        editor.StepSetting("settings.speedToWin", -500);
        Assert.Equal("1", editor.SettingText("settings.speedToWin"));
        editor.CycleLoseText(1);
        editor.SetText("settings.loseStringColor", "#34C759");

        // Read from the level's own component, not through the editor, to show that the edits
        // arrive without a save or reload.
        var settings = game.Level!.GetComponent<LevelManager>()!.myLevelSettings;
        Assert.Equal(1f, settings.speedToWin);
        Assert.Equal(LevelEditor.LoseTexts[0], settings.loseString);
        Assert.Equal("#34C759", editor.SettingText("settings.loseStringColor"));
        editor.CycleLoseText(-1);
        Assert.Equal("The tower stands tall. Again.", editor.SettingText("settings.loseString"));
    }

    [Fact]
    public void RemovingAWindbreak_HidesItAndCutsItsEntry_UndoBringsBothBack()
    {
        using var windy = new MainSceneFixture(new GameStart { Level = 17, ContentFolder = folder.Root });
        windy.TickUntil(() => windy.Level is not null);
        var level = LevelFiles.Open(windy.Engine, folder.Root, out var problem) ?? throw new InvalidOperationException(problem);
        level.Bind(windy.Level!);
        var before = level.Document.ToBytes();
        var windbreak = level.Parts.First(p => p.Kind == LevelPartKind.Obstacle);
        // Kept now because the part leaves Parts when removed, while its object is only
        // deactivated and can be shown again by undo.
        var live = windbreak.Live!;
        level.Selected = level.Parts.Single(p => p.Kind == LevelPartKind.Target);
        // The target cannot be removed: the call refuses and returns false.
        Assert.False(level.RemoveSelected());

        level.Selected = windbreak;
        Assert.True(level.RemoveSelected());
        Assert.False(live.ActiveSelf);
        Assert.DoesNotContain(level.Parts, p => ReferenceEquals(p.Live, live));
        // A name such as "Windbreak 2" is looked for as "windbreak2"; the quotes keep it from
        // matching a longer name.
        Assert.DoesNotContain("\"" + windbreak.Part.Name.Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant() + "\"", Encoding.UTF8.GetString(level.Document.ToBytes()), StringComparison.Ordinal);

        // The parts after it still find their own objects.
        var target = level.Parts.Single(p => p.Kind == LevelPartKind.Target);
        Assert.Equal(target.PositionIn(level.Document).X, target.Live!.Transform.LocalPosition.X, 4);

        level.Undo();
        Assert.True(live.ActiveSelf);
        // The hidden object was still in the scene, so undo needed no rebuilt level.
        Assert.False(level.SceneBehind);
        Assert.Equal(before, level.Document.ToBytes());
        Assert.Same(live, level.Parts.First(p => p.Kind == LevelPartKind.Obstacle).Live);
    }

    [Fact]
    public void ARemovalUndoneAfterASaveReloaded_AsksForTheLevelAgain_WhichShowsThePart()
    {
        MainSceneFixture Started(Dictionary<string, byte[]>? texts = null)
        {
            var started = new MainSceneFixture(new GameStart { Level = 17, ContentFolder = folder.Root, ContentTexts = texts });
            started.TickUntil(() => started.Level is not null);
            return started;
        }

        using var first = Started();
        var level = LevelFiles.Open(first.Engine, folder.Root, out var problem) ?? throw new InvalidOperationException(problem);
        level.Bind(first.Level!);
        var obstacles = level.Parts.Count(p => p.Kind == LevelPartKind.Obstacle);
        level.Selected = level.Parts.First(p => p.Kind == LevelPartKind.Obstacle);
        Assert.True(level.RemoveSelected());
        Assert.Null(level.Save());

        // The save reloads the level: its copy never had the windbreak.
        using var reloaded = Started();
        // Binding to another running level keeps the undo history, so the removal can still be
        // undone after the save.
        level.Bind(reloaded.Level!);
        level.Undo();
        // The document has the windbreak again but this scene has no object for it, which
        // SceneBehind reports.
        Assert.True(level.SceneBehind);
        Assert.Equal(obstacles, level.Parts.Count(p => p.Kind == LevelPartKind.Obstacle));

        // The undo is not saved, so the file still lacks the windbreak; the game gets the
        // document's bytes under that path instead.
        using var rebuilt = Started(new Dictionary<string, byte[]> { [level.FilePath] = level.Document.ToBytes() });
        level.Bind(rebuilt.Level!);
        Assert.False(level.SceneBehind);
        var back = level.Parts.Where(p => p.Kind == LevelPartKind.Obstacle).ToList();
        Assert.Equal(obstacles, back.Count);
        Assert.All(back, p => Assert.True(p.Live is { ActiveInHierarchy: true }));

        level.Redo();
        Assert.False(level.SceneBehind);
        // This scene does hold the part, so redo can hide it directly. It is the first obstacle,
        // as it was when removed.
        Assert.False(back[0].Live!.ActiveSelf);
        Assert.Equal(obstacles - 1, level.Parts.Count(p => p.Kind == LevelPartKind.Obstacle));
    }

    // A part that slides (a windbreak in its carrier, a target on its track) moves with its whole path: the
    // slide goes on from the new place in the frozen game and in the file, its length and timing untouched.
    [Theory]
    [InlineData(20, "Windbreak 2 (sliding)")]
    [InlineData(28, "Windbreak 2 (sliding)")]
    [InlineData(22, "Target (television, moving)")]
    public void ASlidingPart_DraggedInTheFrozenGame_MovesItsWholeSlide(int number, string name)
    {
        using var sliding = new MainSceneFixture(new GameStart { Level = number, ContentFolder = folder.Root });
        sliding.TickUntil(() => sliding.Level is not null);
        var level = LevelFiles.Open(sliding.Engine, folder.Root, out var problem) ?? throw new InvalidOperationException(problem);
        // With time stopped the slide stands still, so any later movement comes from the drag. The
        // tick lets this take effect before positions are read.
        sliding.Engine.Time.TimeScale = 0f;
        sliding.Tick();
        level.Bind(sliding.Level!);
        var part = level.Parts.Single(p => p.Name == name);
        var live = part.Live!;
        var shown = live.Transform.Position;
        // The part may be partway along its slide, so its shown place and its place in the file
        // can differ; both must shift by the same offset.
        var start = part.PositionIn(level.Document);

        level.BeginDrag(part, shown);
        level.DragTo(shown + new Vector3(0.25f, 0.1f, 0));
        // Whatever drives the slide runs in this tick; the part stays under the pointer only if
        // its path moved too.
        sliding.Tick();
        VectorAssert.Near(shown + new Vector3(0.25f, 0.1f, 0), live.Transform.Position);
        level.EndDrag(shown + new Vector3(0.5f, 0.25f, 0));
        sliding.Tick(3);

        VectorAssert.Near(shown + new Vector3(0.5f, 0.25f, 0), live.Transform.Position);
        VectorAssert.Near(start + new Vector3(0.5f, 0.25f, 0), part.PositionIn(level.Document));
        level.Undo();
        sliding.Tick();
        VectorAssert.Near(shown, live.Transform.Position);
    }

    [Fact]
    public void ASaveThatCannotBeWritten_SaysWhy_AndKeepsTheEdits()
    {
        // SetUnixFileMode is not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        editor.StepSetting("settings.speedToWin", 1);
        File.SetUnixFileMode(editor.FilePath, UnixFileMode.UserRead);

        var problem = editor.Save();

        Assert.NotNull(problem);
        Assert.Contains("read-only", problem, StringComparison.Ordinal);
        Assert.True(editor.Unsaved);
        Assert.Equal(original, File.ReadAllBytes(editor.FilePath));
        // With writing allowed again, the same edit saves without being repeated: 30 + 1 = 31.
        File.SetUnixFileMode(editor.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Null(editor.Save());
        Assert.Contains("\"speedToWin\": 31", File.ReadAllText(editor.FilePath), StringComparison.Ordinal);
    }
}
