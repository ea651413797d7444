using System.Globalization;
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// The gameplay HUD: the speed the level demands, the speed of the last slap, the arrow from the
/// win area toward the target and the lose bubble. Every public method is a handler of the level
/// chain; none of them checks its wiring.
/// </summary>
public sealed class UiManager : Component
{
    private const string WinAreaTag = GameTags.WinArea;
    private const string TargetTag = GameTags.Target;
    private const float BubbleGrowSeconds = 1f;

    /// <summary>The speed of the last slap.</summary>
    public TextLabel currentSpeed = null!;

    /// <summary>The speed the level demands.</summary>
    public TextLabel winSpeed = null!;

    /// <summary>The lose message inside the bubble.</summary>
    public TextLabel loseText = null!;

    /// <summary>The lose bubble; hidden and at zero scale while a level is played.</summary>
    public SceneObject bubble = null!;

    /// <summary>The arrow; its image is the first one on it or on its active descendants.</summary>
    public Transform directionArrow = null!;

    /// <summary>The measured slap speed.</summary>
    public FloatVariable currentSpeedValue = null!;

    /// <summary>The current level's settings.</summary>
    public LevelSettings currentLevelSetting = null!;

    /// <summary>Whether the hand was inside the win area at the slap; with it a loss says why it was lost.</summary>
    public BoolVariable? isInWinArea;

    /// <summary>Why the slap lost ("Wrong side!", "Too slow: 38 of 42 MPH"), under the level's lose line in the bubble; hidden otherwise.</summary>
    public TextLabel? lossReasonText;

    /// <summary>Canvas units between the win area's edge on screen and the arrow, on the side the swing comes from.</summary>
    public float arrowGap = 24f;

    /// <summary>Canvas units the arrow keeps from every edge of the screen.</summary>
    public float arrowEdgeMargin = 12f;

    /// <summary>A lose line is drawn in this colour when the level asks for a green one: green means a win.</summary>
    public Color loseFallbackColor = new(1f, 0.23f, 0.19f);

    private Quaternion originalRotation;
    // Made at start, and the figures under each level's figure as it loads, so a slap builds no string.
    private SpeedLabels speedLabels = null!;
    private Vector3 arrowDirection;
    private bool arrowPlaced;

    /// <summary>Handler of the level-loaded event, for a new level and for a restart alike.</summary>
    public void OnLevelLoad()
    {
        // A restart can come before the lose bubble finished growing; its tween must not keep
        // growing a bubble that is meant to be hidden at zero scale.
        bubble.Transform.KillTweens();
        bubble.Transform.LocalScale = Vector3.Zero;
        ArrowImage().Color = Color.White;
        bubble.SetActive(false);

        // The colour stays as the last verdict left it; only the text goes.
        currentSpeed.Text = string.Empty;
        winSpeed.Text = currentLevelSetting.speedToWin.ToString(CultureInfo.InvariantCulture) + SpeedLabels.Unit;
        speedLabels.Prepare(currentLevelSetting.speedToWin);
        lossReasonText?.SceneObject.SetActive(false);
        RotateArrow();
        arrowPlaced = true;
        PlaceArrow();
    }

    /// <summary>Handler of the slap: the measured speed, rounded up, but never up to the figure to beat when it fell short.</summary>
    public void OnSlap() => currentSpeed.Text = speedLabels.For(currentSpeedValue.Value, currentLevelSetting.speedToWin);

    /// <summary>Handler of the win.</summary>
    public void OnLevelWin() => currentSpeed.Color = Color.Green;

    /// <summary>Handler of the loss: the bubble grows in with the level's message.</summary>
    public void OnLose()
    {
        var bubbleTransform = bubble.Transform;
        bubbleTransform.KillTweens();
        bubbleTransform.LocalScale = Vector3.Zero;
        bubble.SetActive(true);
        bubbleTransform.TweenScale(Vector3.One, BubbleGrowSeconds);

        loseText.Text = currentLevelSetting.loseString;
        loseText.Color = IsGreen(currentLevelSetting.loseStringColor) ? loseFallbackColor : currentLevelSetting.loseStringColor;
        if (lossReasonText is not null && isInWinArea is not null)
        {
            lossReasonText.Text = LossReason.For(isInWinArea.Value, currentSpeedValue.Value, currentLevelSetting.speedToWin);
            lossReasonText.SceneObject.SetActive(true);
        }
        currentSpeed.Color = Color.Red;
        ArrowImage().Color = Color.Red;
    }

    protected override void OnCreate()
    {
        originalRotation = directionArrow.Rotation;
        speedLabels = new SpeedLabels();
    }

    // The arrow follows its win area on screen, through the camera's pull-back and any resize.
    protected override void OnLateUpdate() => PlaceArrow();

