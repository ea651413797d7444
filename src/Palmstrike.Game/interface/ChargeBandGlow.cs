using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>How strongly one band glows.</summary>
public enum BandGlowLevel
{
    Off,
    Faint,
    Bright,
}

/// <summary>
/// Shows where to hold: a soft glow along each edge band where the hand charges. While the player
/// drags the hand every band glows faintly; the band the hand is charging in glows bright; with no
/// drag (or a press that went to the interface, or a hand frozen by its slap) they are gone. Each
/// glow covers its band as the screen shows it, from the window's edge to the band's inner boundary
/// at the hand's depth, so it follows a resize and the camera's pull-back. Sits on a canvas drawn
/// over the 3D view and under the rest of the interface.
/// </summary>
public sealed class ChargeBandGlow : Component
{
    public Image left = null!;

    public Image right = null!;

    public Image bottom = null!;

    public Image top = null!;

    /// <summary>Cleared at the slap: a frozen hand charges nothing, so nothing glows.</summary>
    public BoolVariable allowMove = null!;

    public string handTag = GameTags.Hand;

    /// <summary>The glow's colour; its alpha is scaled by the level.</summary>
    public Color color = new(1f, 0.85f, 0.24f, 1f);

    public float faintAlpha = 0.22f;

    public float brightAlpha = 0.7f;

    /// <summary>Alpha change a second toward the wanted level.</summary>
    public float fadeSpeed = 5f;

    /// <summary>How much a bright band breathes (a share of its alpha), and how fast, in cycles a second.</summary>
    public float pulse = 0.15f;

    public float pulseRate = 2.2f;

    // What a hint shows instead of the hand: nothing, one band bright (0..3), or every band faint.
    private const int NotDemonstrating = -1;
    private const int EveryBandFaint = 4;

    private readonly float[] alphas = new float[4];
    private int demonstrated = NotDemonstrating;
    private RechargeHandler? charge;
    private Canvas? canvas;
    private float pulseTime;

    /// <summary>
    /// Handler for a hint that shows the hold: the band (0 left, 1 right, 2 bottom, 3 top) glows bright
    /// and the others faint, whatever the hand does, until <see cref="EndDemonstration"/>.
    /// </summary>
    public void DemonstrateBand(int band) => demonstrated = band is >= 0 and <= 3 ? band : NotDemonstrating;

    /// <summary>Handler for a hint that shows a drag: every band glows faintly, as for a pressed hand, whatever the hand does, until <see cref="EndDemonstration"/>.</summary>
    public void DemonstrateDrag() => demonstrated = EveryBandFaint;

    /// <summary>Handler: the bands glow for the hand again.</summary>
    public void EndDemonstration() => demonstrated = NotDemonstrating;

    /// <summary>How the band should glow now (before the fade reaches it).</summary>
    public BandGlowLevel Level(ChargeBand band)
    {
        if (demonstrated != NotDemonstrating)
        {
            return (int)band == demonstrated ? BandGlowLevel.Bright : BandGlowLevel.Faint;
        }

        var input = Engine.Input;
        if (charge is not { IsDestroyed: false } handler || !input.Held || input.PressBeganOverUi || !allowMove.Value)
        {
            return BandGlowLevel.Off;
        }

        return handler.IsCharging && handler.InBand(handler.Transform.Position, band) ? BandGlowLevel.Bright : BandGlowLevel.Faint;
    }

    /// <summary>The glow's image for a band.</summary>
    public Image ImageOf(ChargeBand band) => band switch
    {
        ChargeBand.Left => left,
        ChargeBand.Right => right,
        ChargeBand.Bottom => bottom,
        _ => top,
    };

    /// <summary>Handler of the level load: glow for the new level's hand.</summary>
    public void OnLevelLoad() => charge = Scene.FindWithTag(handTag)?.GetComponent<RechargeHandler>();

    protected override void OnStart()
    {
        canvas = GetComponentInParent<Canvas>();
        OnLevelLoad();
        for (var i = 0; i < alphas.Length; i++)
        {
            Show((ChargeBand)i, 0f);
        }
    }

    protected override void OnLateUpdate()
    {
        if (charge is not { IsDestroyed: false })
        {
            OnLevelLoad();
        }

        var dt = Engine.Time.RealDeltaTime;
        pulseTime += dt;
        var breathe = 1f - (pulse * 0.5f * (1f + MathF.Sin(pulseTime * pulseRate * 2f * MathF.PI)));
        for (var i = 0; i < alphas.Length; i++)
        {
            var band = (ChargeBand)i;
            var level = Level(band);
            var wanted = level switch { BandGlowLevel.Bright => brightAlpha * breathe, BandGlowLevel.Faint => faintAlpha, _ => 0f };
            var step = fadeSpeed * dt;
            alphas[i] = alphas[i] < wanted ? MathF.Min(wanted, alphas[i] + step) : MathF.Max(wanted, alphas[i] - step);
            Show(band, alphas[i]);
        }

        Place();
    }

    private void Show(ChargeBand band, float alpha)
    {
        var image = ImageOf(band);
        image.Color = new Color(color.R, color.G, color.B, color.A * alpha);
        image.SceneObject.SetActive(alpha > 0.002f);
    }

    /// <summary>Stretches each glow from its window edge to its band's inner boundary, as the camera shows it now.</summary>
    private void Place()
    {
        if (charge is not { IsDestroyed: false } handler || canvas is null || Engine.Cameras.Main is not { } camera)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        var depth = handler.Transform.Position.Z;
        var projection = camera.Projection;
        var leftInner = projection.WorldToScreenPoint(new Vector3(handler.InnerBoundary(ChargeBand.Left), 0f, depth)).X;
        var rightInner = projection.WorldToScreenPoint(new Vector3(handler.InnerBoundary(ChargeBand.Right), 0f, depth)).X;
        var bottomInner = projection.WorldToScreenPoint(new Vector3(0f, handler.InnerBoundary(ChargeBand.Bottom), depth)).Y;
        var topInner = projection.WorldToScreenPoint(new Vector3(0f, handler.InnerBoundary(ChargeBand.Top), depth)).Y;
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        Stretch(left, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(MathF.Max(0f, leftInner) / scale, 0f));
        Stretch(right, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(MathF.Max(0f, width - rightInner) / scale, 0f));
        Stretch(bottom, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, MathF.Max(0f, bottomInner) / scale));
        Stretch(top, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, MathF.Max(0f, height - topInner) / scale));
    }

    private static void Stretch(Image image, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        if (image.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.Set(anchorMin, anchorMax, pivot, Vector2.Zero, size);
        }
    }
}
