using System.Globalization;
using System.Text;
using System.Text.Json;
using Palmstrike.Platform.Files;

namespace Palmstrike.Session;

/// <summary>A level made by <see cref="NewLevel.Create"/>: its number in the play order, its file and its template's id.</summary>
public sealed record MadeLevel(int Number, string File, string TemplateId);

/// <summary>
/// "New level": a level file made from the stage and a target template, written as
/// <c>levels/levelNN.json</c> with the next free number and added at the end of the main scene's level list.
/// </summary>
public static class NewLevel
{
    private const string LevelPattern = "levels/*.json";

    // Where each kind stands in a first, easy level of its own: the target, the win area in front of it,
    // the box's size, and the hand's start and rotation (turned toward the target). A plain swipe wins
    // at the speed to beat below, so a new level starts winnable and the designer makes it harder.
    private static readonly Dictionary<string, Layout> Layouts = new(StringComparer.Ordinal)
    {
        ["television"] = new("[0, 2.6, 0]", "[0, 1.1, 0]", 2.6, 2.2, "[0, -3.2, 0]", "[-0.70711, 0, 0, 0.70711]", "#FF3B30"),
        ["watermelon"] = new("[0.4, 2.4, 0]", "[0.2, 0.9, 0]", 2.6, 2.2, "[-0.5, -3, 0]", "[-0.7047, 0.05832, -0.05832, 0.7047]", "#FF9500"),
        ["fly"] = new("[0, 2.6, 0]", "[0, 1.3, 0]", 2.2, 2, "[0, -3.2, 0]", "[-0.70711, 0, 0, 0.70711]", "#AF52DE"),
        ["fly-diving"] = new("[0, 3.2, 0]", "[0, 0.6, 0]", 2.4, 2, "[0, -3.4, 0]", "[-0.70711, 0, 0, 0.70711]", "#AF52DE"),
        ["fly-roaming"] = new("[0, 1.8, 0]", "[0, 0.7, 0]", 1.8, 1.8, "[0, -3.4, 0]", "[-0.70711, 0, 0, 0.70711]", "#AF52DE"),
        ["tolvey"] = new("[0.4, 0.6, 0]", "[-0.6, 1.6, 0]", 2, 2, "[-0.6, -3.4, 0]", "[-0.70444, 0.06132, -0.06132, 0.70444]", "#FF2D55"),
        ["tower"] = new("[0.6, -0.6, 0]", "[-0.4, 1.9, 0]", 2, 2, "[-1.8, -3.4, 0]", "[-0.6845, 0.17737, -0.17737, 0.6845]", "#FF9500"),
    };

    /// <summary>The target kinds a new level can place: the names of content/targets/*.template.json, in name order.</summary>
    public static IReadOnlyList<string> TargetKinds(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var folder = Path.Combine(contentFolder, "targets");
        return Directory.Exists(folder)
            ? [.. RegularFile.EnumerateTree(folder, "*.template.json").Where(static f => f.Kind == FileKind.Regular)
                .Select(static f => Path.GetFileName(f.Path)[..^".template.json".Length]).Order(StringComparer.Ordinal)]
            : [];
    }

    /// <summary>
    /// Makes a level with <paramref name="targetKind"/>'s target in <paramref name="contentFolder"/>: writes
    /// levels/levelNN.json (the next number that no level file and no entry of the list has; never over a
    /// file that is there) and adds "#levelNN" at the end of the main scene's levelSet, changing nothing
    /// else in that file. When the main scene cannot be written, the new level file is taken away again.
    /// </summary>
    public static MadeLevel Create(string contentFolder, string targetKind)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(targetKind);
        var kinds = TargetKinds(contentFolder);
        if (!kinds.Contains(targetKind, StringComparer.Ordinal))
        {
            throw new ArgumentException($"there is no target kind \"{targetKind}\"; the kinds are {string.Join(", ", kinds)}", nameof(targetKind));
        }

        var mainScene = Path.Combine(contentFolder, GameScene.MainSceneFile);
        var scene = LevelDocument.Load(mainScene);
        var list = LevelSetPath(scene) ?? throw new InvalidOperationException($"{mainScene} has no \"{GameAssetIds.LevelSet.Id}\" list of levels to add a level to");
        var listed = ListedIds(scene, list);

        var number = listed.Count + 1;
        string Id(int n) => "level" + n.ToString("00", CultureInfo.InvariantCulture);
        string FileOf(int n) => Path.Combine(contentFolder, "levels", Id(n) + ".json");
        while (RegularFile.KindOf(FileOf(number)) != FileKind.Missing || listed.Contains("#" + Id(number)))
        {
            number++;
        }

        var id = Id(number);
        var file = Path.GetFullPath(FileOf(number));
        scene.Append(list, JsonSerializer.Serialize("#" + id));

        // The shipped main scene loads every level by the pattern "levels/*.json"; one that names its levels one by one names this one too.
        var includes = scene.HasList("include") ? Includes(scene) : throw new InvalidOperationException($"{mainScene} includes no files, so it could not load a new level");
        if (!includes.Contains(LevelPattern) && !includes.Contains($"levels/{id}.json"))
        {
            scene.Append("include", JsonSerializer.Serialize($"levels/{id}.json"));
        }

