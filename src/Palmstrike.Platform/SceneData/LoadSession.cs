/*
 * Turns scene-data JSON into live scene objects and shared assets in strictly separated passes.
 * ReadFile pulls in the entry file and, recursively, its includes; PlanAssets and PlanObjects turn
 * their elements into plans and record ids; ReadValues fills the plans with parsed values; Build
 * then creates instances and applies those values. The passes share the file list, the plan
 * dictionaries, the id scopes and the budget counters held in fields, so their order in
 * LoadChecked matters. The current file and path are updated along the way, which lets Load turn
 * an unexpected exception into an error that names a place.
 */
using System.Numerics;
using System.Text.Json;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// One load: reads the files, checks every type, field, value and reference into plans, and only
/// then builds. A fault anywhere throws before the first object or asset exists.
/// </summary>
internal sealed partial class LoadSession
{
    /// <summary>
    /// ReadFile rejects a top-level key that is not in this set, so a new key has to be added here
    /// before a file may use it.
    /// </summary>
    private static readonly HashSet<string> FileKeys = new(StringComparer.Ordinal) { "include", "assets", "objects", "template", "sameAsset", "distinctAsset" };
    /// <summary>
    /// In PlanObject the switch decides which object keys are accepted, and this set only feeds the
    /// unknown-key message. A new object key therefore needs a case there and an entry here.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal) { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "listen", "children" };
    /// <summary>
    /// Passed to the value reader along with each component's element in ReadValues; PlanComponent
    /// itself takes only the type, id and enabled keys from that element.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled", "fields" };
    private static readonly HashSet<string> AssetKeys = new(StringComparer.Ordinal) { "id", "type", "fields" };
    /// <summary>
    /// Checked key by key in PlanListener, so a misspelt listener key stops the load instead of
    /// being ignored.
    /// </summary>
    private static readonly HashSet<string> ListenKeys = new(StringComparer.Ordinal) { "event", "target", "component", "method", "argument" };

    private readonly Engine engine;
    /// <summary>
    /// Keyed by full path with ordinal comparison. A file reached through several includes is read
    /// once, while two spellings of a path that differ in case count as two files.
    /// </summary>
    private readonly Dictionary<string, DataFile> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Included files stand before the file that includes them once reading is done. The planning
    /// passes walk this list, and LoadChecked disposes the JSON documents through it.
    /// </summary>
    private readonly List<DataFile> fileOrder = [];
    private readonly Dictionary<string, AssetPlan> assets = new(StringComparer.Ordinal);
    private readonly List<ObjectPlan> roots = [];
    /// <summary>
    /// Keyed by the template's id, or by its file name without extension when the root object has
    /// no id.
    /// </summary>
    private readonly Dictionary<string, ObjectPlan> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by the files that are not templates, so ids must be unique across a scene and its
    /// includes. Template ids are entered here as well, which stops a scene object from taking the
    /// same one.
    /// </summary>
    private readonly LoadScope sceneScope = new("the scene");
    private readonly ValueReader reader;
    private readonly SceneDataBudgets budgets;
    private readonly JsonDocumentOptions parseOptions;
    /// <summary>
    /// Number of collider components planned so far for each object, kept for the
    /// colliders-per-body budget.
    /// </summary>
    private readonly Dictionary<ObjectPlan, int> colliders = [];
    /// <summary>
    /// Running totals for the whole load, template contents included. They are compared with the
    /// budgets as each plan is made, so an oversized load stops early.
    /// </summary>
    private int objectCount;
    private int componentCount;

    // Where the load is, so that a fault no check foresaw still names the file and the place.
    private DataFile? currentFile;
    private string currentPath = "$";
    /// <summary>
    /// Whether the caller supplied a content folder. Load has to record this before it fills in a
    /// default, because afterwards contentRoot is set in both cases.
    /// </summary>
    private bool rootGiven;

