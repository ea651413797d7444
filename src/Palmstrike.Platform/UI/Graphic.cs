using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit: an image or a text label. Its colour tints
/// what it draws; a button's colour transition multiplies in on top, and canvas groups above it
/// fade it.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField]
    private Color color = Color.White;

    [SerializeField]
    private bool raycastTarget = true;

    [SerializeField]
    private Material? material;

    private RectTransform? rectTransform;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>When false the pointer passes through this graphic to whatever lies below.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>
    /// An optional material: its colour multiplies the graphic's, and a fade material draws the
    /// graphic's screen rectangle with its shader instead of the sprite.
    /// </summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The material the graphic draws with, or null when it draws with the plain interface look.</summary>
    public Material? MaterialForRendering => material;

    /// <summary>The multiplier a button's colour transition sets; white when no button tints this graphic.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>The graphic's rectangle, added when the object has none yet.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return rectTransform;
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The colour it is drawn with: its own colour, the button tint, and the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * TintColor;
            return c with { A = c.A * CanvasGroup.AlphaOf(SceneObject) };
        }
    }

    /// <summary>True when the pointer at this screen point would hit this graphic, leaving out what lies above it.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void OnCreate() => _ = RectTransform;
}
