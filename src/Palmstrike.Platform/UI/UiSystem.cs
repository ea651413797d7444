using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// The engine's interface service: knows the canvases and buttons, finds the topmost graphic under a
/// screen point, and turns the primary pointer into button presses and clicks once a frame. A ray
/// cast sees what the player sees: the graphic drawn last wins (higher canvas sort order first, then
/// later in the hierarchy), and inactive objects, disabled graphics, graphics that are not ray-cast
/// targets and branches under a canvas group that lets ray casts through are passed over.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Button> buttons = [];
    private readonly List<Graphic> drawOrder = [];
    private long sequence;
    private bool wasHeld;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Measures text for wrapping and auto-size; the window host puts in one that uses its real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Root canvases by ascending sort order (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The button under the pointer this frame, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button a press began on, while the pointer is held.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The button clicked or pressed last; cleared by a press anywhere else.</summary>
    public Button? SelectedButton { get; set; }

    /// <summary>The topmost ray-cast target under the pointer this frame.</summary>
    public Graphic? PointerGraphic { get; private set; }

    /// <summary>True when the pointer is over an interface element this frame (game input can ignore such presses).</summary>
    public bool IsPointerOverUi => PointerGraphic is not null;

    /// <summary>True when the press of this frame, or the press still held, began on an interface element.</summary>
    public bool PressBeganOverUi => engine.Input.PressBeganOverUi;

    /// <summary>The topmost graphic that takes the pointer at a screen point (pixels from the bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var hit = RaycastBranch(canvas.Transform, screenPoint, true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every graphic under a screen point that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectDrawOrder(drawOrder);
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var graphic = drawOrder[i];
            if (graphic.RaycastTarget && CanvasGroup.AllowsRaycasts(graphic.SceneObject) && graphic.IsRaycastLocationValid(screenPoint) && RectMask.Admits(graphic.SceneObject, screenPoint))
            {
                results.Add(graphic);
            }
        }
    }

    /// <summary>The button that handles a hit on a graphic: on its object or the nearest one above it.</summary>
    public static Button? ButtonFor(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            var button = t.SceneObject.GetComponent<Button>();
            if (button is { IsActiveAndEnabled: true })
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills the list with every graphic to draw this frame, back to front: canvases by sort order,
    /// then each canvas depth first in hierarchy order. The host draws in exactly this order.
    /// </summary>
    public void CollectDrawOrder(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                CollectBranch(canvas.Transform, into);
            }
        }
    }

    /// <summary>
    /// Runs as soon as the frame has sampled the pointer, before the physics steps: a new press is the
    /// interface's when it lands on an element the player saw there, and stays so until its release.
    /// </summary>
    internal void ClaimPress()
    {
        var input = engine.Input;
        if (input.Pressed)
        {
            input.PressBeganOverUi = Raycast(input.Position) is not null;
        }
        else if (!wasHeld)
        {
            input.PressBeganOverUi = false;
        }
    }

    /// <summary>Runs once a frame before the updates: pointer over buttons, presses, releases, clicks, and button looks.</summary>
    internal void Update()
    {
        var input = engine.Input;
        var point = input.Position;
        PointerGraphic = Raycast(point);
        HoveredButton = ButtonFor(PointerGraphic);
        if (PressedButton is not null && !PressedButton.IsInteractable())
        {
            PressedButton = null;
        }

        // A down and an up between two frames is a quick tap, unless the pointer was already down:
        // then the old press ended before the new one began.
        if (input.Pressed && input.Released && wasHeld)
        {
            Release();
            Press();
        }
        else
        {
            if (input.Pressed)
            {
                Press();
            }

            if (input.Released)
            {
                Release();
            }
        }

        wasHeld = input.Pressed && input.Released ? wasHeld : input.Pressed || (input.Held && !input.Released);

        var delta = engine.Time.RealDeltaTime;
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].UpdateVisual(delta);
        }
    }

    /// <summary>
    /// Lets go of the press under way without a click: the button hears its pointer-up, and the release
    /// that follows clicks nothing. A list that turns a press into a drag calls it.
    /// </summary>
    public void CancelPress()
    {
        var button = PressedButton;
        PressedButton = null;
        button?.RaisePointerUp();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.Sequence = ++sequence;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!buttons.Contains(button))
        {
            buttons.Add(button);
        }
    }

    internal void Unregister(Button button)
    {
        buttons.Remove(button);
        if (ReferenceEquals(PressedButton, button))
        {
            PressedButton = null;
        }

        if (ReferenceEquals(HoveredButton, button))
        {
            HoveredButton = null;
        }

        if (ReferenceEquals(SelectedButton, button))
        {
            SelectedButton = null;
        }
    }

    private void Press()
    {
        // The claim made at the start of the frame decides: a button that came up during the physics
        // steps was not there when the player pressed, and the press stays the game's.
        var button = engine.Input.PressBeganOverUi ? HoveredButton : null;
        if (button is null || !button.IsInteractable())
        {
            PressedButton = null;
            SelectedButton = null;
            return;
        }

        PressedButton = button;
        SelectedButton = button;
        button.RaisePointerDown();
    }

    private void Release()
    {
        var button = PressedButton;
        PressedButton = null;
        if (button is null)
        {
            return;
        }

        button.RaisePointerUp();

        // The pointer-up handlers may have switched the button off; a click needs it still live and under the pointer.
        if (ReferenceEquals(HoveredButton, button) && button.IsInteractable() && !button.IsDestroyPending)
        {
            button.RaiseClick();
        }
    }

    private static Graphic? RaycastBranch(Transform transform, Vector2 point, bool blocks)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return null;
        }

        // What a mask hides cannot be hit: the rows a list has scrolled out of its window.
        if (sceneObject.GetComponent<RectMask>() is { Enabled: true } && sceneObject.GetComponent<RectTransform>() is { } window && !window.ContainsScreenPoint(point))
        {
            return null;
        }

        var group = sceneObject.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        var children = transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastBranch(children[i], point, blocks);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (!blocks)
        {
            return null;
        }

        var components = sceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.IsRaycastLocationValid(point))
            {
                return graphic;
            }
        }

        return null;
    }

    private static void CollectBranch(Transform transform, List<Graphic> into)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                into.Add(graphic);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectBranch(children[i], into);
        }
    }

    // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);
}
