using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.UI;

/// <summary>
/// A control the pointer presses: a press over it shows the pressed state and raises the
/// pointer-down callbacks; the release raises the pointer-up callbacks, and a click when it is still
/// over the same button. The engine's UI system drives it from the pointer every frame, on real
/// time, so buttons keep working while the game is paused.
/// </summary>
public sealed class Button : Component
{
    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private ButtonTransition transition = ButtonTransition.ColorTint;

    [SerializeField]
    private Graphic? targetGraphic;

    [SerializeField]
    private ColorBlock colors = ColorBlock.Default;

    [SerializeField]
    private SpriteState spriteState;

    [SerializeField]
    private CallbackList onClick = new();

    [SerializeField]
    private CallbackList onPointerDown = new();

    [SerializeField]
    private CallbackList onPointerUp = new();

    private Color currentTint = Color.White;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private bool tintStarted;
    private Graphic? tinted;

    /// <summary>The button's own switch; see <see cref="IsInteractable"/> for the one that counts canvas groups too.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public ButtonTransition Transition
    {
        get => transition;
        set => transition = value;
    }

    /// <summary>The graphic the transition acts on; the first graphic on the button's object when unset.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic is { IsDestroyed: false } ? targetGraphic : GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>The target graphic when it is an image (sprite swap needs one).</summary>
    public Image? Image => TargetGraphic as Image;

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    public SpriteState SpriteState
    {
        get => spriteState;
        set => spriteState = value;
    }

    /// <summary>Raised when a press that began on this button is released over it.</summary>
    public CallbackList OnClick => onClick;

    /// <summary>Raised when the pointer goes down on this button.</summary>
    public CallbackList OnPointerDown => onPointerDown;

    /// <summary>Raised when the pointer that went down on this button goes up, wherever it is then.</summary>
    public CallbackList OnPointerUp => onPointerUp;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            var ui = Engine.Ui;
            if (ReferenceEquals(ui.PressedButton, this) && ReferenceEquals(ui.HoveredButton, this))
            {
                return SelectionState.Pressed;
            }

            if (ReferenceEquals(ui.SelectedButton, this))
            {
                return SelectionState.Selected;
            }

            return ReferenceEquals(ui.HoveredButton, this) ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the button, its object and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Clicks the button from code, as a tap on it would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    internal void RaisePointerDown() => onPointerDown.Invoke();

    internal void RaisePointerUp() => onPointerUp.Invoke();

    internal void RaiseClick() => onClick.Invoke();

    /// <summary>Shows the present state on the target graphic; runs once a frame on real time.</summary>
    internal void UpdateVisual(float realDeltaTime)
    {
        var state = CurrentState;
        var graphic = TargetGraphic;
        if (!ReferenceEquals(graphic, tinted))
        {
            // A target that changed hands keeps no tint or sprite from this button.
            if (tinted is { IsDestroyed: false })
            {
                tinted.TintColor = Color.White;
                if (tinted is Image old)
                {
                    old.OverrideSprite = null;
                }
            }

            tinted = graphic;
            tintStarted = false;
        }

        if (graphic is null)
        {
            return;
        }

        if (transition == ButtonTransition.ColorTint)
        {
            ApplyTint(graphic, TintFor(state), realDeltaTime);
        }
        else if (tintStarted || graphic.TintColor != Color.White)
        {
            graphic.TintColor = Color.White;
            tintStarted = false;
        }

        if (graphic is Image image)
        {
            image.OverrideSprite = transition == ButtonTransition.SpriteSwap ? SpriteFor(state) : null;
        }
    }

    protected internal override void OnEnable()
    {
        // Listeners added in code report their failures to this engine's log, like bound ones.
        onClick.Log ??= Engine.Log;
        onPointerDown.Log ??= Engine.Log;
        onPointerUp.Log ??= Engine.Log;
        Engine.Ui.Register(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Ui.Unregister(this);
        if (tinted is { IsDestroyed: false })
        {
            tinted.TintColor = Color.White;
            if (tinted is Image image)
            {
                image.OverrideSprite = null;
            }
        }

        tinted = null;
        tintStarted = false;
    }

    private Sprite? SpriteFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => spriteState.HighlightedSprite,
        SelectionState.Pressed => spriteState.PressedSprite,
        SelectionState.Selected => spriteState.SelectedSprite,
        SelectionState.Disabled => spriteState.DisabledSprite,
        _ => null,
    };

    private Color TintFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        var m = colors.ColorMultiplier;
        return new Color(Math.Clamp(c.R * m, 0f, 1f), Math.Clamp(c.G * m, 0f, 1f), Math.Clamp(c.B * m, 0f, 1f), Math.Clamp(c.A * m, 0f, 1f));
    }

    private void ApplyTint(Graphic graphic, Color target, float realDeltaTime)
    {
        if (!tintStarted)
        {
            // The first frame shows the state at once; fades are for changes the player causes.
            tintStarted = true;
            currentTint = fadeFrom = fadeTo = target;
            fadeElapsed = colors.FadeDuration;
        }
        else if (target != fadeTo)
        {
            fadeFrom = currentTint;
            fadeTo = target;
            fadeElapsed = 0f;
        }

        fadeElapsed += realDeltaTime;
        var duration = colors.FadeDuration;
        currentTint = duration <= 0f || fadeElapsed >= duration ? fadeTo : Color.Lerp(fadeFrom, fadeTo, fadeElapsed / duration);
        graphic.TintColor = currentTint;
    }
}
