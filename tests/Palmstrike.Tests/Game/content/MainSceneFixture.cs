using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.UI;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Content;

/// <summary>The shipped main scene in a headless engine with a portrait screen and throw-away stored data.</summary>
internal sealed class MainSceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<int> Count = new(static () =>
    {
        using var engine = new Engine(new EngineOptions { Log = new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false } });
        return GameScene.Load(engine).Asset(GameAssetIds.LevelSet).Count;
    });

    public MainSceneFixture(GameStart? options = null, StoredSettings? settings = null, (int Width, int Height)? screen = null)
    {
        Engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, Settings = settings });
        Engine.Log.Capture = true;
        Engine.Log.WriteToConsole = false;
        Engine.Screen.Width = screen?.Width ?? GameScene.DefaultWidth;
        Engine.Screen.Height = screen?.Height ?? GameScene.DefaultHeight;
        Scene = GameScene.Start(Engine, options ?? new GameStart());
    }

    /// <summary>How many levels the shipped game has: the length of the main scene's level list.</summary>
    public static int LevelCount => Count.Value;

    /// <summary>Every level number, 1 to <see cref="LevelCount"/>, as theory data.</summary>
    public static TheoryData<int> EveryLevel() => [.. Enumerable.Range(1, LevelCount)];

    public Engine Engine { get; }

    public LoadedScene Scene { get; }

    /// <summary>A shared asset of the main scene by its typed id (see <see cref="GameAssetIds"/>).</summary>
    public T Asset<T>(AssetId<T> id)
        where T : SharedAsset => Engine.Assets.Get(id);

    public SceneObject? Level => Engine.Assets.Get(GameAssetIds.CurrentLevelObject).Value;

    public SceneObject Hand => Engine.Scene.FindWithTag("Hand")!;

    public void Dispose() => Engine.Dispose();

    public void Tick(int frames = 1) => Engine.TickFrames(frames, Frame);

    /// <summary>Ticks until the condition holds, failing after a generous number of frames.</summary>
    public void TickUntil(Func<bool> condition, int limit = 1200)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return;
            }

            Tick();
        }

        Assert.Fail("The game did not get there in time.");
    }

    public Vector2 OnScreen(Vector3 world)
    {
        var point = Engine.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Moves the held pointer so the hand heads for a world point, a share of the screen a frame.</summary>
    public void SteerHand(ref Vector2 pointer, Vector3 aim, float shareOfScreen)
    {
        var toAim = OnScreen(aim) - OnScreen(Hand.Transform.Position);
        var step = shareOfScreen * Engine.Screen.Height;
        if (toAim.Length() > 1e-3f)
        {
            pointer += Vector2.Normalize(toAim) * MathF.Min(step, toAim.Length());
        }

        Engine.Input.Simulated.MoveTo(pointer);
        Tick();
    }

    /// <summary>Presses on the hand and steers it down into the bottom band under the win area until the charge starts to fill; returns the held pointer.</summary>
    public Vector2 PressIntoChargeBand()
    {
        var percentage = Engine.Assets.Get(GameAssetIds.RechargePercentage);
        var winArea = Engine.Scene.FindWithTag("WinArea")!.Transform.Position;
        var pointer = OnScreen(Hand.Transform.Position);
        Engine.Input.Simulated.Press(pointer);
        Tick();
        for (var i = 0; i < 200 && percentage.Value == 0f; i++)
        {
            SteerHand(ref pointer, new Vector3(winArea.X, -5.6f, 0f), 0.02f);
        }

        return pointer;
    }

    /// <summary>
    /// Presses the pointer on the middle of the button with this scene id, holds it there for some
    /// frames (wobbling a few pixels, as a finger does) and releases it; a frame follows the release.
    /// </summary>
    public void Click(string id, int heldFrames = 1)
    {
        var area = Scene.Object(id).GetComponent<RectTransform>()!.ScreenRect;
        var middle = new Vector2(area.X + (area.Width / 2f), area.Y + (area.Height / 2f));
        Engine.Input.Simulated.Press(middle);
        Tick();
        for (var i = 1; i < heldFrames; i++)
        {
            Engine.Input.Simulated.MoveTo(middle + new Vector2(i % 2 == 0 ? 8f : -8f, 6f));
            Tick();
        }

        Engine.Input.Simulated.Release();
        Tick();
    }
}
