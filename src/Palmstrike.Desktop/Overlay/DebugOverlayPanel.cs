/*
 * Builds the overlay's widgets once, in the constructor, and afterwards changes just their text,
 * bar sizes and visibility. The constructor leaves the root inactive, so nothing shows until
 * SetVisible(true). DebugOverlay sets the engine's screen size, calls ShowGraph after a frame and
 * writes the text of the four exposed labels itself. ShowGraph first spreads recent samples over
 * time columns, then stacks four bars in each column. Phase numbers 0 to 3 (logic, physics,
 * drawing, presenting) tie the colours, the bars and the key together.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Desktop.Overlay;

/// <summary>
/// The overlay's widgets, built with the interface toolkit in a small engine of their own: a dimmed
/// panel with the frame figures and their graph, the hand line, and two columns for the shared
/// variables and the last events.
/// </summary>
internal sealed class DebugOverlayPanel : IDisposable
{
    /// <summary>Columns of the graph: one for each sixtieth of a second of the last two seconds.</summary>
    public const int GraphColumns = 120;

    /// <summary>
    /// Divided by GraphColumns this gives a column's span, 2 / 120 = 1/60 s, so change the two
    /// together to keep it.
    /// </summary>
    public const float GraphSeconds = 2f;

    /// <summary>A frame this long fills the graph's height; the line across marks a sixtieth of a second.</summary>
    public const float GraphFullMs = 1000f / 30f;

    /// <summary>
    /// Indexed by phase, so the order must match the key names in the constructor and the phases
    /// span in ShowGraph.
    /// </summary>
    public static readonly Color[] PhaseColors =
    [
        new(0.35f, 0.72f, 1f),
        new(1f, 0.62f, 0.2f),
        new(0.35f, 0.9f, 0.45f),
        new(0.72f, 0.6f, 0.95f),
    ];

    private const float Width = 1040f;
    private const float GraphHeight = 170f;

    private readonly Image[,] bars = new Image[GraphColumns, 4];
    /// <summary>
    /// Kept between calls to avoid allocating per frame; an entry counts only while filled is true
    /// at the same index, as old samples are not cleared.
    /// </summary>
    private readonly FrameSample[] columns = new FrameSample[GraphColumns];
    private readonly bool[] filled = new bool[GraphColumns];
    private readonly SceneObject root;

    public DebugOverlayPanel()
    {
        Engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        root = Engine.Scene.CreateObject("Debug Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        // The canvas must already be on the root here, because Box looks for it to centre this
        // panel. The extra 20 is the left margin: content starts at 20 and ends at 20 + 1040 =
        // 1060.
        var background = Box(root, "Background", new Color(0.04f, 0.05f, 0.09f, 0.62f), new Vector2(0, -10), new Vector2(Width + 20, 1400));

        Header = Label(background.SceneObject, "Frame", 28, new Vector2(20, -14), new Vector2(Width, 76));
        var graph = Box(background.SceneObject, "Graph", new Color(0, 0, 0, 0.45f), new Vector2(20, -96), new Vector2(Width, GraphHeight));
        for (var column = 0; column < GraphColumns; column++)
        {
            for (var phase = 0; phase < 4; phase++)
            {
                var bar = graph.SceneObject.Scene.CreateObject($"Bar {column}.{phase}", graph.SceneObject).AddComponent<Image>();
                bar.Color = PhaseColors[phase];
                bar.RaycastTarget = false;
                bars[column, phase] = bar;
                // Bars hang from the graph's bottom-left corner, so a larger y is higher up. They
                // have no size until ShowGraph runs.
                Place(bar.RectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            }
        }

        var frameLine = Engine.Scene.CreateObject("Sixtieth", graph.SceneObject).AddComponent<Image>();
        frameLine.Color = new Color(1, 1, 1, 0.5f);
        frameLine.RaycastTarget = false;
        // Uses the bars' scale: 170 * 16.67 / 33.33 = 85, half the graph's height.
        Place(frameLine.RectTransform, Vector2.Zero, new Vector2(0, GraphHeight * (1000f / 60f) / GraphFullMs), new Vector2(Width, 2));

        string[] names = ["logic", "physics", "drawing", "presenting"];
        for (var phase = 0; phase < 4; phase++)
        {
            // Keys stand 230 apart; a text box ends at 54 + 190 = 244, just short of the next
            // swatch at 250.
            var swatch = Box(background.SceneObject, "Key " + names[phase], PhaseColors[phase], new Vector2(20 + (phase * 230), -280), new Vector2(26, 26));
            _ = swatch;
            var key = Label(background.SceneObject, "Key text " + names[phase], 24, new Vector2(54 + (phase * 230), -276), new Vector2(190, 34));
            key.Text = names[phase];
            key.Color = PhaseColors[phase];
        }

        Hand = Label(background.SceneObject, "Hand", 28, new Vector2(20, -326), new Vector2(Width, 76));
        var variablesTitle = Label(background.SceneObject, "Variables title", 26, new Vector2(20, -414), new Vector2(500, 36));
        variablesTitle.Text = "SHARED VARIABLES";
        variablesTitle.Bold = true;
        Variables = Label(background.SceneObject, "Variables", 21, new Vector2(20, -454), new Vector2(520, 1400));
        var eventsTitle = Label(background.SceneObject, "Events title", 26, new Vector2(560, -414), new Vector2(480, 36));
        eventsTitle.Text = "LAST EVENTS";
        eventsTitle.Bold = true;
        Events = Label(background.SceneObject, "Events", 21, new Vector2(560, -454), new Vector2(480, 1000));
        root.SetActive(false);
    }

    public Engine Engine { get; }

    public TextLabel Header { get; }

    public TextLabel Hand { get; }

    public TextLabel Variables { get; }

    public TextLabel Events { get; }

    /// <summary>The bar of one phase in one column of the graph (column 0 is two seconds ago).</summary>
    public Image Bar(int column, int phase) => bars[column, phase];

    public void SetVisible(bool visible) => root.SetActive(visible);

    /// <summary>Lays the last two seconds of frames into the graph, each column showing the slowest frame it saw.</summary>
    public void ShowGraph(FrameProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        // Forgets the last call's columns, so those no sample reaches now are drawn empty.
        Array.Clear(filled);
        const float columnSeconds = GraphSeconds / GraphColumns;
        var ago = 0f;
        // Walks back in time from sample 0, the newest, adding up real durations until two seconds
        // are covered or the samples run out.
        for (var i = 0; i < profile.Count && ago < GraphSeconds; i++)
        {
            var sample = profile[i];
            var newest = (int)(ago / columnSeconds);
            // A long frame covers several columns: 0.05 s from ago = 0 gives ceil(3 - 0.001) - 1 =
            // 2, so steps 0 to 2 back. The small subtraction stops rounding from pushing a frame
            // of exactly 1/60 s into a second column.
            var oldest = (int)MathF.Ceiling(((ago + sample.RealSeconds) / columnSeconds) - 1e-3f) - 1;
            // Max gives a frame of zero or tiny length at least one column; the second test cuts
            // off a frame reaching past the graph's left edge.
            for (var back = newest; back <= Math.Max(newest, oldest) && back < GraphColumns; back++)
            {
                var column = GraphColumns - 1 - back;
                if (!filled[column] || columns[column].TotalMs < sample.TotalMs)
                {
                    columns[column] = sample;
                    filled[column] = true;
                }
            }

            ago += sample.RealSeconds;
        }

        var width = Width / GraphColumns;
        for (var column = 0; column < GraphColumns; column++)
        {
            // An empty column takes a default sample, whose zero times flatten bars left from the
            // previous call.
            var sample = filled[column] ? columns[column] : default;
            var bottom = 0f;
            Span<float> phases = [sample.LogicMs, sample.PhysicsMs, sample.DrawingMs, sample.PresentingMs];
            for (var phase = 0; phase < 4; phase++)
            {
                // Clips the stack at the graph's top: with 20 ms of logic and 20 ms of physics,
                // logic takes 102, physics gets the remaining 68 instead of 102, and later phases
                // get nothing.
                var height = MathF.Min(GraphHeight - bottom, phases[phase] / GraphFullMs * GraphHeight);
                var rect = bars[column, phase].RectTransform;
                rect.AnchoredPosition = new Vector2(column * width, bottom);
                // Columns are 1040 / 120 = 8.67 wide, and one unit is left as a gap between
                // neighbours.
                rect.SizeDelta = new Vector2(MathF.Max(1f, width - 1f), MathF.Max(0f, height));
                bottom += MathF.Max(0f, height);
            }
        }
    }

    public void Dispose() => Engine.Dispose();

    // Everything hangs from its parent's top-left corner: positions go right and down from there.
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor, anchor, anchor, position, size);

    private static Image Box(SceneObject parent, string name, Color color, Vector2 position, Vector2 size)
    {
        var image = parent.Scene.CreateObject(name, parent).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        // Anchored top-left, where y grows upwards, so callers pass negative y to go down.
        Place(image.RectTransform, new Vector2(0, 1), position, size);
        if (parent.GetComponent<Canvas>() is not null)
        {
            // The panel itself is centred at the top of the screen.
            image.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, size);
        }

        return image;
    }

    private static TextLabel Label(SceneObject parent, string name, float size, Vector2 position, Vector2 box)
    {
        var label = parent.Scene.CreateObject(name, parent).AddComponent<TextLabel>();
        Place(label.RectTransform, new Vector2(0, 1), position, box);
        label.FontSize = size;
        label.Bold = false;
        label.WordWrap = false;
        label.Alignment = TextAlignment.TopLeft;
        label.Color = Color.White;
        label.LineSpacing = 1.15f;
        return label;
    }
}