    public LoadSession(Engine engine, ComponentTypeRegistry types, string? contentRoot = null, SceneDataBudgets? budgets = null)
    {
        this.engine = engine;
        Types = types;
        reader = new ValueReader(this);
        this.contentRoot = contentRoot;
        this.budgets = budgets ?? SceneDataBudgets.Default;
        // Must follow the assignment of the budgets field: the parameter may be null, and the
        // depth limit comes from the field with its default applied.
        parseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = this.budgets.MaxDepth };
    }

    public ComponentTypeRegistry Types { get; }

    /// <summary>
    /// Used for "did you mean" suggestions. An asset kept from an earlier load can appear twice,
    /// since Concat does not remove duplicates.
    /// </summary>
    public IEnumerable<string> AssetIds => assets.Keys.Concat(engine.Assets.Ids);

    /// <summary>The objects and assets the loaded scene must hold (<see cref="SceneLoader.Required"/>).</summary>
    public IReadOnlyList<SceneRequirement> Required { get; init; } = [];

    /// <summary>Files read from these bytes instead of the disk (<see cref="SceneLoader.Texts"/>).</summary>
    public IReadOnlyDictionary<string, byte[]>? Texts { get; init; }

    /// <summary>The type of what "@id" names: an asset of this load, or an asset or resource already registered.</summary>
    public Type? FindAssetType(string id) =>
        assets.TryGetValue(id, out var plan) ? plan.Type
        : engine.Assets.TryGetAny(id, out var value) ? value!.GetType()
        : null;

    /// <summary>
    /// The start value this load gives a shared variable or constant, and where it is written; null when
    /// the file leaves it unset or the asset was kept from an earlier load (and checked then).
    /// </summary>
    internal (object Value, ValueSite Site)? FindAssetStartValue(string id)
    {
        // The values are filled in by ReadValues, so a call made before that pass returns null
        // even for an asset whose file sets a value.
        if (!assets.TryGetValue(id, out var plan) || plan.Existing is not null)
        {
            return null;
        }

        foreach (var (member, value) in plan.Values)
        {
            // Only a constant that is not null counts as a start value; another kind of node falls
            // through to the null result.
            if (member.Name == "value" && value is ConstantNode { Value: { } start })
            {
                return (start, new ValueSite(JsonText.Child(plan.Path, "value"), plan.File, plan.File.Scope));
            }
        }

        return null;
    }

    /// <summary>
    /// Runs the load once for this session. The dictionaries and counters are not reset here, and
    /// the documents are disposed at the end, so a second load needs a new session. Failures
    /// surface as SceneDataException, except OutOfMemoryException, which passes through. The out
    /// parameter is null unless a template was expected.
    /// </summary>
    public LoadedScene Load(string path, bool expectTemplate, out SceneObject? entryTemplate)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            rootGiven = contentRoot is not null;
            // Without a given folder, the entry file's own folder becomes the content root that
            // includes are resolved against. For example, "content/main.json" gives the full path
            // of "content".
            contentRoot = Path.GetFullPath(contentRoot ?? Path.GetDirectoryName(fullPath) ?? ".");
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new SceneDataException(path, "$", $"expected the path of a scene-data file: {exception.Message}", exception);
        }

        try
        {
            return LoadChecked(fullPath, expectTemplate, out entryTemplate);
        }
        catch (Exception exception) when (exception is not SceneDataException and not OutOfMemoryException)
        {
            // Whatever throws underneath (the JSON reader, the path functions, the file system, a
            // check that missed a case), the maintainer gets the one message, not a stack trace.
            var where = currentFile?.FullPath ?? fullPath;
            // If the failure came before any file was opened, currentFile is still null and the
            // entry path stands in for it.
            throw new SceneDataException(where, currentPath, $"could not be loaded: {exception.GetType().Name}: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Runs the passes in the order they depend on each other. The steps before Build only read and
    /// check, so a fault in them leaves the engine's scene and asset registry without anything from
    /// this load.
    /// </summary>
    private LoadedScene LoadChecked(string fullPath, bool expectTemplate, out SceneObject? entryTemplate)
    {
        try
        {
            // The entry file has no includer, so its read errors are reported against itself at
            // "$" instead of against an include.
            var entry = ReadFile(fullPath, null, null);
            if (expectTemplate && entry.Root.ValueKind == JsonValueKind.Object && !entry.Root.TryGetProperty("template", out _))
            {
                throw entry.Fail("$", "expected a template file: an object with a \"template\" (one root object)");
            }

            PlanAssets();
            PlanObjects();
            CheckPhysicsBudgets();
            // Comes after both planning passes so that a reference may point forward: a component
            // in the first file can name an object or asset declared in the last, because its id
            // is already recorded.
            ReadValues();
            CheckRequired(entry);
            // Placed after ReadValues because that pass also adds the components made from
            // "listen" entries, and the check should see those along with the written ones.
            WiringCheck.Run(this, fileOrder, roots.Concat(templates.Values).SelectMany(static r => r.SelfAndDescendants()));
            var loaded = Build();
            loaded.Files = [.. fileOrder.Select(static f => f.FullPath)];
            entryTemplate = expectTemplate ? loaded.TemplateFrom(entry.FullPath) : null;
            return loaded;
        }
        finally
        {
            // Asset, component and listener plans hold JsonElement values that point into these
            // documents, so the documents must stay open until the passes are over. A file that
            // failed its own checks is covered too, since ReadFile lists it before running them.
            foreach (var file in fileOrder)
            {
                file.Document.Dispose();
            }
        }
    }

    /// <summary>
    /// Reads one file, checks its top level, then reads its includes depth first and returns the
    /// file's entry. When an include led here, includer and includePath are both set, and problems
    /// with opening the file are blamed on that include.
    /// </summary>
    private DataFile ReadFile(string fullPath, DataFile? includer, string? includePath)
    {
        // Also ends include cycles. If a.json includes b.json and b.json includes a.json, the
        // second request for a.json finds the entry added before its includes were followed, and
        // returns without recursing.
        if (files.TryGetValue(fullPath, out var known))
        {
            return known;
        }

        // Tested before the new file is added: with a budget of 3, three files load and the fourth
        // is refused without being opened.
        if (files.Count >= budgets.MaxFiles)
        {
            var problem = $"expected at most {SceneDataBudgets.Figure(budgets.MaxFiles)} files in one load (the file budget); {fullPath} would be one more";
            throw includer is null ? new SceneDataException(fullPath, "$", problem) : includer.Fail(includePath!, problem);
        }

        currentPath = includePath ?? "$";
        // A file named directly counts as inside a content folder it was given with; one it was not is its own.
        var text = Texts is not null && Texts.TryGetValue(fullPath, out var given)
            ? ContentFiles.TextOf(given, fullPath, budgets, out var readProblem)
            : ContentFiles.ReadText(fullPath, includer is null && !rootGiven ? null : contentRoot, budgets, out readProblem);
        // A null text means the file could not be used, and readProblem then holds the reason. It
        // is reported at the include that named the file, if there is one.
        if (text is null)
        {
            throw includer is null ? new SceneDataException(fullPath, "$", readProblem) : includer.Fail(includePath!, readProblem);
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, parseOptions);
        }
        catch (JsonException exception)
        {
            var where = $"line {exception.LineNumber + 1}, column {exception.BytePositionInLine + 1}";
            var message = exception.Message;
            // The parser appends its own zero-based position to the message, which would
            // contradict the one computed above. The text is cut at " Path:" if present, otherwise
            // at " LineNumber:", and left whole when neither occurs.
            var cut = message.IndexOf(" Path:", StringComparison.Ordinal) is var p and >= 0 ? p : message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = cut >= 0 ? message[..cut] : message;
            // JsonException carries no code for the depth limit, so it is recognised by the
            // wording of the message and reported as a budget problem rather than as malformed
            // JSON.
            var problem = message.Contains("maximum configured depth", StringComparison.Ordinal)
                ? $"expected objects and lists nested at most {budgets.MaxDepth} deep (the nesting budget); deeper at {where}"
                : $"expected well-formed JSON; malformed at {where}: {message}";
            throw new SceneDataException(fullPath, exception.Path ?? "$", problem, exception);
        }

        try
        {
            // Before anything reads a key: even looking one up decodes the escapes of the others.
            ContentFiles.CheckStrings(document.RootElement, fullPath, budgets);
        }
        catch
        {
            // The document is not in fileOrder yet, so the cleanup in LoadChecked would not reach
            // it and it has to be released here.
            document.Dispose();
            throw;
        }

        // A template's ids are its own: each copy points inside itself, whatever else is loaded.
        var isTemplate = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("template", out _);
        var file = new DataFile(fullPath, document, isTemplate ? new LoadScope("the template in " + Path.GetFileName(fullPath)) : sceneScope);
        // Recorded before the remaining checks and before the includes. The dictionary entry is
        // what stops include cycles, and the list entry is what gets the document disposed if a
        // check below throws.
        files.Add(fullPath, file);
        fileOrder.Add(file);
        currentFile = file;
        if (file.Root.ValueKind != JsonValueKind.Object)
        {
            throw file.Fail("$", $"expected an object with \"include\", \"assets\", \"objects\" or \"template\", found {JsonText.Describe(file.Root)}");
        }

        foreach (var (key, _) in JsonText.Properties(file.Root, "$", file))
        {
            if (!FileKeys.Contains(key))
            {
                throw file.Fail(JsonText.Child("$", key), JsonText.UnknownKey(key, "a scene-data file", FileKeys));
            }
        }

        if (file.Root.TryGetProperty("template", out _) && file.Root.TryGetProperty("objects", out _))
        {
            throw file.Fail("$.objects", "expected a template file to hold its one root object in \"template\" and no \"objects\"");
        }

        // Included files load first, as if their text stood where the include is.
        if (file.Root.TryGetProperty("include", out var include))
        {
            // The index is kept by hand so that a fault names the exact entry, such as
            // $.include[2].
            var i = 0;
            foreach (var item in Array(include, "$.include", file))
            {
                var itemPath = JsonText.Index("$.include", i++);
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                {
                    throw file.Fail(itemPath, $"expected a relative file path, found {JsonText.Describe(item)}");
                }

                // A pattern can yield several files, and a problem opening any of them is reported
                // at this one include entry.
                foreach (var target in IncludedFiles(file, item.GetString()!, itemPath, contentRoot!))
                {
                    ReadFile(target, file, itemPath);
                }
            }
        }

        // Runs before the file is moved to the end of the list, so any file added to the list
        // during this call also ends up ahead of this one.
        ReadObjectIncludes(file);

        // Move this file after its includes so that later passes see them first.
        fileOrder.Remove(file);
        // With main.json including shared.json, the list is [main, shared] while the include is
        // read and [shared, main] after this step.
        fileOrder.Add(file);
        return file;
    }

    /// <summary>The files one include names: a relative path, or a file pattern like "levels/*.json" (in name order).</summary>
    /// <summary>
    /// The files one include names: a relative path, or a file pattern like "levels/*.json" (in name
    /// order), always inside the content folder; the files themselves are checked as they are read.
    /// </summary>
    private static IEnumerable<string> IncludedFiles(DataFile file, string relative, string path, string contentRoot)
    {
        var fileName = Path.GetFileName(relative);
        if (fileName.IndexOfAny(['*', '?']) < 0)
        {
            return [ContentFiles.Resolve(file.Directory, relative, contentRoot, out var problem) ?? throw file.Fail(path, problem)];
        }

        // A bare pattern such as "*.json" has an empty folder part, which is resolved as ".", the
        // folder of the including file.
        var folder = Path.GetDirectoryName(relative) ?? string.Empty;
        var directory = ContentFiles.Resolve(file.Directory, folder.Length == 0 ? "." : folder, contentRoot, out var folderProblem) ?? throw file.Fail(path, folderProblem);

        string[] matches;
        try
        {
            // Searches this folder only, not its subfolders. A missing folder gives an empty list
            // and so ends in the same "found none" fault as a pattern without matches.
            matches = Directory.Exists(directory) ? Directory.GetFiles(directory, fileName) : [];
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw file.Fail(path, $"expected a file pattern like \"levels/*.json\", but \"{relative}\" cannot be searched: {exception.Message}");
        }

        // The file system guarantees no order, so sorting keeps the load order the same on
        // different machines. The order is ordinal: "10.json" comes before "2.json". The type is
        // written with its namespace because this class has a method called Array.
        System.Array.Sort(matches, StringComparer.Ordinal);
        return matches.Length > 0 ? matches : throw file.Fail(path, $"expected at least one file matching {Path.Combine(directory, fileName)}, found none");
    }

    /// <summary>
    /// Makes a plan for each declared asset without reading its values. Ids are unique across the
    /// whole load, template files included, because one dictionary serves them all.
    /// </summary>
    private void PlanAssets()
    {
        foreach (var file in fileOrder)
        {
            if (!file.Root.TryGetProperty("assets", out var list))
            {
                continue;
            }

            var i = 0;
            foreach (var item in Array(list, "$.assets", file))
            {
                var path = JsonText.Index("$.assets", i++);
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw file.Fail(path, $"expected an asset like {{\"id\": \"speed\", \"type\": \"FloatVariable\", \"value\": 1}}, found {JsonText.Describe(item)}");
                }

                JsonText.Properties(item, path, file);
                var id = RequiredString(item, "id", path, file, "the asset's id");
                var typeName = RequiredString(item, "type", path, file, "a registered asset type name");
                if (!Types.TryGetAssetType(typeName, out var type, out var problem))
                {
                    throw file.Fail(JsonText.Child(path, "type"), problem);
                }

                if (assets.TryGetValue(id, out var first))
                {
                    throw file.Fail(JsonText.Child(path, "id"), $"expected a unique asset id, but '{id}' is already declared at {first.File.FullPath}: {first.Path}");
                }

                var plan = new AssetPlan(id, type, file, path, item);
                if (engine.Assets.Contains(id))
                {
                    // Loading a file again (a level template that includes the shared assets) finds its
                    // own assets already there and keeps them: an asset exists once for the run.
                    engine.Assets.TryGetAny(id, out var existing);
                    // Both conditions are needed to keep the existing asset: the same source file
                    // and exactly the same type, so a derived type does not pass.
                    if (engine.Assets.SourceOf(id) != file.FullPath || existing!.GetType() != type)
                    {
                        throw file.Fail(JsonText.Child(path, "id"), $"expected a unique asset id, but '{id}' is already registered in the engine"
                            + (engine.Assets.SourceOf(id) is { } source ? $" by {source}" : string.Empty));
                    }

                    // A plan with Existing set is skipped when values are read, applied and
                    // registered, so the asset keeps whatever value it has reached at run time. It
                    // is still listed, so references in this load resolve to it.
                    plan.Existing = (SharedAsset)existing;
                }

                assets.Add(id, plan);
            }
        }
    }

    /// <summary>
    /// Plans ordinary objects into roots and template objects into templates. Files for which
    /// IsPiece holds contribute no template of their own.
    /// </summary>
    private void PlanObjects()
    {
        foreach (var file in fileOrder)
        {
            if (file.Root.TryGetProperty("objects", out var list))
            {
                var i = 0;
                foreach (var item in Array(list, "$.objects", file))
                {
                    roots.Add(PlanObject(item, JsonText.Index("$.objects", i++), file, file.Scope, null, isTemplate: false));
                }
            }

            if (file.Root.TryGetProperty("template", out var template) && !IsPiece(file))
            {
                var root = PlanObject(template, "$.template", file, file.Scope, null, isTemplate: true);
                // A template without an id goes by its file name: "levels/Level1.json" gets the id
                // "Level1". That name must then be unique like a written one.
                var id = root.Id ?? Path.GetFileNameWithoutExtension(file.FullPath);
                if (root.Id is null)
                {
                    // PlanObject enters only written ids into the scope, so the id derived from
                    // the file name is entered here.
                    file.Scope.TryAdd(id, root, "$.template");
                }

                if (templates.TryGetValue(id, out var first))
                {
                    throw file.Fail("$.template", $"expected a unique template id, but '{id}' is already the id of the template in {first.File.FullPath}");
                }

                // Reserves the template's id in the scene's scope too. One id then cannot mean
                // both a template and a scene object, and CheckRequired can tell that a requested
                // object is really a template.
                if (sceneScope.TryAdd(id, root, file.FullPath) is { } taken)
                {
                    throw file.Fail("$.template", $"expected a template id that no scene object or component uses, but '{id}' is used at {taken}");
                }

                templates.Add(id, root);
            }
        }
    }

    /// <summary>
    /// Plans one object, then its components and children, recursively. The scope decides which ids
    /// may clash, and isTemplate is handed down so that a whole subtree is built the same way. A
    /// site is passed when an include places the object; its element can then supply settings
    /// beside those of e.
    /// </summary>
    private ObjectPlan PlanObject(JsonElement e, string path, DataFile file, LoadScope scope, ObjectPlan? parent, bool isTemplate, IncludeSite? site = null)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw file.Fail(path, $"expected a scene object like {{\"name\": \"Hand\", \"components\": []}}, found {JsonText.Describe(e)}");
        }

        // Only an object planned without a site has its include key followed here; with a site,
        // planning goes straight on to the settings.
        if (site is null && e.TryGetProperty(IncludeKey, out _))
        {
            return PlanIncludedObject(e, path, file, scope, parent, isTemplate);
        }

        currentFile = file;
        currentPath = path;
        // The counter is raised first, so a budget of 2 accepts two objects and refuses the third.
        // Children and template objects count as well.
        if (++objectCount > budgets.MaxObjects)
        {
            throw file.Fail(path, $"expected at most {SceneDataBudgets.Figure(budgets.MaxObjects)} scene objects in one load (the object budget), counting every copy an include places");
        }

        var plan = new ObjectPlan(file, path, scope, parent, isTemplate);
        // Each setting comes with its own file and path, because it may be written in a different
        // file than the object itself. Faults below use keyFile and keyPath so that they point at
        // the text to edit.
        foreach (var (key, value, keyFile, keyPath) in ObjectSettings(e, path, file, site))
        {
            switch (key)
            {
                case "id":
                    plan.Id = Id(value, keyPath, keyFile);
                    // TryAdd returns the place where the id is already used, or null when it was
                    // free and is now taken by this plan.
                    if (scope.TryAdd(plan.Id, plan, keyPath) is { } taken)
                    {
                        throw keyFile.Fail(keyPath, $"expected a unique id in {scope.Description}, but '{plan.Id}' is already used at {taken}");
                    }

                    break;
                case "name":
                    // A slash would make the object unreachable by "#id/Child" paths and Transform.Find.
                    plan.Name = value.ValueKind == JsonValueKind.String && !value.GetString()!.Contains('/', StringComparison.Ordinal)
                        ? value.GetString()!
                        : throw keyFile.Fail(keyPath, $"expected a name without '/', found {JsonText.Describe(value)}");
                    break;
                case "tag":
                    plan.Tag = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw keyFile.Fail(keyPath, $"expected a string, found {JsonText.Describe(value)}");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. A fraction such as 3.5 makes it return false and gets the same
                    // message as 32 or -1.
                    plan.Layer = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer) && layer is >= 0 and <= 31
                        ? layer
                        : throw keyFile.Fail(keyPath, $"expected a layer number from 0 to 31, found {JsonText.Describe(value)}");
                    break;
                case "active":
                    plan.Active = value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw keyFile.Fail(keyPath, $"expected true or false, found {JsonText.Describe(value)}");
                    break;
                case "position":
                    // Read during planning, unlike component values, because a vector refers to no
                    // other object or asset that would have to be planned first.
                    plan.Position = (Vector3)((ConstantNode)reader.Read(value, typeof(Vector3), new ValueSite(keyPath, keyFile, scope, SceneRangeAttribute.Position))).Value!;
                    break;
                case "rotation":
                    plan.Rotation = ValueReader.ReadRotation(value, keyPath, keyFile);
                    break;
                case "scale":
                    var scaleAt = new ValueSite(keyPath, keyFile, scope, SceneRangeAttribute.Scale);
                    // A single number scales evenly: 2 becomes (2, 2, 2). A list is read as
                    // separate axes, and both forms carry the same range attribute.
                    plan.Scale = value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)((ConstantNode)reader.Read(value, typeof(float), scaleAt)).Value!)
                        : (Vector3)((ConstantNode)reader.Read(value, typeof(Vector3), scaleAt)).Value!;
                    break;
                case "components":
                case "children":
                    // The result is dropped because the call is made for its check: Array tests
                    // the kind at once, not on enumeration. The EnumerateArray calls below would
                    // otherwise fail without a proper message.
                    Array(value, keyPath, keyFile);
                    break;
                case "listen":
                    Array(value, keyPath, keyFile);
                    // Kept as raw JSON until ReadValues, since a listener may refer to objects and
                    // components that have no plan yet.
                    plan.Listen = value;
                    break;
                default:
                    throw keyFile.Fail(keyPath, JsonText.UnknownKey(key, "a scene object", ObjectKeys));
            }
        }

        // Decided after the loop because the id may be written after other keys. An object with
        // the id "Hand" and no name is called "Hand"; with neither, the plan's default name stays.
        plan.Name = e.TryGetProperty("name", out _) || site?.Element.TryGetProperty("name", out _) == true ? plan.Name : plan.Id ?? plan.Name;
        if (e.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var item in components.EnumerateArray())
            {
                // Components and children are taken from e alone and reported against its own file
                // and path, whereas the settings above may come from the including place.
                plan.Components.Add(PlanComponent(item, JsonText.Index(JsonText.Child(path, "components"), i++), file, scope, plan));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var item in children.EnumerateArray())
            {
                plan.Children.Add(PlanObject(item, JsonText.Index(JsonText.Child(path, "children"), i++), file, scope, plan, isTemplate));
            }
        }

        return plan;
    }

    /// <summary>
    /// Resolves the component's type, applies the budgets and records its id. The element is stored
    /// in the plan, and its member values wait for ReadValues.
    /// </summary>
    private ComponentPlan PlanComponent(JsonElement e, string path, DataFile file, LoadScope scope, ObjectPlan owner)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw file.Fail(path, $"expected a component like {{\"type\": \"HandMovement\"}}, found {JsonText.Describe(e)}");
        }

        JsonText.Properties(e, path, file);
        var typeName = RequiredString(e, "type", path, file, "a registered component type name");
        if (!Types.TryGetComponentType(typeName, out var type, out var problem))
        {
            throw file.Fail(JsonText.Child(path, "type"), problem);
        }

        if (++componentCount > budgets.MaxComponents)
        {
            throw file.Fail(path, $"expected at most {SceneDataBudgets.Figure(budgets.MaxComponents)} components in one load (the component budget)");
        }

        if (typeof(Collider).IsAssignableFrom(type))
        {
            // An owner without an entry yet counts as 0, so its first collider gives 1. Derived
            // collider types count too, because of the IsAssignableFrom test above.
            var count = colliders[owner] = colliders.GetValueOrDefault(owner) + 1;
            if (count > budgets.MaxCollidersPerBody)
            {
                throw file.Fail(path, $"expected at most {SceneDataBudgets.Figure(budgets.MaxCollidersPerBody)} colliders on one scene object (the colliders-per-body budget)");
            }
        }

        var plan = new ComponentPlan(type, owner, path, e);
        if (e.TryGetProperty("id", out var id))
        {
            plan.Id = Id(id, JsonText.Child(path, "id"), file);
            if (scope.TryAdd(plan.Id, plan, JsonText.Child(path, "id")) is { } taken)
            {
                throw file.Fail(JsonText.Child(path, "id"), $"expected a unique id in {scope.Description}, but '{plan.Id}' is already used at {taken}");
            }
        }

        // Without the key, the plan keeps its default. Anything but a JSON boolean is refused,
        // including the string "true".
        if (e.TryGetProperty("enabled", out var enabled))
        {
            plan.Enabled = enabled.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? enabled.GetBoolean()
                : throw file.Fail(JsonText.Child(path, "enabled"), $"expected true or false, found {JsonText.Describe(enabled)}");
        }

        return plan;
    }

    /// <summary>
    /// Refuses a load whose colliders or bodies in play at once (the scene's own objects and any one
    /// template, which is how levels come and go) would cost more per physics step than a frame can give.
    /// </summary>
    private void CheckPhysicsBudgets()
    {
        // Listed once and then combined with each template in turn. With 10 colliders in the scene
        // and templates of 5 and 8, the totals tested are 15 and 18, never 23.
        var sceneOwn = roots.SelectMany(static r => r.SelfAndDescendants()).ToList();
        var groups = templates.Values
            .Select(t => (Plans: sceneOwn.Concat(t.SelfAndDescendants()), Description: $"the scene's own and those of the template in {Path.GetFileName(t.File.FullPath)}"))
            .DefaultIfEmpty((sceneOwn, "the scene's own"));
        foreach (var (plans, description) in groups)
        {
            Check(plans, typeof(Collider), budgets.MaxColliders, "colliders", description, "collider budget");
            Check(plans, typeof(Rigidbody), budgets.MaxBodies, "rigid bodies", description, "body budget");
        }

        // Counts matching components, derived types included, whether or not their object is
        // active or they are enabled. It stops at the first one over the budget, so the message
        // names the component that crosses the limit.
        void Check(IEnumerable<ObjectPlan> group, Type kind, int budget, string what, string description, string name)
        {
            var count = 0;
            foreach (var plan in group)
            {
                foreach (var component in plan.Components)
                {
                    if (kind.IsAssignableFrom(component.Type) && ++count > budget)
                    {
                        throw plan.File.Fail(component.Path, $"expected at most {SceneDataBudgets.Figure(budget)} {what} in play at once ({description}, counting every copy an include places; the {name})");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Checks that the ids listed in Required exist with the right kind. A null in found means the
    /// requirement is met; otherwise it holds the words for what was there instead. Faults are
    /// reported against the entry file, since no single place is at fault for something missing.
    /// </summary>
    private void CheckRequired(DataFile entry)
    {
        foreach (var required in Required)
        {
            string? found;
            if (required.Type == typeof(SceneObject))
            {
                // Looks in the scene's scope only, so an object inside a template does not satisfy
                // the requirement. A template's root is found there through its reserved id and is
                // refused as "a template".
                found = sceneScope.Find(required.Id) switch
                {
                    ObjectPlan { IsTemplate: false } => null,
                    ObjectPlan => "a template",
                    ComponentPlan => "a component",
                    _ => "nothing",
                };
            }
            else
            {
                var type = FindAssetType(required.Id);
                // A derived asset type is accepted. The lookup also covers assets registered in
                // the engine, so one that no file of this load declares can meet the requirement.
                found = type is null ? "nothing" : required.Type.IsAssignableFrom(type) ? null : $"a {type.Name}";
            }

            if (found is not null)
            {
                var what = required.Type == typeof(SceneObject) ? $"a scene object with the id '{required.Id}'" : $"a {required.Type.Name} asset with the id '@{required.Id}'";
                throw entry.Fail("$", $"expected {what}, which the game looks up by its id ({required.Purpose}), found {found} with that id in the scene and its includes; is an include missing?");
            }
        }
    }

    /// <summary>
    /// Parses the values of new assets first, then those of components, object by object. The
    /// position fields are set before each one so that an unexpected exception is reported at the
    /// right element.
    /// </summary>
    private void ReadValues()
    {
        // A kept asset's values were read (against that load's objects) when it was first loaded.
        foreach (var asset in assets.Values.Where(static a => a.Existing is null))
        {
            currentFile = asset.File;
            currentPath = asset.Path;
            RequiredMembers.Check(asset.Element, asset.Type, asset.Path, asset.File, checkMissing: false);
            asset.Values.AddRange(reader.ReadMembers(asset.Element, asset.Type, asset.Path, asset.File, asset.File.Scope, AssetKeys));
        }

        foreach (var plan in roots.Concat(templates.Values).SelectMany(static r => r.SelfAndDescendants()))
        {
            foreach (var component in plan.Components)
            {
                currentFile = plan.File;
                currentPath = component.Path;
                // The element is present here because these plans come from PlanComponent. Plans
                // from "listen" entries have no element, which is one reason they join the list
                // only after this loop.
                RequiredMembers.Check(component.Element!.Value, component.Type, component.Path, plan.File, checkMissing: true);
                component.Values.AddRange(reader.ReadMembers(component.Element!.Value, component.Type, component.Path, plan.File, plan.Scope, ComponentKeys));
            }

            if (plan.Listen is { } listen)
            {
                // Adding to the component list has to wait for the loop above to finish, because
                // changing a list while enumerating it throws. Listener values are filled by
                // PlanListener, so they need no pass through ReadMembers.
                var i = 0;
                foreach (var item in listen.EnumerateArray())
                {
                    plan.Components.Add(PlanListener(item, JsonText.Index(JsonText.Child(plan.Path, "listen"), i++), plan));
                }
            }
        }
    }

    /// <summary>The "listen" shorthand: a listener component on this object, made for the event's kind.</summary>
    private ComponentPlan PlanListener(JsonElement e, string path, ObjectPlan owner)
    {
        var file = owner.File;
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw file.Fail(path, $"expected a listener like {{\"event\": \"@OnSlap\", \"component\": \"LevelManager\", \"method\": \"OnSlap\"}}, found {JsonText.Describe(e)}");
        }

        var keys = JsonText.Properties(e, path, file);
        foreach (var (key, _) in keys)
        {
            if (!ListenKeys.Contains(key))
            {
                throw file.Fail(JsonText.Child(path, key), JsonText.UnknownKey(key, "a listener", ListenKeys));
            }
        }

        var eventText = RequiredString(e, "event", path, file, "an event reference like \"@OnSlap\"");
        var eventPath = JsonText.Child(path, "event");
        var eventType = eventText.StartsWith('@') ? FindAssetType(eventText[1..]) : null;
        if (eventType is null)
        {
            var suggestion = eventText.StartsWith('@') ? NameSuggestion.Closest(eventText[1..], AssetIds) : null;
            throw file.Fail(eventPath, $"expected a reference like \"@id\" to an event asset, found \"{eventText}\""
                + (eventText.StartsWith('@') ? $", but no asset has the id '{eventText[1..]}'" : string.Empty)
                + (suggestion is null ? string.Empty : $" (did you mean \"@{suggestion}\"?)"));
        }

        // The file does not name the listener class: it follows from the type of the event asset,
        // so a new kind of event needs a registered listener type before "listen" can use it.
        var listenerType = Types.FindListenerType(eventType)
            ?? throw file.Fail(eventPath, $"expected an event that a registered listener component can hear, but no listener takes a {eventType.Name}");
        // Members are fetched by the names Event and Response, so a listener type must expose both
        // for this shorthand to work.
        var members = SettingsMember.For(listenerType);
        var response = members["Response"];
        // The plan has no JSON element of its own, because the entry's keys describe an event and
        // a callback rather than the component's members.
        var plan = new ComponentPlan(listenerType, owner, path, null);
        plan.Values.Add((members["Event"], reader.Read(e.GetProperty("event"), members["Event"].Type, eventPath, file, owner.Scope)));
        // The whole entry goes to ReadBinding as a dictionary, together with the payload type
        // taken from Response. The owner is passed along as well, as an entry may leave out the
        // target.
        var binding = reader.ReadBinding(keys.ToDictionary(static k => k.Key, static k => k.Value, StringComparer.Ordinal), ValueReader.PayloadType(response.Type), path, file, owner.Scope, owner);
        plan.Values.Add((response, new CallbackListNode(response.Type, [binding])));
        return plan;
    }

    /// <summary>
    /// Creates empty instances first, then fills them, then registers the new assets. By the time a
    /// value is applied, each object, component and asset it may refer to exists, so references can
    /// point in any direction, even in a circle.
    /// </summary>
    private LoadedScene Build()
    {
        var context = new BuildContext(engine);
        var scene = engine.Scene;
        var build = scene.BeginBuild();
        var madeTemplates = new List<SceneObject>();
        var registered = new List<string>();
        try
        {
            foreach (var asset in assets.Values)
            {
                var instance = (SharedAsset)Activator.CreateInstance(asset.Type, nonPublic: true)!;
                instance.Name = asset.Id;
                // Kept assets go into the same map, so a reference resolves the same way whether
                // its asset is new or from an earlier load.
                context.NewAssets.Add(asset.Id, asset.Existing ?? instance);
            }

            foreach (var root in roots)
            {
                Create(root, null, context);
            }

            foreach (var template in templates.Values)
            {
                madeTemplates.Add(Create(template, null, context));
            }

            foreach (var asset in assets.Values.Where(static a => a.Existing is null))
            {
                // Assets are filled before components, so a component setter that looks at a
                // referenced asset meets its start value.
                Apply(context.NewAssets[asset.Id], asset.Values, context, asset.File, asset.Path);
            }

            foreach (var (plan, component) in context.Components)
            {
                Apply(component, plan.Values, context, plan.Owner.File, plan.Path);
                // Set after the values, so anything that reacts to the change finds the component
                // already filled.
                component.Enabled = plan.Enabled;
            }

            foreach (var asset in assets.Values.Where(static a => a.Existing is null))
            {
                // Registration is left until the values have been applied, so a refused value is
                // found before the engine's registry changes. An id is noted only after Add
                // succeeds, which keeps the undo list exact.
                engine.Assets.Add(context.NewAssets[asset.Id], asset.Id, asset.File.FullPath);
                registered.Add(asset.Id);
            }
        }
        catch
        {
            // Undoes the work and rethrows the exception. Kept assets are not in the registered
            // list, so a failed load leaves those of earlier loads in place.
            build.Abandon();
            foreach (var template in madeTemplates)
            {
                scene.DestroyImmediate(template);
            }

            foreach (var id in registered)
            {
                engine.Assets.Remove(id);
            }

            throw;
        }

        build.Complete();
        // Hands over the root objects, the assets, the templates by id, the scene objects by
        // written id, and a map from template file to template id. Objects inside templates are
        // left out of the id map.
        return new LoadedScene(
            [.. roots.Select(r => context.Objects[r])],
            context.NewAssets,
            templates.ToDictionary(static t => t.Key, t => context.Objects[t.Value], StringComparer.Ordinal),
            roots.SelectMany(static r => r.SelfAndDescendants()).Where(static p => p.Id is not null)
                .ToDictionary(static p => p.Id!, p => context.Objects[p], StringComparer.Ordinal),
            templates.ToDictionary(static t => t.Value.File.FullPath, static t => t.Key, StringComparer.Ordinal));
    }

    /// <summary>
    /// Creates one object with its settings and empty components, then its children with this
    /// object as their parent. Settings left null in the plan are skipped, so the engine's own
    /// defaults stay.
    /// </summary>
    private SceneObject Create(ObjectPlan plan, SceneObject? parent, BuildContext context)
    {
        var sceneObject = plan.IsTemplate ? engine.Scene.CreateTemplate(plan.Name, parent) : engine.Scene.CreateObject(plan.Name, parent);
        sceneObject.DataId = plan.Id;
        if (plan.Tag is not null)
        {
            sceneObject.Tag = plan.Tag;
        }

        if (plan.Layer is { } layer)
        {
            sceneObject.Layer = layer;
        }

        if (plan.Position is { } position)
        {
            sceneObject.Transform.LocalPosition = position;
        }

        if (plan.Rotation is { } rotation)
        {
            sceneObject.Transform.LocalRotation = rotation;
        }

        if (plan.Scale is { } scale)
        {
            sceneObject.Transform.LocalScale = scale;
        }

        if (!plan.Active)
        {
            // Done before components are added, so that they join an object that is already
            // inactive.
            sceneObject.SetActive(false);
        }

        context.Objects.Add(plan, sceneObject);
        foreach (var component in plan.Components)
        {
            // The pairing of plan and component is kept for Build, which applies the values once
            // the whole tree exists.
            context.Components.Add(component, sceneObject.AddComponent(component.Type));
        }

        foreach (var child in plan.Children)
        {
            Create(child, sceneObject, context);
        }

        return sceneObject;
    }

    private static void Apply(object target, List<(SettingsMember Member, ValueNode Value)> values, BuildContext context, DataFile file, string path)
    {
        foreach (var (member, value) in values)
        {
            try
            {
                // Build turns the planned node into the real value, using the context for
                // instances made by this load. The setter runs inside the same try, so a failure
                // in either step is reported at this member's path.
                member.SetValue(target, value.Build(context));
            }
            catch (Exception exception) when (exception is not SceneDataException)
            {
                // A setter or constructor that checks its value has the last word; the load still builds nothing.
                var cause = exception is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : exception;
                // Reflection wraps an exception from a setter in TargetInvocationException, whose
                // own message says nothing about the value. The inner exception is unwrapped so
                // that the message gives the setter's reason.
                throw file.Fail(JsonText.Child(path, member.Name), $"expected a value {target.GetType().Name} accepts; it refused this one: {cause.Message}");
            }
        }
    }

    /// <summary>
    /// Not an iterator method, so the kind is tested at the call itself, even if the caller ignores
    /// the result.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string path, DataFile file) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw file.Fail(path, $"expected a list, found {JsonText.Describe(e)}");

    /// <summary>
    /// The excluded characters have a meaning in references: '@' starts an asset reference, '#' an
    /// object reference, and '/' separates child names. An id such as "Hand/Left" would be
    /// ambiguous there.
    /// </summary>
    private static string Id(JsonElement e, string path, DataFile file)
    {
        // Anything but a string becomes empty text, so the length test below refuses wrong kinds
        // and empty strings alike.
        var id = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        return id.Length > 0 && id.IndexOfAny(['/', '#', '@']) < 0
            ? id
            : throw file.Fail(path, $"expected an id: a non-empty string without '/', '#' or '@', found {JsonText.Describe(e)}");
    }

    /// <summary>
    /// A missing key is reported at the parent element, since there is no value to point at; a
    /// wrong or empty value is reported at the key itself. A string of spaces passes, as only its
    /// length is tested.
    /// </summary>
    private static string RequiredString(JsonElement e, string key, string path, DataFile file, string what)
    {
        if (!e.TryGetProperty(key, out var value))
        {
            throw file.Fail(path, $"missing the required \"{key}\"; expected {what}");
        }

        return value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0
            ? value.GetString()!
            : throw file.Fail(JsonText.Child(path, key), $"expected {what}, found {JsonText.Describe(value)}");
    }
}