    private static bool IsGreen(Color color) => color.G > color.R + 0.1f && color.G > color.B + 0.1f;

    /// <summary>Where a slap aims: the middle of the target's collider (a person's origin is at their feet).</summary>
    private static Vector3 AimPoint(SceneObject target) =>
        target.GetComponent<Palmstrike.Platform.Physics.Collider>() is { } collider ? collider.Bounds.Center : target.Transform.Position;

    /// <summary>
    /// Puts the arrow just outside the win area on the side the swing must come from, so it reads as
    /// "swing from here, this way"; a level without its win area or a camera leaves it where it is.
    /// </summary>
    private void PlaceArrow()
    {
        if (!arrowPlaced || Engine.Cameras.Main is not { } camera || Scene.FindWithTag(WinAreaTag) is not { } winArea
            || directionArrow.SceneObject.GetComponent<RectTransform>() is not { } arrowRect || arrowRect.Parent is not { } parent)
        {
            return;
        }

        // On screen: clear of all of the win area as it shows (its near face looks bigger than its
        // middle), the arrow's own footprint and a gap apart, back along the swing's direction.
        var area = winArea.GetComponent<Palmstrike.Platform.Physics.Collider>() is { } box
            ? ScreenRects.OfWorld(camera, box.Bounds)
            : new UiRect(camera.WorldToScreenPoint(winArea.Transform.Position).X, camera.WorldToScreenPoint(winArea.Transform.Position).Y, 0f, 0f);
        var graphicRect = ArrowImage().SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;
        var arrowSize = graphicRect.Width > 0f ? graphicRect.Size : Vector2.Zero;
        var parentWidth = parent.Rect.Width;
        var pixels = parentWidth > 0f ? parent.ScreenRect.Width / parentWidth : 1f;
        var along = new Vector2(arrowDirection.X, arrowDirection.Y);
        along = along.LengthSquared() > 1e-8f ? Vector2.Normalize(along) : new Vector2(0f, 1f);
        var apart = (area.Size + arrowSize) * 0.5f + new Vector2(arrowGap * pixels);
        var reach = MathF.Min(
            MathF.Abs(along.X) > 1e-4f ? apart.X / MathF.Abs(along.X) : float.PositiveInfinity,
            MathF.Abs(along.Y) > 1e-4f ? apart.Y / MathF.Abs(along.Y) : float.PositiveInfinity);
        var screen = area.Center - (along * reach);

        // A win area near an edge would push the arrow off screen (a narrow window shows the
        // level's sides closer): held whole inside the screen, it still shows the way.
        var low = (arrowSize * 0.5f) + new Vector2(arrowEdgeMargin * pixels);
        var high = Vector2.Max(low, new Vector2(camera.PixelWidth, camera.PixelHeight) - low);
        screen = Vector2.Clamp(screen, low, high);
        if (parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local))
        {
            // Anchored at the parent's middle: the anchored position is the point in the parent's space.
            arrowRect.AnchorMin = new Vector2(0.5f, 0.5f);
            arrowRect.AnchorMax = new Vector2(0.5f, 0.5f);
            arrowRect.AnchoredPosition = local + ((parent.Pivot - new Vector2(0.5f, 0.5f)) * parent.Size);
        }
    }

    private void RotateArrow()
    {
        var winArea = Scene.FindWithTag(WinAreaTag)!.Transform.Position;
        var target = AimPoint(Scene.FindWithTag(TargetTag)!);
        arrowDirection = Vector3.Zero;

        // Flat on the screen: the depth difference plays no part.
        var offset = new Vector3(target.X - winArea.X, target.Y - winArea.Y, 0f);
        if (offset.LengthSquared() == 0f)
        {
            // A target level with the win area gives no direction: the arrow keeps the pose it
            // was made with rather than a rotation of nothing.
            directionArrow.Rotation = originalRotation;
            return;
        }

        var direction = Vector3.Normalize(offset);
        arrowDirection = direction;
        var look = EulerMath.LookRotation(direction, Vector3.UnitY);

        if (direction.Y == -1f)
        {
            // Straight down, world up leaves the look rotation no roll of its own to keep; a fixed
            // quarter turn about Y makes the arrow land the same way every time.
            var euler = EulerMath.ToEuler(look);
            directionArrow.Rotation = EulerMath.FromEuler(euler.X, 90f, euler.Z);
        }
        else
        {
            // Through the rest pose recorded at creation, then the look rotation, in the same step:
            // only the look rotation is ever seen.
            directionArrow.Rotation = originalRotation;
            directionArrow.Rotation = look;
        }
    }

    private Image ArrowImage() => directionArrow.SceneObject.GetComponentInChildren<Image>()!;
}
