using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Scenes;

/// <summary>
/// The game played up to one moment of its interface and held there, for the pictures in the docs:
/// <c>--scene shot-STATE --frames 600 --screenshot FILE</c> with STATE one of <c>win-panel</c>,
/// <c>lose-panel</c>, <c>pause-menu</c>, <c>tutorial</c>, <c>tutorial-charge</c>, <c>charge</c>. The game
/// stands still from that moment on; given a fixed frame length too (<c>--input-script</c> with no input,
/// as build/pictures.sh does), the picture is the same every run, whatever the machine's speed.
/// </summary>
public static class InterfaceShots
{
    public static void Register(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register("shot-win-panel", (engine, options) => Played(engine, options, 1, static (scene, e, player) =>
        {
            // The player would press NEXT at once; it stops as the panel comes, and the panel settles.
            var panel = scene.Object(GameAssetIds.Objects.WinPanel);
            player.Enabled &= !panel.ActiveSelf;
            return panel.ActiveSelf && !e.Tweens.IsTweening(panel.Transform) && panel.GetComponent<WinPanelRecord>()!.IsSettled;
        }));
        catalog.Register("shot-charge", (engine, options) => Played(engine, options, 3, static (scene, _, _) =>
            scene.Asset(GameAssetIds.RechargePercentage).Value >= 0.5f));
        catalog.Register("shot-lose-panel", LosePanel);
        catalog.Register("shot-pause-menu", PauseMenu);
        catalog.Register("shot-tutorial", Tutorial);
        catalog.Register("shot-level-list", LevelListShot);
        catalog.Register("shot-tutorial-charge", ChargeTutorial);
    }

    // The built-in player plays until the moment, then stops with the pointer as it is.
    private static void Played(Engine engine, GameOptions options, int level, Func<LoadedScene, Engine, AutoPlayer, bool> moment)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = level, Autoplay = false });
        var player = AutoPlayer.Attach(engine, scene);
        Hold(engine, scene, (s, e) => moment(s, e, player), () => player.Enabled = false);
    }

    private static void LosePanel(Engine engine, GameOptions options)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = 1, Autoplay = false });
        engine.Input.Source = engine.Input.Simulated;
        engine.Scene.CreateObject("Lazy Push").AddComponent<LazyPush>();
        Hold(engine, scene, static (s, e) => s.Object(GameAssetIds.Objects.LosePanel).ActiveSelf && !e.Tweens.IsTweening(s.Object(GameAssetIds.Objects.LosePanel).Transform), null);
    }

    private static void PauseMenu(Engine engine, GameOptions options)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = 2, Autoplay = false });
        var opened = false;
        Hold(engine, scene, (s, e) =>
        {
            if (!opened && e.Time.Time > 1.5f)
            {
                opened = true;
                s.Object(GameAssetIds.Objects.Pause).GetComponent<PauseMangerBehaviour>()!.ClickedPauseButton();
            }

            return false;
        }, null);
    }

    // A player on level 6 with a record on each level before it: the list opened over the pause menu.
    // The records go into the data folder in use, so give the shot a folder of its own (--data-dir).
    private static void LevelListShot(Engine engine, GameOptions options)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = 6, Autoplay = false });
        if (engine.GetService<LevelRecords>() is { } records)
        {
            foreach (var (level, speed, stars) in (ReadOnlySpan<(string, int, int)>)[("level01", 24, 3), ("level02", 22, 2), ("level03", 26, 3), ("level04", 31, 1), ("level05", 36, 2)])
            {
                records.Record(level, speed, stars);
            }
        }

        var opened = false;
        Hold(engine, scene, (s, e) =>
        {
            if (!opened && e.Time.Time > 1.5f)
            {
                opened = true;
                s.Object(GameAssetIds.Objects.Pause).GetComponent<PauseMangerBehaviour>()!.ClickedPauseButton();
                s.Object(GameAssetIds.Objects.LevelList).GetComponent<LevelList>()!.Open();
            }

            return false;
        }, null);
    }

    private static void Tutorial(Engine engine, GameOptions options)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = 1, Autoplay = false });
        var swipe = engine.Assets.Get<Sprite>("sprite/" + InterfaceArt.TutorialFrames[3]);
        var since = -1f;
        Hold(engine, scene, (s, e) =>
        {
            if (since < 0f && ReferenceEquals(s.Object(GameAssetIds.Objects.TutorialFinger).GetComponent<Image>()!.Sprite, swipe))
            {
                since = e.Time.Time;
            }

            return since >= 0f && e.Time.Time - since > 0.12f;
        }, null);
    }

    // The charge hint on the first level that needs a charge, half way through the hold: the band
    // glowing and the hint's meter half full. Held there once the camera has settled.
    private static void ChargeTutorial(Engine engine, GameOptions options)
    {
        var scene = GameScene.Start(engine, options.Start with { Level = 4, Autoplay = false });
        var shown = scene.Asset(GameAssetIds.TutorialChargeShown);
        Hold(engine, scene, (_, e) => e.Time.Time > 2f && shown.Value >= 0.5f, null);
    }

    private static void Hold(Engine engine, LoadedScene scene, Func<LoadedScene, Engine, bool> moment, Action? then)
    {
        var holder = engine.Scene.CreateObject("Shot Holder").AddComponent<ShotHolder>();
        holder.Moment = () => moment(scene, engine);
        holder.Then = then;
    }

    /// <summary>Stops game time in the first frame the moment has come.</summary>
    private sealed class ShotHolder : Component
    {
        public Func<bool> Moment { get; set; } = static () => false;

        public Action? Then { get; set; }

        protected override void OnLateUpdate()
        {
            if (Engine.Time.TimeScale > 0f && Moment())
            {
                Then?.Invoke();
                Engine.Time.TimeScale = 0f;
                Enabled = false;
            }
        }
    }

    /// <summary>A slow push from the hand straight at the target: too slow, and from the wrong side.</summary>
    private sealed class LazyPush : Component
    {
        private Vector2 pointer;
        private bool pressed;

        protected override void OnUpdate()
        {
            var hand = Scene.FindWithTag(GameTags.Hand);
            var target = Scene.FindWithTag(GameTags.Target);
            var camera = Engine.Cameras.Main;
            if (hand is null || target is null || camera is null || Engine.Time.Time < 1.5f)
            {
                return;
            }

            var handOnScreen = Flat(camera.WorldToScreenPoint(hand.Transform.Position));
            if (!pressed)
            {
                pressed = true;
                pointer = handOnScreen;
                Engine.Input.Simulated.Press(pointer);
                return;
            }

            if (!Engine.Input.Simulated.IsDown)
            {
                return;
            }

            var toTarget = Flat(camera.WorldToScreenPoint(target.Transform.Position)) - handOnScreen;
            if (toTarget.Length() > 1f)
            {
                pointer += Vector2.Normalize(toTarget) * MathF.Min(0.004f * Engine.Screen.Height, toTarget.Length());
                Engine.Input.Simulated.MoveTo(pointer);
            }

            if (Engine.Assets.Get(GameAssetIds.AllowMove).Value is false)
            {
                Engine.Input.Simulated.Release();
            }
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    }
}
