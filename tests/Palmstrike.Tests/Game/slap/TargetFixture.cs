using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Slap;

/// <summary>An engine with the verdict events, for building one target at a time and binding its handlers.</summary>
internal sealed class TargetFixture : IDisposable
{
    public const float Frame = 0.02f;

    public TargetFixture()
    {
        Win = Engine.Event("win");
        Lose = Engine.Event("lose");
        LevelLoaded = Engine.Event("levelLoaded");
    }

    public Engine Engine { get; } = GameTestKit.QuietEngine();

    public GameEvent Win { get; }

    public GameEvent Lose { get; }

    public GameEvent LevelLoaded { get; }

    /// <summary>An animation controller with one bool parameter that leads from "Rest" to "Slapped".</summary>
    public static AnimatorController SlappedController(string parameter) =>
        AnimatorController.Create("Target")
            .Bool(parameter)
            .State("Rest", null).State("Slapped", null)
            .Transition("Rest", "Slapped", 0f, AnimatorCondition.IsTrue(parameter))
            .Build();

    public T Add<T>(string name, Action<T, SceneObject> configure)
        where T : Component, new()
    {
        T component = null!;
        Engine.Build(() =>
        {
            var sceneObject = Engine.Scene.CreateObject(name);
            component = sceneObject.AddComponent<T>();
            configure(component, sceneObject);
        });
        return component;
    }

    public void Tick(int frames = 1) => Engine.TickFrames(frames, Frame);

    public void Dispose() => Engine.Dispose();
}
