/*
 * Reads the public static fields of GameAssetIds and its nested Objects class by reflection and
 * looks each id up in a loaded main scene. Faults are gathered in a list, so one run reports all
 * the wrong ids together.
 */
using System.Reflection;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Content;

public sealed class GameAssetIdsTests
{
    [Fact]
    public void EveryTypedId_NamesAnAssetOrObjectOfTheMainScene_WithThatType()
    {
        using var game = new MainSceneFixture();
        var faults = new List<string>();
        foreach (var field in typeof(GameAssetIds).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The id's generic argument is the asset type it promises, so each field here has to
            // be of a generic type.
            var type = field.FieldType.GetGenericArguments()[0];
            var id = field.GetValue(null)!.ToString()!;
            if (!game.Engine.Assets.TryGet(id, out var asset) || !type.IsInstanceOfType(asset))
            {
                faults.Add($"{field.Name}: '{id}' is {(asset is null ? "not in the main scene" : $"a {asset.GetType().Name}, not a {type.Name}")}");
            }
        }

        foreach (var field in typeof(GameAssetIds.Objects).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var id = (string)field.GetValue(null)!;
            if (!game.Scene.Objects.ContainsKey(id))
            {
                faults.Add($"Objects.{field.Name}: no object '{id}' in the main scene");
            }
        }

        Assert.Empty(faults);
        // Without any fields the loop would find no faults and the test would pass for nothing.
        Assert.NotEmpty(typeof(GameAssetIds).GetFields(BindingFlags.Public | BindingFlags.Static));
    }
}
