using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Editor;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The level editor in the window: F2 (or --edit) opens it on the level being played, its frames (the
/// game frozen under it, the mouse and keys the editor's), the way back from a play-test, and closing it.
/// The games it asks for (play-test, rebuild, new level) are started by the editor's games part. While
/// it is closed this costs the frame loop one key check.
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

        engine = FollowEditorRequest(request, engine, createEngine, setup, open);
        return true;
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
