using System.Numerics;
using System.Reflection;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Game;

/// <summary>Small helpers for building game scenes in code, as scene data would.</summary>
internal static class GameTestKit
{
    public static Engine QuietEngine()
    {
        var engine = new Engine();
        engine.Log.Capture = true;
        engine.Log.WriteToConsole = false;
        return engine;
    }

    /// <summary>Loads one scene-data file, written to a throw-away folder, with every type the game registers.</summary>
    public static LoadedScene LoadSceneData(this Engine engine, string fileName, string json)
    {
        using var folder = new ContentFolder();
        return new SceneLoader(engine, GameTypes.Create()).Load(folder.Write(fileName, json));
    }

    public static FloatVariable Float(this Engine engine, string id, float value)
    {
        var variable = engine.Assets.Create<FloatVariable>(id);
        variable.InitialValue = value;
        return variable;
    }

    public static BoolVariable Bool(this Engine engine, string id, bool value = false)
    {
        var variable = engine.Assets.Create<BoolVariable>(id);
        variable.InitialValue = value;
        return variable;
    }

    public static Vector2Variable Vector2(this Engine engine, string id) => engine.Assets.Create<Vector2Variable>(id);

    public static GameEvent Event(this Engine engine, string id) => engine.Assets.Create<GameEvent>(id);

    /// <summary>Sets a settings field by its declared name, also a protected or private one, the way scene data does.</summary>
    public static void SetField(object target, string name, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                field.SetValue(target, value);
                return;
            }
        }

        throw new MissingFieldException(target.GetType().Name, name);
    }

    /// <summary>Makes a new object with one component whose fields are set before it wakes, as a loaded scene would.</summary>
    public static T Spawn<T>(this Engine engine, string name, Action<T> configure, Vector3 position = default)
        where T : Component, new()
    {
        T component = null!;
        engine.Build(() =>
        {
            var sceneObject = engine.Scene.CreateObject(name);
            sceneObject.Transform.Position = position;
            component = sceneObject.AddComponent<T>();
            configure(component);
        });
        return component;
    }

    /// <summary>Runs <paramref name="build"/> with hooks held back until it is done, like a scene load.</summary>
    public static void Build(this Engine engine, Action build)
    {
        using var sceneBuild = engine.Scene.BeginBuild();
        build();
        sceneBuild.Complete();
    }

    public static void Press(this Engine engine, float x, float y) => engine.Input.Simulated.Press(new Vector2(x, y));

    public static void MoveTo(this Engine engine, float x, float y) => engine.Input.Simulated.MoveTo(new Vector2(x, y));

    public static void Release(this Engine engine) => engine.Input.Simulated.Release();
}

/// <summary>Records the raises of several events in one shared order.</summary>
internal sealed class EventLog
{
    private readonly List<string> raised = [];

    public IReadOnlyList<string> Raised => raised;

    public GameEvent Watch(GameEvent gameEvent)
    {
        gameEvent.Subscribe(() => raised.Add(gameEvent.Name));
        return gameEvent;
    }

    public int Count(string name) => raised.Count(r => r == name);

    public void Clear() => raised.Clear();
}