        WriteNew(file, Encoding.UTF8.GetBytes(LevelText(number, id, targetKind)));
        try
        {
            scene.Save();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            File.Delete(file);
            throw new IOException($"the new level was not added: {exception.Message}", exception);
        }

        return new MadeLevel(listed.Count + 1, file, id);
    }

    // The new file goes beside its place and is moved there only if nothing has taken the name meanwhile.
    private static void WriteNew(string file, byte[] bytes)
    {
        using var replacement = RegularFile.BeginReplace(file);
        replacement.Stream.Write(bytes);
        replacement.Stream.Dispose();
        try
        {
            File.Move(replacement.TemporaryPath, file, overwrite: false);
        }
        catch (IOException exception)
        {
            throw new IOException($"cannot make {file}: {exception.Message}", exception);
        }
    }

    private static string? LevelSetPath(LevelDocument scene)
    {
        for (var i = 0; scene.Has($"assets[{i}].id") || scene.Has($"assets[{i}].type"); i++)
        {
            if (scene.Has($"assets[{i}].id") && scene.Words($"assets[{i}].id") == GameAssetIds.LevelSet.Id)
            {
                return $"assets[{i}].value";
            }
        }

        return null;
    }

    private static List<string> Includes(LevelDocument scene)
    {
        var includes = new List<string>();
        for (var i = 0; scene.Has($"include[{i}]"); i++)
        {
            includes.Add(scene.Words($"include[{i}]"));
        }

        return includes;
    }

    private static List<string> ListedIds(LevelDocument scene, string list)
    {
        var ids = new List<string>();
        for (var i = 0; scene.Has($"{list}[{i}]"); i++)
        {
            ids.Add(scene.Words($"{list}[{i}]"));
        }

        return ids;
    }

    private static string LevelText(int number, string id, string kind)
    {
        var layout = Layouts.TryGetValue(kind, out var known) ? known : Layouts["television"];
        var n = number.ToString(CultureInfo.InvariantCulture);
        var width = LevelDocument.FormatNumber(layout.Width);
        var height = LevelDocument.FormatNumber(layout.Height);
        var markerWidth = LevelDocument.FormatNumber(layout.Width / 2);
        var markerHeight = LevelDocument.FormatNumber(layout.Height / 2);

        // The scenery's seed comes from the number, so two new levels do not look alike.
        var seed = (((number * 7919) % 9000) + 1000).ToString(CultureInfo.InvariantCulture);
        return $$"""
            // Level {{n}}: the {{kind}}, made with New level in the editor; speed to beat 20 MPH.
            {
              "include": ["../shared.json"],
              "assets": [
                {"id": "{{id}}Settings", "type": "LevelSettings", "speedToWin": 20, "loseString": "Not fast enough!",
                 "loseStringColor": "{{layout.LoseColor}}", "initialZoom": -10, "maxZoom": -3}
              ],
              "template": {
                "id": "{{id}}", "name": "Level {{n}}",
                "components": [
                  {"type": "LevelManager", "myLevelSettings": "@{{id}}Settings", "currentLevelSettings": "@currentLevelSettings",
                   "isInWinArea": "@isInWinArea", "currentSpeed": "@currentSpeed", "OnLevelWin": "@levelWin", "OnLevelLose": "@levelLose"}
                ],
                "listen": [{"event": "@slap", "component": "LevelManager", "method": "OnSlap"}],
                "children": [
                  {"include": "../targets/{{kind}}.template.json", "position": {{layout.Target}}},
                  {"id": "winArea", "name": "Win Area", "tag": "WinArea", "position": {{layout.WinArea}},
                   "components": [
                     {"type": "BoxCollider", "Size": [{{width}}, {{height}}, 3], "IsTrigger": true},
                     {"type": "HitDetection", "IsHandInsideCorrectArea": "@isInWinArea", "gizmoColor": [0, 1, 0, 0.25]}
                   ],
                   "listen": [{"event": "@levelLoaded", "component": "HitDetection", "method": "OnLevelLoad"}],
                   "children": [{"name": "Marker", "position": [0, 0, 0.25], "scale": [{{markerWidth}}, {{markerHeight}}, 1], "components": [
                     {"type": "MeshFilter", "MeshName": "marker.win"}, {"type": "MeshRenderer", "SharedMaterials": ["@mat.marker.win"]},
                     {"type": "LookAtCamera", "additionalRotation": [0, 180, 0]}]}]},
                  {"include": "../hand.template.json", "position": {{layout.Hand}}, "rotation": {{layout.HandRotation}}},
                  {"include": "../stage.template.json"},
                  {"name": "Scenery", "components": [{"type": "SceneryScatter", "seed": {{seed}}, "hand": "#hand", "target": "#target",
                    "winArea": "#winArea", "levelSettings": "@{{id}}Settings"}]}
                ]
              }
            }

            """;
    }

    private sealed record Layout(string Target, string WinArea, double Width, double Height, string Hand, string HandRotation, string LoseColor);
}
