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
    private const string Unit = "MPH";
    private const string WinAreaTag = GameTags.WinArea;
    private const string TargetTag = GameTags.Target;
    private const float BubbleGrowSeconds = 1f;

    // Speeds a slap can plausibly reach; their labels are made at start so a slap builds no string.
    private const int LabelledSpeeds = 200;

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

    private Quaternion originalRotation;
    private string[] speedLabels = [];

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
        winSpeed.Text = currentLevelSetting.speedToWin.ToString(CultureInfo.InvariantCulture) + Unit;
        RotateArrow();
    }

    /// <summary>Handler of the slap: the measured speed, rounded up.</summary>
    public void OnSlap()
    {
        var rounded = Math.Ceiling((double)currentSpeedValue.Value);
        currentSpeed.Text = rounded >= 0 && rounded < speedLabels.Length
            ? speedLabels[(int)rounded]
            : rounded.ToString("0", CultureInfo.InvariantCulture) + Unit;
    }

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
        loseText.Color = currentLevelSetting.loseStringColor;
        currentSpeed.Color = Color.Red;
        ArrowImage().Color = Color.Red;
    }

    protected override void OnCreate()
    {
        originalRotation = directionArrow.Rotation;
        speedLabels = new string[LabelledSpeeds];
        for (var speed = 0; speed < speedLabels.Length; speed++)
        {
            speedLabels[speed] = speed.ToString(CultureInfo.InvariantCulture) + Unit;
        }
    }

    private void RotateArrow()
    {
        var winArea = Scene.FindWithTag(WinAreaTag)!.Transform.Position;
        var target = Scene.FindWithTag(TargetTag)!.Transform.Position;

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
