/*
 * Checks that the animator controllers registered with the game art have the parameters expected
 * of them, and that setting the fly's or person's bool plays a lasting reaction on the built
 * model. Each test creates its own quiet engine and registers the art first, since controllers and
 * models are looked up or built against that engine. The private helper then advances time in
 * small ticks.
 */
using Palmstrike.Platform.Animation;

namespace Palmstrike.Tests.Game.Art;

public sealed class ArtControllerTests
{
    [Theory]
    [InlineData("anim.hand", "Idle,Charge,Slap", AnimatorParameterType.Trigger)]
    [InlineData("anim.fly", "Slapped On/Off", AnimatorParameterType.Bool)]
    [InlineData("anim.person", "Tolvey Slapped On/off", AnimatorParameterType.Bool)]
    public void Controller_DefinesExactlyTheParametersTheGameSets(string id, string names, AnimatorParameterType type)
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);

        Assert.True(engine.Assets.TryGetAny(id, out var found));
        var controller = Assert.IsType<AnimatorController>(found);
        // Compares two sequences, so the order of the parameters counts as well as their names.
        Assert.Equal(names.Split(','), controller.Parameters.Select(p => p.Name));
        Assert.All(controller.Parameters, p => Assert.Equal(type, p.Type));
    }

    [Theory]
    [InlineData("fly", "Slapped On/Off", "Body", -0.8f)]
    [InlineData("person", "Tolvey Slapped On/off", "Body/Head/Blush", 0f)]
    public void SlappedBool_PlaysTheReactionOnTheModel_AndItStaysThere(string kind, string parameter, string part, float dropAtLeast)
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        var model = kind == "fly" ? TargetModels.Fly(engine.Scene) : TargetModels.Person(engine.Scene);
        var animator = model.GetComponent<Animator>()!;
        var moved = model.Transform.Find(part)!;
        // Let the model run in Idle first, so the pose captured below is the baseline for the
        // reaction.
        Run(engine, 0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        var before = (moved.LocalPosition, moved.LocalScale);

        animator.SetBool(parameter, true);
        Run(engine, 3f);

        Assert.Equal("Slapped", animator.CurrentStateName);
        // The limit is a signed change in height: -0.8 demands a drop of at least 0.8, while 0
        // only forbids rising.
        Assert.True(moved.LocalPosition.Y - before.LocalPosition.Y <= dropAtLeast, $"{part} is at {moved.LocalPosition}");
        Assert.NotEqual(before.LocalScale, moved.LocalScale);
        Assert.Equal(0, engine.Log.WarningCount);
    }

    private static void Run(Palmstrike.Platform.Engine engine, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            engine.Tick(1 / 60f);
        }
    }
}
