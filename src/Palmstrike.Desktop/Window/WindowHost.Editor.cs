using Corvane;
using Corvane.LevelManager;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Editor;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Storage;
using Palmstrike.Session;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The level editor in the window: F2 (or --edit) opens it on the level being played, its frames (the
/// game frozen under it, the mouse and keys the editor's), a play-test of the edited level and the way
/// back, and closing it. While it is closed this costs the frame loop one key check.
/// </summary>
internal sealed partial class WindowHost
{
    private static readonly SilentPointer NoPointer = new();

    private EditorSession? editorSession;
    private bool playTesting;

    // The editor is to open on the next level that is there (--edit, or a level just made); until when it tries.
    private double? openWanted;

    // The game shown was made from the editor's unsaved text (a play-test, or the way back from one).
    private bool gameFromEdits;

    /// <summary>
    /// The editor's part of a window frame; true when it took the frame (the editor is open), false when
    /// the game's own frame should run (editor closed, or play-testing).
    /// </summary>
    private bool EditorFrame(ref Engine engine, Func<Engine> createEngine, SceneSetup setup, ContentWatcher? watcher)
    {
        if (options.Edit && frame == 0)
        {
            openWanted = 10.0;
        }

        var toggle = pointer.KeyPressed(KeyboardKey.F2);
        var wasOpen = editorSession is not null;
        if (editorSession is null && !OpenEditor(engine, toggle))
        {
            return false;
        }

        var open = editorSession!;
        if (playTesting)
        {
            if (!toggle)
            {
                return false;
            }

            // Back from the play-test: the level as the editor has it, fresh, not as the play left it.
            playTesting = false;
            banner.Hide();
            engine = StartEdited(engine, setup, out _) ?? engine;
            wasOpen = false;
        }

        if (watcher is not null)
        {
            // A save reloads the level like any edit of its file; the editor then edits the new copy.
            var before = engine;
            engine = ReloadOnChange(engine, createEngine, setup, watcher);
            gameFromEdits &= ReferenceEquals(before, engine);
        }

        if (!ReferenceEquals(open.Bound, engine))
        {
            open.Attach(engine, fresh: true);
            engine.Input.Source = NoPointer;
        }

        pointer.Poll();
        UpdateScreen(engine);
        RequestLastFrameCapture();

        // The window's input (the mouse, or an input script) goes to the editor; the game is given none.
        var frameTime = Math.Clamp(pointer.FrameTime(engine), Recording.ShortestFrame, Recording.LongestFrame);
        var sampled = pointer.Sample();
        var scale = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        var at = new System.Numerics.Vector2(sampled.Position.X / scale, (Raylib.GetRenderHeight() - sampled.Position.Y) / scale);
        var request = open.Frame(
            Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight(),
            wasOpen && (toggle || pointer.KeyPressed(KeyboardKey.Escape)),
            new EditorPointer(at, sampled.IsDown, sampled.WentDown, sampled.WentUp));
        engine.Tick(frameTime);

        // A reload's note (after a save) goes over the play area only, never over a panel down the right.
        if (open.Layout.Portrait || Raylib.GetScreenWidth() <= 0)
        {
            banner.UseWholeWidth();
        }
        else
        {
            banner.KeepWithin(0f, open.Layout.Scene.Width * Raylib.GetRenderWidth() / Raylib.GetScreenWidth());
        }

        switch (request)
        {
            case EditorRequest.Leave or EditorRequest.LeaveAndReload:
                var reload = request == EditorRequest.LeaveAndReload || gameFromEdits;
                CloseEditor(engine);
                if (reload)
                {
                    // The scene held edits the file does not: the level starts again as its file says.
                    engine = SwapGame(engine, createEngine, setup, options with { Level = open.Editor.LevelNumber, ResetProgress = false }, out _) ?? engine;
                    gameFromEdits = false;
                }

                break;
            case EditorRequest.PlayTest:
                open.Detach();
                banner.UseWholeWidth();
                if (StartEdited(engine, setup, out var problem) is { } played)
                {
                    engine = played;
                    playTesting = true;
                    banner.ShowPill("PLAY-TEST - nothing saved", "F2 goes back to the editor.");
                    output.WriteLine("editor: play-test of level " + open.Editor.LevelNumber);
                }
                else
                {
                    open.Attach(engine, fresh: false);
                    open.Tell("The level does not load: " + problem);
                }

                break;
            case EditorRequest.Rebuild:
                open.Detach();
                if (StartEdited(engine, setup, out var unloaded) is { } rebuilt)
                {
                    engine = rebuilt;
                    output.WriteLine("editor: level " + open.Editor.LevelNumber + " made again from the edited text");
                }
                else
                {
                    open.Attach(engine, fresh: false);
                    open.Tell("The level does not load: " + unloaded);
                }

                break;
            case EditorRequest.NewLevel:
                engine = MakeLevel(engine, createEngine, setup, open) ?? engine;
                break;
        }

        return true;
    }

    /// <summary>A new level of the chosen target kind, added to the game's list and opened in the editor; null when it could not be made.</summary>
    private Engine? MakeLevel(Engine engine, Func<Engine> createEngine, SceneSetup setup, EditorSession open)
    {
        MadeLevel made;
        try
        {
            made = NewLevel.Create(LiveContentFolder()!, open.ChosenTargetKind);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException or FileRuleException or ArgumentException)
        {
            open.Tell("No new level: " + exception.Message);
            return null;
        }

        output.WriteLine($"editor: new level {made.Number} in {made.File}");
        CloseEditor(engine);
        var started = SwapGame(engine, createEngine, setup, options with { Level = made.Number, ResetProgress = false }, out var problem);
        if (started is null)
        {
            banner.ShowProblem(problem);
            return null;
        }

        openWanted = started.Time.RealTimeAsDouble + 10.0;
        return started;
    }

    /// <summary>Opens the editor on the level <paramref name="engine"/> plays when asked to; false when it stays closed.</summary>
    private bool OpenEditor(Engine engine, bool asked)
    {
        var wanted = openWanted is { } until && engine.Time.RealTimeAsDouble < until;
        if ((!asked && !wanted) || replay is not null || LiveContentFolder() is not { } folder)
        {
            return false;
        }

        if (LevelFiles.Open(engine, folder, out var problem) is not { } editor)
        {
            // A game just started has no level for a moment: a wanted editor waits for it a while.
            if (asked)
            {
                banner.ShowNote("THE EDITOR CANNOT OPEN", problem);
                output.WriteLine("editor: cannot open: " + problem);
            }

            return false;
        }

        openWanted = null;

        editorSession = new EditorSession(editor, output, pointer.KeyTapped);
        editorSession.Attach(engine, fresh: wanted);
        engine.Input.Source = NoPointer;
        banner.Hide();
        return true;
    }

    private void CloseEditor(Engine engine)
    {
        editorSession?.Release();
        editorSession = null;
        playTesting = false;
        banner.UseWholeWidth();
        engine.Input.Source = pointer;
        output.WriteLine("editor: closed");
    }

    /// <summary>
    /// A game of the edited level with the editor's text in place of its file (nothing is written), its
    /// progress and records kept in memory so a play-test counts for nothing; null (with the loader's
    /// message) when the text does not load.
    /// </summary>
    private Engine? StartEdited(Engine running, SceneSetup setup, out string problem)
    {
        var editor = editorSession!.Editor;
        var start = options with
        {
            Level = editor.LevelNumber,
            ResetProgress = false,
            Autoplay = false,
            AutoplayPlan = null,
            ContentTexts = new Dictionary<string, byte[]> { [editor.FilePath] = editor.Document.ToBytes() },
        };
        var made = SwapGame(
            running,
            () => new Engine(new EngineOptions
            {
                FixedDeltaTime = 0.02f,
                Seed = options.Seed ?? GameCommandLine.DefaultSeed,
                Settings = new StoredSettings(),
                Log = new Log { ConsoleLevel = options.LogLevel },
            }.WithPublisherServices().WithLevelRecords()),
            setup,
            start,
            out problem);
        gameFromEdits |= made is not null;
        return made;
    }

    /// <summary>Replaces the running game by a new one started with <paramref name="start"/>; null (and the running game kept) when it does not load.</summary>
    private Engine? SwapGame(Engine running, Func<Engine> make, SceneSetup setup, GameOptions start, out string problem)
    {
        var next = make();
        var previous = session;
        try
        {
            next.Input.Source = pointer;
            UpdateScreen(next);
            BeginSession(next, start);
            setup(next, start);
            session!.Attach();
        }
        catch (SceneDataException exception)
        {
            next.Dispose();
            session = previous;
            problem = exception.Message;
            Console.Error.WriteLine($"palmstrike: {problem}");
            return null;
        }

        running.Draw = null;
        presenter?.Dispose();
        presenter = null;
        running.Dispose();

        // One sound device at a time: the old engine has just closed its own.
        next.Audio.UseBackend(RaylibAudioBackend.Start(next.Log, tellWhenSilent: false));
        next.Haptics.UseBackend(new GamepadHapticsBackend(next.Log));
        Present(next);
        problem = string.Empty;
        return next;
    }

    /// <summary>The editor's camera in place of the game's for one drawing; the game's is put back after.</summary>
    private EditorSession? BeginEditorView()
    {
        if (editorSession is { Ready: true } session)
        {
            session.BeginView();
            return session;
        }

        return null;
    }

    /// <summary>The game sees no pointer while the editor has it.</summary>
    private sealed class SilentPointer : IPointerSource
    {
        public PointerState Sample() => default;

        public void SampleTouches(List<Touch> touches) => touches?.Clear();
    }
}
