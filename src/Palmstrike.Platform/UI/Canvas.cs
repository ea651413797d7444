using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// The root of a screen-space overlay: everything under it is drawn over the 3D scene, in
/// hierarchy order, and canvases are drawn by ascending sort order (a later one covers an earlier).
/// The layout is authored for <see cref="ReferenceResolution"/> (a portrait phone) and scaled to
/// whatever window the game runs in.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField]
    private int sortOrder;

    [SerializeField]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [SerializeField]
    private Vector2 referenceResolution = new(1080f, 1920f);

    [SerializeField]
    private ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    [SerializeField]
    private float matchWidthOrHeight;

    [SerializeField]
    private float constantScaleFactor = 1f;

    /// <summary>Canvases with a higher sort order are drawn later, over the others, and hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set => screenMatchMode = value;
    }

    /// <summary>0 fits the reference width, 1 the reference height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The pixels per canvas unit used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = value;
    }

    /// <summary>Screen pixels per canvas unit for the present screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return constantScaleFactor > 0f ? constantScaleFactor : 1f;
            }

            var screen = Engine.Screen;
            if (screen.Width <= 0 || screen.Height <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            {
                return 1f;
            }

            var byWidth = screen.Width / referenceResolution.X;
            var byHeight = screen.Height / referenceResolution.Y;
            return screenMatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
                ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),

                // Blending in log space keeps a 2x-wide and a 2x-tall screen symmetric about the middle.
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            };
        }
    }

    /// <summary>The canvas's own rectangle (added on creation when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>A canvas nested under another element is drawn as part of its parent canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponent<RectTransform>() is null;

    /// <summary>Order in which canvases registered; breaks ties between equal sort orders.</summary>
    internal long Sequence { get; set; }

    protected internal override void OnCreate() => _ = RectTransform;

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
