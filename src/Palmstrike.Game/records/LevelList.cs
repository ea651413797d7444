using System.Globalization;
using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Corvane.LevelManager;
using Corvane.Managers;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// The level list of the pause menu: a row for every level of the game, in order, with its target's
/// picture and name, its stars and its best speed; levels not reached yet show a lock. Choosing a
/// reached level closes the menus, covers the screen and has the level list's player play it
/// (<see cref="LevelListPlay"/>). The rows are made the first time the list opens, from the level list
/// the player hands over, and filled again at every opening.
/// </summary>
public sealed class LevelList : Component
{
    public LevelRecordKeeper keeper = null!;

    /// <summary>The pause menu, closed (and the game resumed) when a level is chosen.</summary>
    public PauseMangerBehaviour pause = null!;

    /// <summary>The screen fade that covers the change of level.</summary>
    public FadeManagerBehaviour screenFade = null!;

    /// <summary>Switched on when a level is chosen, so the fade opens again on the new level.</summary>
    public SceneObject uncoverOnLoad = null!;

    /// <summary>Raised once the fade has covered the screen: the moment to build the chosen level.</summary>
    public GameEvent levelChosenCovered = null!;

    /// <summary>Raised at every press, for the click sound.</summary>
    public GameEvent buttonClicked = null!;

    public ScrollView scroll = null!;

    /// <summary>The scrolling element that holds the rows.</summary>
    public RectTransform rows = null!;

    /// <summary>The keys' focus: a row it moves to is scrolled into the window.</summary>
    public KeyboardFocus? focus;

    public float rowHeight = 150f;

    public float rowGap = 16f;

    private readonly List<Row> made = [];
    private LevelListPlay? player;
    private Button? lastFocused;

    /// <summary>The level chosen last (its index in the level list); -1 before any.</summary>
    public int ChosenIndex { get; private set; } = -1;

    /// <summary>The rows as made, for tests and the keyboard: one a level.</summary>
    public IReadOnlyList<Button> RowButtons => [.. made.Select(static r => r.Button)];

    /// <summary>Called by the list's player on its first frame: the levels to list and who plays them.</summary>
    public void Attach(LevelListPlay listPlayer)
    {
        ArgumentNullException.ThrowIfNull(listPlayer);
        player = listPlayer;
    }

    /// <summary>Handler of the pause menu's LEVELS button: fills the rows and brings the list up at the level the player is on.</summary>
    public void Open()
    {
        if (player?.levelSet is not { } levels)
        {
            return;
        }

        if (made.Count != levels.Count)
        {
            Build(levels);
        }

        Refresh(levels, player);
        GetComponent<PanelTween>()?.Show();
        var current = Math.Clamp(player.ProgressIndex, 0, Math.Max(0, made.Count - 1));
        scroll.ShowBand(current * (rowHeight + rowGap), rowHeight);
    }

    /// <summary>Handler of the list's BACK button.</summary>
    public void Close() => GetComponent<PanelTween>()?.Hide();

    /// <summary>Plays the level at <paramref name="index"/>, if it has been reached: through the menus' closing and the fade.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= made.Count || !made[index].Reached || scroll.IsDragging)
        {
            return;
        }

        buttonClicked.Raise();
        ChosenIndex = index;
        GetComponent<PanelTween>()?.HideNow();
        if (pause.isOpen.Value)
        {
            pause.ClickedPauseButton();
        }

