using Corvane;
using Corvane.LevelManager;
using Palmstrike.Desktop.Audio;
using Palmstrike.Desktop.Editor;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Storage;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The games the editor starts in place of the one running: a play-test of the edited level from its
/// unsaved text (progress and records kept in memory), the level made again from that text or from its
/// file, and a new level; each swaps the running game for the new one, or keeps it when the new one does
/// not load. The editor's frames and its opening and closing are in the editor's part.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>
    /// What the editor asked for this frame that changes the game behind it: leaving (with the level made
    /// again from its file when the scene held edits), a play-test, the level rebuilt from the edited text,
    /// or a new level; returns the game that runs from now on.
    /// </summary>
    private Engine FollowEditorRequest(EditorRequest request, Engine engine, Func<Engine> createEngine, SceneSetup setup, EditorSession open)
    {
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

        return engine;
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
}
