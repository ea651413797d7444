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
        Assert.Equal(names.Split(','), controller.Parameters.Select(p => p.Name));
        Assert.All(controller.Parameters, p => Assert.Equal(type, p.Type));
    }

    [Theory]
    [InlineData("anim.fly", "Slapped On/Off")]
    [InlineData("anim.person", "Tolvey Slapped On/off")]
    public void SlappedBool_SwitchesTheTargetToItsSlappedState_AndItStaysThere(string id, string parameter)
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        engine.Assets.TryGetAny(id, out var controller);
        var animator = engine.Scene.CreateObject("Target").AddComponent<Animator>();
        animator.Controller = (AnimatorController)controller!;
        engine.Tick(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool(parameter, true);
        for (var i = 0; i < 120; i++)
        {
            engine.Tick(1 / 60f);
        }

        Assert.Equal("Slapped", animator.CurrentStateName);
    }
}