        uncoverOnLoad.SetActive(true);
        screenFade.StartFadeIn(levelChosenCovered);
    }

    protected override void OnUpdate()
    {
        // Only when the focus moves, so the keys never fight a wheel or a drag.
        var focused = focus?.Focused;
        if (ReferenceEquals(focused, lastFocused))
        {
            return;
        }

        lastFocused = focused;
        for (var i = 0; i < made.Count; i++)
        {
            if (ReferenceEquals(made[i].Button, focused))
            {
                var top = i * (rowHeight + rowGap);
                var window = scroll.GetComponent<RectTransform>()!.Size.Y;
                if (top < scroll.Position || top + rowHeight > scroll.Position + window)
                {
                    scroll.ShowBand(top, rowHeight);
                }

                return;
            }
        }
    }

    /// <summary>What the list shows for a level: the target's kind (its picture's name) and its name, from the level's template.</summary>
    public static (string Picture, string Name) TargetOf(SceneObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var transform in Descendants(level.Transform))
        {
            var item = transform.SceneObject;
            if (!item.CompareTag(GameTags.Target))
            {
                continue;
            }

            var picture = item.GetComponent<TVHandler>() is not null ? InterfaceArt.TargetIcons[0]
                : item.GetComponent<WatermelonHandler>() is not null ? InterfaceArt.TargetIcons[1]
                : item.GetComponent<FlyHandler>() is not null ? InterfaceArt.TargetIcons[2]
                : item.GetComponent<TolveyBrannHandler>() is not null ? InterfaceArt.TargetIcons[3]
                : item.GetComponent<PisaTowerHandler>() is not null ? InterfaceArt.TargetIcons[4]
                : InterfaceArt.StarMedal;
            return (picture, item.Name);
        }

        return (InterfaceArt.StarMedal, level.Name);
    }

    private static IEnumerable<Palmstrike.Platform.Scenes.Transform> Descendants(Palmstrike.Platform.Scenes.Transform root)
    {
        foreach (var child in root.Children)
        {
            yield return child;
            foreach (var below in Descendants(child))
            {
                yield return below;
            }
        }
    }

    private static Color Tint(string picture) => picture switch
    {
        "target_tv" => Hex(0xFF8A3D),
        "target_watermelon" => Hex(0x3DBE5A),
        "target_fly" => Hex(0x8E6BD8),
        "target_person" => Hex(0xF08CA8),
        "target_tower" => Hex(0xE7B84A),
        _ => Hex(0xFFC21A),
    };

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private void Build(SceneObjectValueList levels)
    {
        foreach (var row in made)
        {
            Scene.Destroy(row.Root);
        }

        made.Clear();
        var step = rowHeight + rowGap;
        rows.SizeDelta = rows.SizeDelta with { Y = MathF.Max(0f, (levels.Count * step) - rowGap) };
        for (var i = 0; i < levels.Count; i++)
        {
            made.Add(MakeRow(i, i * step));
        }
    }

    private Row MakeRow(int index, float top)
    {
        var root = Element("Row " + (index + 1).ToString(CultureInfo.InvariantCulture), rows.SceneObject, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -top), new(0f, rowHeight));
        var lip = Picture(Element("Lip", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0f, -6f), Vector2.Zero), "panel", Hex(0xC9D6E3));
        lip.Type = ImageType.Sliced;
        var face = Picture(Element("Face", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), "panel", Color.White);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => Choose(index), "level list");

        var icon = Picture(Element("Picture", root, new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), new(80f, 0f), new(112f, 112f)), "lock", Color.White);
        var title = Label(Element("Title", root, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0f), new(150f, -6f), new(250f, 64f)), 48f, Hex(0x1B2A4A));
        var name = Label(Element("Target", root, new(0f, 0.5f), new(0f, 0.5f), new(0f, 1f), new(152f, -6f), new(250f, 50f)), 38f, Hex(0x8A94A6));
        var stars = new Image[LevelRecords.MaxStars];
        for (var s = 0; s < stars.Length; s++)
        {
            stars[s] = Picture(Element("Star", root, new(1f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(-372f + (s * 62f), 0f), new(60f, 60f)), InterfaceArt.StarMedal, Color.White);
        }

        var best = Label(Element("Best", root, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0f), new(-28f, -8f), new(220f, 60f)), 48f, Hex(0x2DB84C));
        best.Alignment = TextAlignment.MiddleRight;
        var beat = Label(Element("Beat", root, new(1f, 0.5f), new(1f, 0.5f), new(1f, 1f), new(-28f, -6f), new(220f, 44f)), 32f, Hex(0x8A94A6));
        beat.Alignment = TextAlignment.MiddleRight;
        return new Row(root, button, face, icon, title, name, stars, best, beat);
    }

    private void Refresh(SceneObjectValueList levels, LevelListPlay listPlayer)
    {
        var records = keeper.Records;
        var everyLevel = listPlayer.EveryLevelReached;
        for (var i = 0; i < made.Count; i++)
        {
            var row = made[i];
            var level = levels[i];
            var key = LevelRecordKeeper.RecordKey(level);
            var hasRecord = records.TryGet(key, out var record);
            row.Reached = everyLevel || i <= listPlayer.ProgressIndex || hasRecord;
            var here = i == listPlayer.ProgressIndex;
            row.Face.Color = !row.Reached ? Hex(0xE4DCCB) : here ? Hex(0xFFE58A) : Color.White;
            row.Button.Interactable = row.Reached;
            row.Title.Text = "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var (picture, name) = TargetOf(level);
            row.Icon.Sprite = Engine.Assets.Get<Sprite>("sprite/" + (row.Reached ? picture : InterfaceArt.Lock));
            row.Icon.Color = row.Reached ? Tint(picture) : Hex(0xA79F90);
            row.Name.Text = row.Reached ? name : "Not reached yet";
            for (var s = 0; s < row.Stars.Length; s++)
            {
                row.Stars[s].SceneObject.SetActive(row.Reached);
                row.Stars[s].Color = hasRecord && s < record.Stars ? Hex(0xFFC21A) : Hex(0xE4DCCB);
            }

            row.Best.SceneObject.SetActive(row.Reached);
            row.Beat.SceneObject.SetActive(row.Reached);
            row.Best.Text = hasRecord ? record.BestSpeed.ToString(CultureInfo.InvariantCulture) + " MPH" : string.Empty;
            var toBeat = level.GetComponent<global::LevelManager>()?.myLevelSettings?.speedToWin;
            row.Beat.Text = toBeat is { } figure ? "BEAT " + figure.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    private SceneObject Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var item = Scene.CreateObject(name, parent);
        var rect = item.GetComponent<RectTransform>() ?? item.AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return item;
    }

    private Image Picture(SceneObject item, string sprite, Color color)
    {
        var image = item.AddComponent<Image>();
        image.Sprite = Engine.Assets.Get<Sprite>("sprite/" + sprite);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(SceneObject item, float size, Color color)
    {
        var label = item.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleLeft;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    private sealed class Row(SceneObject root, Button button, Image face, Image icon, TextLabel title, TextLabel name, Image[] stars, TextLabel best, TextLabel beat)
    {
        public SceneObject Root { get; } = root;

        public Button Button { get; } = button;

        public Image Face { get; } = face;

        public Image Icon { get; } = icon;

        public TextLabel Title { get; } = title;

        public TextLabel Name { get; } = name;

        public Image[] Stars { get; } = stars;

        public TextLabel Best { get; } = best;

        public TextLabel Beat { get; } = beat;

        public bool Reached { get; set; }
    }
}
