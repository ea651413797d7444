using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// The game's own interface (level label, speed to beat, pause button, hints), left undrawn over the
/// level the editor has open, so the parts and the panel are all there is to see; drawn as always otherwise.
/// </summary>
internal sealed class HiddenWhileEditing : IUiDrawer
{
    private readonly IUiDrawer inner;
    private readonly Func<EditorSession?> open;

    public HiddenWhileEditing(IUiDrawer inner, Func<EditorSession?> open)
    {
        this.inner = inner;
        this.open = open;
    }

    public void Load(Engine engine) => inner.Load(engine);

    public void Draw(Engine engine, IMaterialPainter painter)
    {
        if (open() is { Ready: true } session && ReferenceEquals(session.Bound, engine))
        {
            return;
        }

        inner.Draw(engine, painter);
    }

    public ulong Print(Engine engine) => open() is { Ready: true } session && ReferenceEquals(session.Bound, engine) ? 0 : inner.Print(engine);

    public void Dispose() => inner.Dispose();
}
