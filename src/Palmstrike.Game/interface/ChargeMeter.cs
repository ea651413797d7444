using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// A bar that fills with the charge while the hand charges, with a mark at every charge step. It
/// fades in with the first bit of charge and out, quickly, when the charge ends (the hand leaves the
/// band, or the release); its colour warms from yellow to red
/// as it fills. The bar fills upwards when it is taller than wide, else to the right.
/// </summary>
public sealed class ChargeMeter : Component
{
    /// <summary>The charge, 0 to 1.</summary>
    public FloatVariable chargePercentage = null!;

    /// <summary>The charge steps; a mark stands where each one begins.</summary>
    public RechargeSettings steps = null!;

    /// <summary>Fills the bar; its scale factor is 1 (the charge is already 0 to 1).</summary>
    public ImageFillSetter fill = null!;

    /// <summary>Where the marks go: the bar's full rectangle.</summary>
    public RectTransform bar = null!;

    public Sprite markSprite = null!;

    public Color emptyColor = new(1f, 0.85f, 0.24f, 1f);

    public Color fullColor = new(1f, 0.23f, 0.19f, 1f);

    /// <summary>Alpha change a second while fading in.</summary>
    public float fadeSpeed = 8f;

    /// <summary>
    /// Alpha change a second while fading out: quick, since the charge ends as the swing begins and
    /// the meter, beside the hand, must be gone before the hand reaches the win area.
    /// </summary>
    public float fadeOutSpeed = 20f;

    /// <summary>True: shown only while the pointer is held (the hand's meter); false: whenever there is charge (the hint's).</summary>
    public bool onlyWhilePressed = true;

    private readonly List<float> markValues = [];
    private CanvasGroup group = null!;

    protected override void OnStart()
    {
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var full = steps.RechargeDatas.Count == 0 ? 0f : steps.RechargeDatas.Max(static s => s.time);
        foreach (var step in steps.RechargeDatas)
        {
            if (full > 0f && step.time > 0f && step.time < full)
            {
                AddMark(step.time / full);
            }
        }
    }

    protected override void OnUpdate()
    {
        var charge = Math.Clamp(chargePercentage.Value, 0f, 1f);
        fill.SetFillNoTween(charge);
        fill.image.Color = Color.Lerp(emptyColor, fullColor, charge);
        var wanted = charge > 0f && (Engine.Input.Held || !onlyWhilePressed) ? 1f : 0f;
        var dt = Engine.Time.RealDeltaTime;
        group.Alpha = group.Alpha < wanted ? MathF.Min(wanted, group.Alpha + (fadeSpeed * dt)) : MathF.Max(wanted, group.Alpha - (fadeOutSpeed * dt));
    }

    private void AddMark(float at)
    {
        markValues.Add(at);
        var mark = Scene.CreateObject("Mark " + markValues.Count, bar.SceneObject);
        var rect = mark.AddComponent<RectTransform>();
        var upright = bar.Size.Y > bar.Size.X;
        if (upright)
        {
            rect.Set(new Vector2(0f, at), new Vector2(1f, at), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, 10f));
        }
        else
        {
            rect.Set(new Vector2(at, 0f), new Vector2(at, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, -8f));
        }
        var image = mark.AddComponent<Image>();
        image.Sprite = markSprite;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.106f, 0.165f, 0.29f, 0.9f);
        image.RaycastTarget = false;
    }
}
