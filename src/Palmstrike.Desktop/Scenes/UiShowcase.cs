/*
 * Builds one canvas of sample interface elements entirely in code, with fixed positions and sizes
 * in canvas units. Build is the entry point: it makes the root object and hangs everything else
 * below it through small private helpers. Those helpers nest, so a button is made from a sliced
 * panel, which is made from a picture, and each picture or label is positioned by Place. Once
 * Build has returned, the page changes only through the click listeners, whose state lives in
 * captured locals, and through ShowcaseSpinner, which moves the radial timer in its update.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Desktop.Scenes;

/// <summary>
/// A page that shows every interface piece at once — every icon, sliced panels, buttons in each
/// transition, filled bars and a running radial fill, a faded group, a speech bubble, outlined and
/// shadowed text at three sizes — for checking the drawing by eye in the window.
/// </summary>
public static class UiShowcase
{
    private static readonly Color Ink = new(0.13f, 0.15f, 0.24f);
    private static readonly Color Sky = new(0.35f, 0.72f, 1f);
    private static readonly Color Sun = new(1f, 0.8f, 0.2f);
    private static readonly Color Coral = new(1f, 0.42f, 0.42f);
    private static readonly Color Mint = new(0.3f, 0.9f, 0.6f);

    /// <summary>Adds the showcase canvas to the engine's scene and returns its root object.</summary>
    public static SceneObject Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var icons = GameIcons.For(engine);
        var root = engine.Scene.CreateObject("UiShowcase");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 100;

        // The header stacks downward from the top edge, so each y is the negated sum of what lies
        // above: the title covers 40 to 180, the subtitle 180 to 260, the small print 260 to 320,
        // and the board 340 to 1220. The button row rises from the bottom edge to 670, so a canvas
        // shorter than 1890 units makes the two groups overlap.
        var title = Text(root, "Title", "PALMSTRIKE", 120, Color.White, Anchor(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 140));
        title.Effect = TextEffect.Outline;
        title.EffectColor = Ink;
        title.EffectDistance = new Vector2(6, 6);
        var subtitle = Text(root, "Subtitle", "Interface showcase", 64, Sun, Anchor(0.5f, 1f), new Vector2(0, -180), new Vector2(1000, 80));
        subtitle.Effect = TextEffect.Shadow;
        subtitle.EffectColor = new Color(0, 0, 0, 0.6f);
        var small = Text(root, "Small", "Small print stays readable at arm's length: 40 units.", 40, Color.White, Anchor(0.5f, 1f), new Vector2(0, -260), new Vector2(1000, 60));
        small.Bold = false;

        // Every icon on a sliced panel, four to a row, each tinted and named.
        var board = SlicedPanel(root, "IconBoard", icons, new Color(1, 1, 1, 0.92f), Anchor(0.5f, 1f), new Vector2(0, -340), new Vector2(1000, 880));
        // Tints repeat after five icons while rows repeat after four, so an icon and the one
        // directly below it get different colours.
        Color[] tints = [Sky, Coral, Mint, Sun, Ink];
        for (var i = 0; i < icons.All.Count; i++)
        {
            var sprite = icons.All[i];
            var column = i % 4;
            var row = i / 4;
            // Columns are centred at -375, -125, 125 and 375, and rows are 210 apart. Icon 5 is
            // column 1, row 1, at (-125, -240). An icon and its label take 195 units, so a fourth
            // row ends at 855 inside the 880-unit board; a seventeenth icon would fall below it.
            var cell = new Vector2(-375 + (column * 250), -30 - (row * 210));
            var icon = Picture(board, "Icon " + sprite.Name, sprite, tints[i % tints.Length], Anchor(0.5f, 1f), cell, new Vector2(150, 150));
            icon.PreserveAspect = true;
            // The panel background is drawn here the way the real panels use it, sliced, instead
            // of as a plain stretched picture.
            if (sprite == icons.RoundedPanel)
            {
                icon.Type = ImageType.Sliced;
            }

            var label = Text(board, "Label " + sprite.Name, sprite.Name, 28, Ink, Anchor(0.5f, 1f), cell + new Vector2(0, -155), new Vector2(250, 40));
            label.Bold = false;
        }

        // Buttons: colour tint, sprite swap that toggles, and one that is switched off.
        var play = Button(root, "PlayButton", icons, "PLAY", Mint, Anchor(0.5f, 0f), new Vector2(-260, 520), new Vector2(400, 150));
        var clicks = 0;
        // Relies on the Button helper putting its caption on a child object; without that child
        // the lookup gives null and the first click fails.
        var playLabel = play.GetComponentInChildren<TextLabel>()!;
        // The count is raised before it is joined to the text, so the first click shows CLICKS 1.
        play.OnClick.AddListener(() => playLabel.Text = "CLICKS " + (++clicks), "showcase");

        var soundObject = engine.Scene.CreateObject("SoundToggle", root);
        var soundImage = soundObject.AddComponent<Image>();
        Place(soundImage.RectTransform, Anchor(0.5f, 0f), new Vector2(120, 520), new Vector2(150, 150));
        soundImage.Sprite = icons.SoundOn;
        soundImage.Color = Sky;
        var sound = soundObject.AddComponent<Button>();
        sound.Transition = ButtonTransition.SpriteSwap;
        var soundOn = true;
        // The swap sprite must be the opposite of the one on show, or the swap would change
        // nothing visible. That is why the listener below replaces both together: after one click
        // the image is SoundOff and the swap sprite SoundOn.
        sound.SpriteState = new SpriteState(null, icons.SoundOff, null, null);
        sound.OnClick.AddListener(
            () =>
            {
                soundOn = !soundOn;
                soundImage.Sprite = soundOn ? icons.SoundOn : icons.SoundOff;
                sound.SpriteState = new SpriteState(null, soundOn ? icons.SoundOff : icons.SoundOn, null, null);
            },
            "showcase");

        var locked = Button(root, "LockedButton", icons, "LOCKED", Coral, Anchor(0.5f, 0f), new Vector2(380, 520), new Vector2(260, 150));
        locked.Interactable = false;

        // Fills: a horizontal bar, a vertical gauge and a radial timer that keeps turning.
        var track = SlicedPanel(root, "BarTrack", icons, new Color(0, 0, 0, 0.35f), Anchor(0.5f, 0f), new Vector2(-200, 395), new Vector2(600, 70));
        // Centred in the track at the same size, so the track shows through wherever the bar is
        // not filled. At 0.7 the fill covers 420 of the 600 units.
        var bar = SlicedPanel(track, "Bar", icons, Sun, Anchor(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 70));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Replaces the Sliced type that SlicedPanel has just set, so it has to come after that
        // call.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.7f;

        var gauge = Picture(root, "Gauge", null, Coral, Anchor(0.5f, 0f), new Vector2(170, 380), new Vector2(50, 100));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0.45f;

        // A dim ring with the same anchor, position and size as the timer, so the full circle
        // stays visible while the timer is partly filled. Move or resize the two together.
        Picture(root, "TimerBack", icons.Ring, new Color(0, 0, 0, 0.3f), Anchor(0.5f, 0f), new Vector2(330, 380), new Vector2(100, 100));
        var timer = Picture(root, "Timer", icons.Ring, Mint, Anchor(0.5f, 0f), new Vector2(330, 380), new Vector2(100, 100));
        timer.Type = ImageType.Filled;
        timer.FillOrigin = 2;
        timer.SceneObject.AddComponent<ShowcaseSpinner>().Target = timer;

        // A speech bubble with its message, an arrow turned toward it, a faded group and the tutorial hand.
        var bubble = Picture(root, "Bubble", icons.SpeechBubble, Color.White, Anchor(0f, 0f), new Vector2(40, 60), new Vector2(360, 280));
        var message = Text(bubble.SceneObject, "Message", "Too slow!", 56, Coral, Anchor(0.5f, 0.5f), new Vector2(0, 30), new Vector2(300, 150));
        message.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        message.AutoSize = true;
        message.FontSizeMax = 64;
        var arrow = Picture(root, "Arrow", icons.Arrow, Sun, Anchor(0.5f, 0f), new Vector2(0, 200), new Vector2(150, 150));
        // Place left the pivot on the bottom edge; a centred pivot makes the rotation below turn
        // the arrow about its own middle.
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 150);

        var faded = SlicedPanel(root, "FadedGroup", icons, Ink, Anchor(1f, 0f), new Vector2(-40, 60), new Vector2(320, 260));
        // The group sits on the panel's own object, so its alpha reaches the star and caption
        // created beneath it as well. The caption text states the figure and has to be changed
        // with it.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Picture(faded, "Star", icons.Star, Sun, Anchor(0.5f, 1f), new Vector2(0, -30), new Vector2(130, 130));
        Text(faded.SceneObject, "Caption", "50% group", 36, Color.White, Anchor(0.5f, 0f), new Vector2(0, 30), new Vector2(280, 50));

        // The one-unit size is only a placeholder: SetNativeSize takes the size from the sprite,
        // and the 0.6 scale must follow it or be overwritten.
        var hand = Picture(root, "Hand", icons.PointingFinger, Color.White, Anchor(0.5f, 0f), new Vector2(-150, 430), Vector2.One);
        hand.SetNativeSize();
        hand.RectTransform.SizeDelta *= 0.6f;
        // The hand is decoration centred at x -150, within the PLAY button's span of -460 to -60,
        // so it is kept from catching presses meant for the button.
        hand.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// Equal minimum and maximum make a point anchor, so an element keeps the size it is given
    /// instead of stretching with its parent.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Anchor(float x, float y) => (new Vector2(x, y), new Vector2(x, y));

    // The pivot sits on the anchor, so a position is the offset of the element's anchored edge or corner.
    private static void Place(RectTransform rect, (Vector2 Min, Vector2 Max) anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor.Min, anchor.Max, anchor.Min, position, size);

    /// <summary>
    /// Creates the object in the parent's scene, directly under that parent. A null sprite is
    /// accepted, as the gauge uses, and the image type is left for callers to change afterwards.
    /// </summary>
    private static Image Picture(SceneObject parent, string name, Sprite? sprite, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 size)
    {
        var image = parent.Scene.CreateObject(name, parent).AddComponent<Image>();
        Place(image.RectTransform, anchor, position, size);
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Image Picture(Image parent, string name, Sprite? sprite, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 size) =>
        Picture(parent.SceneObject, name, sprite, color, anchor, position, size);

    private static Image SlicedPanel(SceneObject parent, string name, GameIcons icons, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 size)
    {
        var image = Picture(parent, name, icons.RoundedPanel, color, anchor, position, size);
        image.Type = ImageType.Sliced;
        return image;
    }

    private static Image SlicedPanel(Image parent, string name, GameIcons icons, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 size) =>
        SlicedPanel(parent.SceneObject, name, icons, color, anchor, position, size);

    private static TextLabel Text(SceneObject parent, string name, string text, float size, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 box)
    {
        var label = parent.Scene.CreateObject(name, parent).AddComponent<TextLabel>();
        Place(label.RectTransform, anchor, position, box);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static TextLabel Text(Image parent, string name, string text, float size, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 box) =>
        Text(parent.SceneObject, name, text, size, color, anchor, position, box);

    /// <summary>
    /// The background image and the button share one object, with the caption as a child.
    /// </summary>
    private static Button Button(SceneObject parent, string name, GameIcons icons, string caption, Color color, (Vector2, Vector2) anchor, Vector2 position, Vector2 size)
    {
        var image = SlicedPanel(parent, name, icons, color, anchor, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        // The caption box is the button less 30 by 20 units, so a 400 by 150 button leaves 370 by
        // 130 for text. A button smaller than that margin would give a negative box.
        var label = Text(image.SceneObject, "Caption", caption, 64, Color.White, Anchor(0.5f, 0.5f), Vector2.Zero, size - new Vector2(30, 20));
        label.Effect = TextEffect.Shadow;
        label.EffectColor = new Color(0, 0, 0, 0.35f);
        label.AutoSize = true;
        label.FontSizeMax = 64;
        return button;
    }

    /// <summary>Keeps the showcase's radial timer turning, on real time so it runs while paused too.</summary>
    private sealed class ShowcaseSpinner : Component
    {
        public Image? Target { get; set; }

        protected override void OnUpdate()
        {
            if (Target is not null)
            {
                // One turn takes four seconds, then the fill drops back to empty: at 10 s, 2.5
                // leaves 0.5, half a ring. The remainder is taken in double before the cast, so
                // the motion stays smooth however large the clock grows.
                Target.FillAmount = (float)(Engine.Time.RealTimeAsDouble * 0.25 % 1.0);
            }
        }
    }
}
