/*
 * Builds a small HUD scene around UiManager and lets tests drive it by raising the same events as
 * the game. The constructor first creates the shared values and events, then the objects inside
 * Engine.Build, and last subscribes the HUD's handlers. Tests then call LoadLevel or SlapAt, or
 * raise Win and Lose themselves, and read the labels, bubble and arrow through the properties.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>
/// The gameplay HUD on a canvas: the two speed labels, the lose bubble with its text, the arrow
/// (its image one level down) and a win area and target to aim it with, bound to the level chain's
/// events the way scene data binds them.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public const float Frame = 0.05f;

    /// <summary>
    /// A null arrowStart leaves the arrow unrotated. Any other rotation is applied before the HUD
    /// component is added, so the HUD meets it as the arrow's starting pose.
    /// </summary>
    public HudFixture(Vector3 winAreaAt, Vector3 targetAt, Quaternion? arrowStart = null)
    {
        Engine = GameTestKit.QuietEngine();
        var engine = Engine;
        SpeedValue = engine.Float("currentSpeed", 0f);
        Settings = engine.Assets.Create<LevelSettings>("currentLevel");
        Settings.speedToWin = 20f;
        Settings.loseString = "Too slow!";
        Settings.loseStringColor = new Color(0.2f, 0.4f, 1f, 1f);
        LevelLoaded = engine.Event("levelLoaded");
        Slap = engine.Event("slap");
        Win = engine.Event("win");
        Lose = engine.Event("lose");

        // The HUD component is added before its fields are filled. Doing both inside one Build
        // call has them in place before its creation code runs.
        engine.Build(() =>
        {
            var scene = engine.Scene;
            var canvas = scene.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            SpeedLabel = Label(scene, "Speed", canvas);
            WinSpeedLabel = Label(scene, "Win Speed", canvas);
            Bubble = scene.CreateObject("Bubble", canvas);
            LoseLabel = Label(scene, "Lose Text", Bubble);

            Arrow = scene.CreateObject("Arrow", canvas).Transform;
            Arrow.Rotation = arrowStart ?? Quaternion.Identity;
            // The image sits on a child, so code that looks for it on the arrow object itself
            // finds nothing.
            ArrowImage = scene.CreateObject("Arrow Graphic", Arrow.SceneObject).AddComponent<Image>();

            var winArea = scene.CreateObject("Win Area");
            // Neither the win area nor the target is assigned to a field of the HUD, so their tags
            // are what it can find them by.
            winArea.Tag = "WinArea";
            winArea.Transform.Position = winAreaAt;
            var target = scene.CreateObject("Target");
            target.Tag = "SceneObject";
            target.Transform.Position = targetAt;

            Hud = scene.CreateObject("Gameplay").AddComponent<UiManager>();
            Hud.currentSpeed = SpeedLabel;
            Hud.winSpeed = WinSpeedLabel;
            Hud.loseText = LoseLabel;
            Hud.bubble = Bubble;
            Hud.directionArrow = Arrow;
            Hud.currentSpeedValue = SpeedValue;
            Hud.currentLevelSetting = Settings;
        });

        // Subscribing has to wait until Build has run, because Hud is null before that.
        LevelLoaded.Subscribe(Hud.OnLevelLoad);
        Slap.Subscribe(Hud.OnSlap);
        Win.Subscribe(Hud.OnLevelWin);
        Lose.Subscribe(Hud.OnLose);
    }

    /// <summary>
    /// The default puts the target 3 units from the win area along X, so the line between them is
    /// purely horizontal.
    /// </summary>
    public HudFixture()
        : this(new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 0f))
    {
    }

    public Engine Engine { get; }

    public FloatVariable SpeedValue { get; }

    public LevelSettings Settings { get; }

    public GameEvent LevelLoaded { get; }

    public GameEvent Slap { get; }

    public GameEvent Win { get; }

    public GameEvent Lose { get; }

    /// <summary>
    /// This and the properties below are filled by the Build callback in the constructor, so they
    /// are set by the time a test can read them.
    /// </summary>
    public UiManager Hud { get; private set; } = null!;

    public TextLabel SpeedLabel { get; private set; } = null!;

    public TextLabel WinSpeedLabel { get; private set; } = null!;

    public TextLabel LoseLabel { get; private set; } = null!;

    public SceneObject Bubble { get; private set; } = null!;

    public Transform Arrow { get; private set; } = null!;

    public Image ArrowImage { get; private set; } = null!;

    public void Tick(int frames = 1) => Engine.TickFrames(frames, Frame);

    /// <summary>Loads the level and lets a frame pass, as the loader does.</summary>
    public void LoadLevel()
    {
        // The handlers run inside Raise; the tick after it moves time on by one 0.05 s frame.
        LevelLoaded.Raise();
        Tick();
    }

    /// <summary>A slap measured at <paramref name="speed"/>.</summary>
    public void SlapAt(float speed)
    {
        // The speed is written before the event is raised, so a handler that reads it sees this
        // slap and not the one before. No frame passes here: a test that needs time to move on
        // must call Tick itself.
        SpeedValue.Value = speed;
        Slap.Raise();
    }

    public void Dispose() => Engine.Dispose();

    private static TextLabel Label(Scene scene, string name, SceneObject parent) =>
        scene.CreateObject(name, parent).AddComponent<TextLabel>();
}
