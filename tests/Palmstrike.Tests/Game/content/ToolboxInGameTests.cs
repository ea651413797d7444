using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Content;

/// <summary>The studio's toolbox where the shipped game uses it: the fly's hover and the hand's speed cap.</summary>
public sealed class ToolboxInGameTests
{
    [Fact]
    public void Fly_HoversUpAndDownOverItsPlace_UntilAWinStopsIt()
    {
        using var game = new MainSceneFixture(new GameStart { Level = 3 });
        game.TickUntil(() => game.Level is not null);
        var fly = game.Engine.Scene.FindWithTag("SceneObject")!.Transform;
        var heights = new List<float>();
        var start = fly.Position;
        for (var i = 0; i < 40; i++)
        {
            game.Tick(5);
            heights.Add(fly.Position.Y);
            Assert.Equal((start.X, start.Z), (fly.Position.X, fly.Position.Z));
        }

        Assert.InRange(heights.Max() - heights.Min(), 0.15f, 0.25f);

        game.Asset(GameAssetIds.LevelWin).Raise();
        game.Tick();
        Assert.Null(fly.SceneObject.GetComponent<PingPongMover>());
        var stopped = fly.Position;
        game.Tick(30);
        Assert.Equal(stopped, fly.Position);
    }

    [Fact]
    public void WildFling_StaysUnderTheHandsSpeedCap()
    {
        using var game = new MainSceneFixture(new GameStart { Level = 1 });
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var body = game.Hand.GetComponent<Rigidbody>()!;
        var cap = Assert.Single(game.Hand.GetComponents<RigidbodyVelocityLimiter>());
        Assert.Same(body, cap.rigidbody);

        // Grab the hand and throw the pointer across the screen and back, a screen a frame.
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        var fastest = 0f;
        for (var i = 0; i < 12; i++)
        {
            game.Engine.Input.Simulated.MoveTo(pointer + new Vector2(i % 2 == 0 ? 500f : -500f, i % 2 == 0 ? 900f : -900f));
            game.Tick();
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        // The throw reaches the cap and goes no further.
        Assert.InRange(fastest, cap.maxVelocity * 0.9f, cap.maxVelocity + 0.01f);
    }
}
