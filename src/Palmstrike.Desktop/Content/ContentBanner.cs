using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.UI;

namespace Palmstrike.Desktop.Content;

/// <summary>
/// The strip across the top of the window that tells whoever edits the content how a reload went:
/// red with the loader's message while the files on disk cannot be loaded (it stays until they can),
/// or green for a moment after a reload; and the blue pill below the HUD with the host's notes made
/// while the game is played (a replay, a play-test, a full disk). Built with the interface toolkit in an engine of its own.
/// </summary>
internal sealed class ContentBanner : IDisposable
{
    public const string BrokenTitle = "CONTENT NOT LOADED - still playing the last good content";

    private static readonly Color Broken = new(0.78f, 0.12f, 0.14f, 0.94f);
    private static readonly Color Reloaded = new(0.1f, 0.55f, 0.25f, 0.92f);
    private static readonly Color Note = new(0.12f, 0.3f, 0.62f, 0.9f);
    private static readonly TimeSpan ReloadedShownFor = TimeSpan.FromSeconds(2.5);

    // The pill hangs just below the game's HUD (its beat box and level title end 180 units down). It
    // grows to its text: as wide as the longest line, to the window's side margins, then a line
    // taller for each line its message wraps to.
    private const float PillTop = 205f;
    private const float PillMinWidth = 560f;
    private const float PillSideMargin = 24f;
    private const float PillTextInset = 24f;
    private const float PillTitleSize = 30f;
    private const float PillTextSize = 26f;
    private const float PillTitleLine = 40f;
    private const float PillTextLine = 34f;
    private const float PillPadTop = 12f;
    private const float PillGap = 4f;
    private const float PillPadBottom = 14f;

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

    /// <summary>A note of the host's own across the top (the editor cannot open, and why), in blue, until hidden.</summary>
    public void ShowNote(string heading, string text)
    {
        Show(heading, text, Note, 150);
        ShowsProblem = false;
        hideAt = long.MaxValue;
    }

    /// <summary>
    /// A note in a small pill below the HUD, for while the game is played under it (a play-test, a
    /// replay, a full disk): the strip would cover the figure to beat, the level's title and the pause button.
    /// </summary>
    public void ShowPill(string heading, string text)
    {
        Show(heading, text, Note, PillPadTop + PillTitleLine + PillGap + PillTextLine + PillPadBottom, asPill: true);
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
        Lay(title, asPill ? new Vector2(0, -PillPadTop) : new Vector2(0, -18), asPill ? PillTitleLine : 50, asPill ? PillTitleSize : 32, asPill);
        Lay(message, asPill ? new Vector2(0, -(PillPadTop + PillTitleLine + PillGap)) : new Vector2(0, -74), asPill ? PillTextLine : 240, asPill ? PillTextSize : 28, asPill);
        IsVisible = true;
        engine!.Scene.Objects[0].SetActive(true);
        Place();
    }

    /// <summary>The strip across the top (within the columns it is kept to), or the pill centred below the HUD.</summary>
    private void Place()
    {
        var strip = background.RectTransform;
        var height = strip.SizeDelta.Y;
        var screenWidth = engine!.Screen.Width;
        var scale = engine.Scene.Objects[0].GetComponent<Canvas>()!.ScaleFactor;
        if (pill)
        {
            PlacePill(strip, scale > 0f ? screenWidth / scale : PillMinWidth);
            return;
        }

        var (left, right) = span is { } kept && scale > 0f ? (kept.Left / scale, (screenWidth - kept.Right) / scale) : (0f, 0f);
        strip.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((left - right) / 2f, 0), new Vector2(-(left + right), height));
    }

    private void PlacePill(RectTransform strip, float canvasWidth)
    {
        var longest = MathF.Max(Widest(title), Widest(message));
        var room = MathF.Max(PillMinWidth, canvasWidth - (2f * PillSideMargin));
        var width = Math.Clamp(longest + (2f * PillTextInset), PillMinWidth, room);
        strip.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -PillTop), new Vector2(width, strip.SizeDelta.Y));

        // Laid out at the new width: a text still too long for the window wraps, and the pill grows down to hold it.
        title.RectTransform.SizeDelta = new Vector2(-2f * PillTextInset, PillTitleLine * 4f);
        message.RectTransform.SizeDelta = new Vector2(-2f * PillTextInset, PillTextLine * 8f);
        var titleHeight = PillTitleLine * Math.Max(1, title.Lines.Count);
        var messageHeight = PillTextLine * Math.Max(1, message.Lines.Count);
        title.RectTransform.SizeDelta = new Vector2(-2f * PillTextInset, titleHeight);
        message.RectTransform.AnchoredPosition = new Vector2(0, -(PillPadTop + titleHeight + PillGap));
        message.RectTransform.SizeDelta = new Vector2(-2f * PillTextInset, messageHeight);
        strip.SizeDelta = new Vector2(width, PillPadTop + titleHeight + PillGap + messageHeight + PillPadBottom);
    }

    // The widest line of a label's text on one line, in canvas units.
    private float Widest(TextLabel label)
    {
        var widest = 0f;
        foreach (var line in label.Text.AsSpan().EnumerateLines())
        {
            widest = MathF.Max(widest, engine!.Ui.TextMeasurer.MeasureWidth(line, label.FontSize, label.Bold));
        }

        return widest;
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
