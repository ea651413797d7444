using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.UI;

namespace Palmstrike.Desktop.Content;

/// <summary>
/// The strip across the top of the window that tells whoever edits the content how a reload went:
/// red with the loader's message while the files on disk cannot be loaded (it stays until they can),
/// or green for a moment after a reload, or blue while the host shows a replay. Built with the interface toolkit in an engine of its own.
/// </summary>
internal sealed class ContentBanner : IDisposable
{
    public const string BrokenTitle = "CONTENT NOT LOADED - still playing the last good content";

    private static readonly Color Broken = new(0.78f, 0.12f, 0.14f, 0.94f);
    private static readonly Color Reloaded = new(0.1f, 0.55f, 0.25f, 0.92f);
    private static readonly Color Note = new(0.12f, 0.3f, 0.62f, 0.9f);
    private static readonly TimeSpan ReloadedShownFor = TimeSpan.FromSeconds(2.5);

    // The pill hangs just below the game's HUD (its beat box and level title end 180 units down).
    private const float PillTop = 205f;
    private static readonly Vector2 PillSize = new(560f, 104f);

    // Drawn once for the run: a rounded box, its corners kept as it stretches.
    private static readonly Lazy<Sprite> Rounded = new(() =>
        SpriteFactory.Rasterize("banner pill", 96, 96, p => Sdf.RoundedBox(p, Vector2.Zero, new Vector2(47f), 40f), new Vector4(44f)));

    private Engine? engine;
    private Image background = null!;
    private TextLabel title = null!;
    private TextLabel message = null!;
    private long hideAt = long.MaxValue;
    private bool pill;
    private (float Left, float Right)? span;

    public bool IsVisible { get; private set; }

    public bool ShowsProblem { get; private set; }

    /// <summary>The engine the banner's widgets live in; made the first time there is something to say.</summary>
    public Engine? PanelEngine => engine;

    public string Title => engine is null ? string.Empty : title.Text;

    public string Message => engine is null ? string.Empty : message.Text;

    public void ShowProblem(string loaderMessage)
    {
        Show(BrokenTitle, loaderMessage + "\nFix the file and save it, or press F5 to try again.", Broken, 330);
        ShowsProblem = true;
        hideAt = long.MaxValue;
    }

    public void ShowReloaded(string text)
    {
        Show("CONTENT RELOADED", text, Reloaded, 150);
        ShowsProblem = false;
        hideAt = Environment.TickCount64 + (long)ReloadedShownFor.TotalMilliseconds;
    }

    /// <summary>A note of the host's own (a replay running), in blue, until hidden.</summary>
    public void ShowNote(string heading, string text)
    {
        Show(heading, text, Note, 150);
        ShowsProblem = false;
        hideAt = long.MaxValue;
    }

    /// <summary>
    /// A note in a small pill below the HUD, for while the game is played under it (a play-test): the
    /// strip would cover the figure to beat and the level's title.
    /// </summary>
    public void ShowPill(string heading, string text)
    {
        Show(heading, text, Note, PillSize.Y, asPill: true);
        ShowsProblem = false;
        hideAt = long.MaxValue;
    }

    /// <summary>
    /// Keeps the strip between two window columns (pixels from the left), e.g. off an editor panel down
    /// the right; null gives it the whole width again.
    /// </summary>
    public void KeepWithin(float left, float right) => span = (left, right);

    public void UseWholeWidth() => span = null;

    public void Hide()
    {
        IsVisible = false;
        ShowsProblem = false;
        engine?.Scene.Objects[0].SetActive(false);
    }

    /// <summary>Keeps the banner sized to the window and lets the green note go after its moment.</summary>
    public void Update(int screenWidth, int screenHeight)
    {
        if (!IsVisible || engine is null)
        {
            return;
        }

        engine.Screen.Width = screenWidth;
        engine.Screen.Height = screenHeight;
        Place();
        if (Environment.TickCount64 >= hideAt)
        {
            IsVisible = false;
            engine.Scene.Objects[0].SetActive(false);
        }
    }

    public void Dispose() => engine?.Dispose();

    private void Show(string heading, string text, Color color, float height, bool asPill = false)
    {
        if (engine is null)
        {
            Build();
        }

        pill = asPill;
        background.Color = color;
        background.Sprite = asPill ? Rounded.Value : null;
        background.Type = asPill ? ImageType.Sliced : ImageType.Simple;
        background.RectTransform.SizeDelta = new Vector2(0, height);
        title.Text = heading;
        message.Text = text;
        Lay(title, asPill ? new Vector2(0, -12) : new Vector2(0, -18), asPill ? 44 : 50, asPill ? 30 : 32, asPill);
        Lay(message, asPill ? new Vector2(0, -56) : new Vector2(0, -74), asPill ? 38 : 240, asPill ? 26 : 28, asPill);
        IsVisible = true;
        engine!.Scene.Objects[0].SetActive(true);
        Place();
    }

    /// <summary>The strip across the top (within the columns it is kept to), or the pill centred below the HUD.</summary>
    private void Place()
    {
        var strip = background.RectTransform;
        var height = strip.SizeDelta.Y;
        if (pill)
        {
            strip.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -PillTop), new Vector2(PillSize.X, height));
            return;
        }

        var screenWidth = engine!.Screen.Width;
        var scale = engine.Scene.Objects[0].GetComponent<Canvas>()!.ScaleFactor;
        var (left, right) = span is { } kept && scale > 0f ? (kept.Left / scale, (screenWidth - kept.Right) / scale) : (0f, 0f);
        strip.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((left - right) / 2f, 0), new Vector2(-(left + right), height));
    }

    private static void Lay(TextLabel label, Vector2 position, float height, float size, bool centred)
    {
        label.RectTransform.AnchoredPosition = position;
        label.RectTransform.SizeDelta = new Vector2(centred ? -32 : -60, height);
        label.FontSize = size;
        label.Alignment = centred ? TextAlignment.TopCenter : TextAlignment.TopLeft;
    }

    private void Build()
    {
        engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var root = engine.Scene.CreateObject("Content Banner");
        root.AddComponent<Canvas>().SortOrder = 2000;
        background = engine.Scene.CreateObject("Strip", root).AddComponent<Image>();
        background.RaycastTarget = false;
        background.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 330));
        title = Label(background, "Title", 32, true, new Vector2(0, -18), 50);
        message = Label(background, "Message", 28, false, new Vector2(0, -74), 240);
    }

    private static TextLabel Label(Image parent, string name, float size, bool bold, Vector2 position, float height)
    {
        var label = parent.Scene.CreateObject(name, parent.SceneObject).AddComponent<TextLabel>();
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), position, new Vector2(-60, height));
        label.FontSize = size;
        label.Bold = bold;
        label.WordWrap = true;
        label.Alignment = TextAlignment.TopLeft;
        label.Color = Color.White;
        return label;
    }
}
