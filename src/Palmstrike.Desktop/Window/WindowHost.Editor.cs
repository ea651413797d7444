using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Editor;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Session;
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
    private bool editOnStart;

    /// <summary>
    /// The editor's part of a window frame; true when it took the frame (the editor is open, or just
    /// closed or opened), false when the game's own frame should run (editor closed, or play-testing).
    /// </summary>
    private bool EditorFrame(ref Engine engine, Func<Engine> createEngine, SceneSetup setup, ContentWatcher? watcher)
    {
        var toggle = pointer.KeyPressed(KeyboardKey.F2) || (options.Edit && !editOnStart);
        var wasOpen = editorSession is not null;
        if (editorSession is null)
        {
            if (!toggle || replay is not null || LiveContentFolder() is not { } folder)
            {
                return false;
            }

            editOnStart = true;
            if (LevelFiles.Open(engine, folder, out var problem) is not { } editor)
            {
                // At start the level may not be there yet: --edit waits for it.
                editOnStart = !options.Edit || engine.Time.RealTime > 10f;
                if (editOnStart)
                {
                    banner.ShowNote("THE EDITOR CANNOT OPEN", problem);
                }

                return false;
            }

            editorSession = new EditorSession(editor, output);
            editorSession.Attach(engine, fresh: false);
            engine.Input.Source = NoPointer;
            banner.Hide();
        }

        if (watcher is not null)
        {
            // A save reloads the level like any edit of its file; the editor then edits the new copy.
            engine = ReloadOnChange(engine, createEngine, setup, watcher);
        }

        if (!ReferenceEquals(editorSession.Bound, engine))
        {
            editorSession.Attach(engine, fresh: true);
            engine.Input.Source = NoPointer;
        }

        pointer.Poll();
        UpdateScreen(engine);
        RequestLastFrameCapture();
        var request = editorSession.Frame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), wasOpen && (toggle || pointer.KeyPressed(KeyboardKey.Escape)));
        engine.Tick(Math.Clamp(pointer.FrameTime(engine), Session.Replays.Recording.ShortestFrame, Session.Replays.Recording.LongestFrame));
        switch (request)
        {
            case EditorRequest.Leave:
                CloseEditor(engine);
                break;
            case EditorRequest.LeaveAndReload:
                CloseEditor(engine);
                if (watcher is not null)
                {
                    engine = Reload(engine, createEngine, setup, watcher, ContentHash.Of(watcher.Folder));
                }

                break;
        }

        return true;
    }

    private void CloseEditor(Engine engine)
    {
        editorSession?.Release();
        editorSession = null;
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
