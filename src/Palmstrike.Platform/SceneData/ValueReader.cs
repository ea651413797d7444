using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Reads one JSON value as a value of a field's declared type, checking everything a build would
/// trip over (kinds, ranges, references, methods) and producing a node that builds it later.
/// </summary>
internal sealed class ValueReader
{
    private readonly LoadSession session;

    public ValueReader(LoadSession session)
    {
        this.session = session;
    }

    public ValueNode Read(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? new ConstantNode(null) : Read(e, underlying, path, file, scope);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                throw Expected(e, type, path, file);
            }

            // An empty callback list or reference keeps the component's calls safe; a null one would throw.
            return IsCallbackList(type) || IsReferenceValue(type) ? new RecordNode(type, []) : new ConstantNode(null);
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? new ConstantNode(e.GetString()) : throw Expected(e, type, path, file);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantNode(e.GetBoolean()) : throw Expected(e, type, path, file);
        }

        if (IsWholeNumber(type))
        {
            return new ConstantNode(ReadWholeNumber(e, type, path, file));
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return type == typeof(float) ? new ConstantNode(ReadFloat(e, path, file)) : new ConstantNode(ReadDouble(e, path, file));
        }

        if (type.IsEnum)
        {
            return new ConstantNode(ReadEnum(e, type, path, file));
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
        {
            return new ConstantNode(ReadMathValue(e, type, path, file));
        }

        if (typeof(SharedAsset).IsAssignableFrom(type))
        {
            return ReadAssetReference(e, type, path, file);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            return ReadObjectReference(e, type, path, file, scope);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return ReadComponentReference(e, type, path, file, scope);
        }

        if (IsReferenceValue(type))
        {
            return ReadReferenceValue(e, type, path, file, scope);
        }

        if (IsCallbackList(type))
        {
            return ReadCallbackList(e, type, path, file, scope);
        }

        // Things made by code at start-up (clips, controllers, curves) are named like assets.
        if (!type.IsValueType && e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@'))
        {
            return ReadAssetReference(e, type, path, file);
        }

        if (ElementType(type) is { } elementType)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Expected(e, type, path, file);
            }

            var items = new ValueNode[e.GetArrayLength()];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                items[i] = Read(item, elementType, JsonText.Index(path, i), file, scope);
                i++;
            }

            return new ListNode(elementType, type.IsArray, items);
        }

        if (IsPlainRecord(type))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Expected(e, type, path, file);
            }

            return ReadRecord(e, type, path, file, scope);
        }

        throw file.Fail(path, $"a value of type {type.Name} cannot be set from scene data");
    }

    /// <summary>Reads the settings of a component, asset or record from an object's keys (minus the reserved ones).</summary>
    public List<(SettingsMember Member, ValueNode Value)> ReadMembers(JsonElement e, Type type, string path, DataFile file, LoadScope scope, IReadOnlySet<string>? reserved)
    {
        var members = SettingsMember.For(type);
        var values = new List<(SettingsMember, ValueNode)>();
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in JsonText.Properties(e, path, file))
        {
            if (reserved is not null && reserved.Contains(key))
            {
                // "fields" holds settings whose names clash with the reserved keys ("type", "id").
                if (key == "fields")
                {
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        throw file.Fail(JsonText.Child(path, key), $"expected an object of {type.Name} fields, found {JsonText.Describe(value)}");
                    }

                    foreach (var (innerKey, innerValue) in JsonText.Properties(value, JsonText.Child(path, key), file))
                    {
                        AddMember(innerKey, innerValue, JsonText.Child(JsonText.Child(path, key), innerKey));
                    }
                }

                continue;
            }

            AddMember(key, value, JsonText.Child(path, key));
        }

        return values;

        void AddMember(string key, JsonElement value, string memberPath)
        {
            if (!members.TryGetValue(key, out var member))
            {
                throw file.Fail(memberPath, JsonText.UnknownKey(key, type.Name, members.Keys));
            }

            if (!set.Add(key))
            {
                throw file.Fail(memberPath, $"the field \"{key}\" is set twice; expected it once");
            }

            values.Add((member, Read(value, member.Type, memberPath, file, scope)));
        }
    }

    /// <summary>
    /// Reads a plain record: its settings by name, or, for a type made only through a constructor
    /// (a curve from its keys), the constructor parameters by name and then any settings.
    /// </summary>
    private RecordNode ReadRecord(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        if (HasDefaultConstructor(type))
        {
            return new RecordNode(type, ReadMembers(e, type, path, file, scope, reserved: null));
        }

        var keys = JsonText.Properties(e, path, file);
        var given = keys.Select(static k => k.Key).ToHashSet(StringComparer.Ordinal);
        static bool Required(ParameterInfo p) => !p.HasDefaultValue && !p.IsDefined(typeof(ParamArrayAttribute));
        var constructors = type.GetConstructors();
        var constructor = constructors
            .Where(c => c.GetParameters().Where(Required).All(p => given.Contains(p.Name!)))
            .OrderByDescending(c => c.GetParameters().Count(p => given.Contains(p.Name!)))
            .FirstOrDefault();
        if (constructor is null)
        {
            var closest = constructors.OrderBy(c => c.GetParameters().Where(Required).Count(p => !given.Contains(p.Name!))).First();
            var missing = closest.GetParameters().First(p => Required(p) && !given.Contains(p.Name!));
            throw file.Fail(path, $"missing the required \"{missing.Name}\"; expected {Expectation(missing.ParameterType)} for {type.Name}");
        }

        var parameters = constructor.GetParameters();
        var arguments = new ValueNode[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            arguments[i] = e.TryGetProperty(parameter.Name!, out var value)
                ? Read(value, parameter.ParameterType, JsonText.Child(path, parameter.Name!), file, scope)
                : parameter.HasDefaultValue ? new ConstantNode(parameter.DefaultValue)
                : new ConstantNode(Array.CreateInstance(parameter.ParameterType.GetElementType()!, 0));
        }

        var members = SettingsMember.For(type);
        var values = new List<(SettingsMember, ValueNode)>();
        foreach (var (key, value) in keys)
        {
            if (parameters.Any(p => p.Name == key))
            {
                continue;
            }

            if (!members.TryGetValue(key, out var member))
            {
                throw file.Fail(JsonText.Child(path, key), JsonText.UnknownKey(key, type.Name, parameters.Select(static p => p.Name!).Concat(members.Keys)));
            }

            values.Add((member, Read(value, member.Type, JsonText.Child(path, key), file, scope)));
        }

        return new RecordNode(type, values, constructor, arguments);
    }

    /// <summary>
    /// Reads one callback: "target" (defaulting to <paramref name="defaultTarget"/>), an optional
    /// "component" type on that object, "method", and an optional fixed "argument".
    /// </summary>
    public BindingNode ReadBinding(IReadOnlyDictionary<string, JsonElement> keys, Type? payloadType, string path, DataFile file, LoadScope scope, ObjectPlan? defaultTarget)
    {
        object targetPlan;
        if (keys.TryGetValue("target", out var targetElement))
        {
            if (targetElement.ValueKind != JsonValueKind.String || !(targetElement.GetString() ?? string.Empty).StartsWith('#'))
            {
                throw file.Fail(JsonText.Child(path, "target"), $"expected an object or component reference like \"#id\", found {JsonText.Describe(targetElement)}");
            }

            targetPlan = ResolveReference(targetElement.GetString()!, JsonText.Child(path, "target"), file, scope);
        }
        else
        {
            targetPlan = defaultTarget ?? throw file.Fail(path, "missing the required \"target\"; expected the object or component whose method is called, like \"#id\"");
        }

        ValueNode targetNode;
        Type targetType;
        if (keys.TryGetValue("component", out var componentElement))
        {
            var componentPath = JsonText.Child(path, "component");
            if (targetPlan is ComponentPlan)
            {
                throw file.Fail(componentPath, "the target already names a component; expected \"component\" only with an object target");
            }

            if (componentElement.ValueKind != JsonValueKind.String)
            {
                throw file.Fail(componentPath, $"expected a component type name, found {JsonText.Describe(componentElement)}");
            }

            if (!session.Types.TryGetComponentType(componentElement.GetString()!, out var componentType, out var problem))
            {
                throw file.Fail(componentPath, problem);
            }

            var owner = (ObjectPlan)targetPlan;
            var component = owner.Components.FirstOrDefault(c => componentType.IsAssignableFrom(c.Type))
                ?? throw file.Fail(componentPath, $"expected a {componentType.Name} component on '{owner.Name}', which has {DescribeComponents(owner)}");
            targetNode = new ComponentNode(component);
            targetType = component.Type;
        }
        else if (targetPlan is ComponentPlan component)
        {
            targetNode = new ComponentNode(component);
            targetType = component.Type;
        }
        else
        {
            targetNode = new ObjectNode((ObjectPlan)targetPlan, asTransform: false);
            targetType = typeof(SceneObject);
        }

        var methodPath = JsonText.Child(path, "method");
        if (!keys.TryGetValue("method", out var methodElement))
        {
            throw file.Fail(path, "missing the required \"method\"; expected the name of a public method to call");
        }

        if (methodElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(methodElement.GetString()))
        {
            throw file.Fail(methodPath, $"expected a method name, found {JsonText.Describe(methodElement)}");
        }

        var method = methodElement.GetString()!;
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToArray();
        if (candidates.Length == 0)
        {
            var known = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(static m => !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(static m => m.Name).Distinct();
            var suggestion = NameSuggestion.Closest(method, known);
            throw file.Fail(methodPath, $"{targetType.Name} has no public method '{method}'" + (suggestion is null ? string.Empty : $"; did you mean '{suggestion}'?"));
        }

        if (keys.TryGetValue("argument", out var argumentElement))
        {
            var argumentPath = JsonText.Child(path, "argument");
            SceneDataException? firstProblem = null;
            foreach (var candidate in candidates)
            {
                if (candidate.GetParameters() is not [var parameter])
                {
                    continue;
                }

                try
                {
                    var argument = Read(argumentElement, parameter.ParameterType, argumentPath, file, scope);
                    var argumentType = argumentElement.ValueKind == JsonValueKind.Null ? null : parameter.ParameterType;
                    if (CallbackBinding.FindMethod(targetType, method, payloadType, argumentType, hasArgument: true) is not null)
                    {
                        return new BindingNode(targetNode, method, argument);
                    }
                }
                catch (SceneDataException problem)
                {
                    firstProblem ??= problem;
                }
            }

            throw firstProblem ?? file.Fail(argumentPath, $"expected a method {targetType.Name}.{method} with one parameter to take the argument, found {Signatures(candidates)}");
        }

        if (CallbackBinding.FindMethod(targetType, method, payloadType, null, hasArgument: false) is null)
        {
            var fits = payloadType is null ? "no parameters" : $"no parameters or one {TypeName(payloadType)}";
            throw file.Fail(methodPath, $"expected {targetType.Name}.{method} to take {fits}, found {Signatures(candidates)}");
        }

        return new BindingNode(targetNode, method, null);
    }

    /// <summary>Finds what "#id" or "#id/Child/Grandchild" names within a scope.</summary>
    public object ResolveReference(string text, string path, DataFile file, LoadScope scope)
    {
        var parts = text[1..].Split('/');
        if (parts[0].Length == 0)
        {
            throw file.Fail(path, $"expected an id after '#', found \"{text}\"");
        }

        var found = scope.Find(parts[0]);
        if (found is null)
        {
            var suggestion = NameSuggestion.Closest(parts[0], scope.Ids);
            throw file.Fail(path, $"expected the id of an object or component in {scope.Description}, found \"{text}\", which names nothing"
                + (suggestion is null ? string.Empty : $" (did you mean \"#{suggestion}\"?)"));
        }

        if (parts.Length == 1)
        {
            return found;
        }

        if (found is not ObjectPlan current)
        {
            throw file.Fail(path, $"expected a path from an object id, but \"#{parts[0]}\" names a component");
        }

        foreach (var part in parts.Skip(1))
        {
            current = current.Children.FirstOrDefault(c => c.Name == part)
                ?? throw file.Fail(path, $"expected '{current.Name}' to have a child named '{part}' (\"{text}\"); its children are {DescribeChildren(current)}");
        }

        return current;
    }

    internal static bool IsCallbackList(Type type) => type == typeof(CallbackList) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>));

    internal static Type? PayloadType(Type callbackListType) => callbackListType.IsGenericType ? callbackListType.GetGenericArguments()[0] : null;

    private static bool IsReferenceValue(Type type) =>
        type.IsClass && type.GetProperty("Mode")?.PropertyType == typeof(ReferenceMode) && type.GetProperty("InlineValue") is not null;

    private static bool IsWholeNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
            {
                return type.GetGenericArguments()[0];
            }
        }

        return null;
    }

    private static bool IsPlainRecord(Type type) =>
        type != typeof(object) && !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(SceneObject)
        && (type.IsValueType || HasDefaultConstructor(type) || type.GetConstructors().Length > 0);

    private static bool HasDefaultConstructor(Type type) =>
        type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>A friendly type name for messages: int, float, Vector2, GameEvent&lt;int&gt;.</summary>
    internal static string TypeName(Type type)
    {
        if (type == typeof(int))
        {
            return "int";
        }

        if (type == typeof(float))
        {
            return "float";
        }

        if (type == typeof(bool))
        {
            return "bool";
        }

        if (type == typeof(string))
        {
            return "string";
        }

        if (type == typeof(double))
        {
            return "double";
        }

        if (type == typeof(long))
        {
            return "long";
        }

        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
        }

        return type.IsArray ? TypeName(type.GetElementType()!) + "[]" : type.Name;
    }

    private static string Signatures(IEnumerable<MethodInfo> methods) =>
        string.Join(" and ", methods.Select(static m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(static p => TypeName(p.ParameterType)))})"));

    private static string DescribeComponents(ObjectPlan plan) =>
        plan.Components.Count == 0 ? "no components" : string.Join(", ", plan.Components.Select(static c => c.Type.Name));

    private static string DescribeChildren(ObjectPlan plan) =>
        plan.Children.Count == 0 ? "none" : string.Join(", ", plan.Children.Select(static c => "'" + c.Name + "'"));

    private static SceneDataException Expected(JsonElement e, Type type, string path, DataFile file) =>
        file.Fail(path, $"expected {Expectation(type)}, found {JsonText.Describe(e)}");

    private static string Expectation(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return Expectation(underlying) + " or null";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (IsWholeNumber(type))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type.IsEnum)
        {
            return $"one of {string.Join(", ", Enum.GetNames(type).Select(static n => "\"" + n + "\""))}";
        }

        if (type == typeof(Vector2))
        {
            return "a 2-vector [x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "a 3-vector [x, y, z]";
        }

        if (type == typeof(Vector4))
        {
            return "a 4-vector [x, y, z, w]";
        }

        if (type == typeof(Quaternion))
        {
            return "a rotation: Euler degrees [x, y, z] or a quaternion [x, y, z, w]";
        }

        if (type == typeof(Color))
        {
            return "a colour [r, g, b] or [r, g, b, a] with each part from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\"";
        }

        if (typeof(SharedAsset).IsAssignableFrom(type))
        {
            return $"a reference like \"@id\" to a {type.Name} asset";
        }

        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            return "an object reference like \"#id\" or \"#id/Child\"";
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return $"a reference like \"#id\" to a {type.Name} component or to an object that has one";
        }

        if (IsCallbackList(type))
        {
            return "a list of callbacks like [{\"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\"}]";
        }

        if (IsReferenceValue(type))
        {
            var inline = type.GetProperty("InlineValue")!.PropertyType;
            var variable = type.GetProperty("Variable")?.PropertyType.Name ?? "variable";
            return $"{Expectation(inline)}, a reference like \"@id\" to a {variable}, or an object like {{\"mode\": \"Variable\", \"variable\": \"@id\"}}";
        }

        if (ElementType(type) is { } element)
        {
            return $"a list of {Expectation(element)}";
        }

        return $"an object with the fields of {type.Name}";
    }

    private static object ReadWholeNumber(JsonElement e, Type type, string path, DataFile file)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var number) && number == decimal.Truncate(number))
        {
            try
            {
                return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                var min = type.GetField("MinValue")!.GetValue(null);
                var max = type.GetField("MaxValue")!.GetValue(null);
                throw file.Fail(path, $"expected a whole number from {min} to {max}, found {JsonText.Describe(e)}");
            }
        }

        throw Expected(e, type, path, file);
    }

    private static float ReadFloat(JsonElement e, string path, DataFile file)
    {
        var value = ReadDouble(e, path, file);
        return float.IsFinite((float)value) ? (float)value : throw file.Fail(path, $"expected a number that fits a float, found {JsonText.Describe(e)}");
    }

    private static double ReadDouble(JsonElement e, string path, DataFile file) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var value) && double.IsFinite(value)
            ? value
            : throw file.Fail(path, $"expected a number, found {JsonText.Describe(e)}");

    private static object ReadEnum(JsonElement e, Type type, string path, DataFile file)
    {
        // Names only: a number would silently mean something else once the enum is reordered.
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
        if (text is not null && text.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal))
            && (text.IndexOf(',', StringComparison.Ordinal) < 0 || type.IsDefined(typeof(FlagsAttribute))))
        {
            return Enum.Parse(type, text);
        }

        throw Expected(e, type, path, file);
    }

    private static object ReadMathValue(JsonElement e, Type type, string path, DataFile file)
    {
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, type, path, file, ["x", "y"], 0);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = ReadFloats(e, type, path, file, ["x", "y", "z"], 0);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, type, path, file, ["x", "y", "z", "w"], 0);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(e, path, file);
        }

        return ReadColor(e, path, file);
    }

    /// <summary>Euler degrees [x, y, z] (applied z, x, y) or a quaternion [x, y, z, w], as a list or an object.</summary>
    public static Quaternion ReadRotation(JsonElement e, string path, DataFile file)
    {
        var parts = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength()
            : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("w", out _) ? 4 : 3;
        if (parts == 3)
        {
            var euler = ReadFloats(e, typeof(Quaternion), path, file, ["x", "y", "z"], 0);
            return EulerMath.FromEuler(euler[0], euler[1], euler[2]);
        }

        var q = ReadFloats(e, typeof(Quaternion), path, file, ["x", "y", "z", "w"], 0);
        var quaternion = new Quaternion(q[0], q[1], q[2], q[3]);
        var length = quaternion.Length();
        return length > 1e-6f ? Quaternion.Normalize(quaternion) : throw file.Fail(path, "expected a quaternion of non-zero length, found all zeros");
    }

    private static Color ReadColor(JsonElement e, string path, DataFile file)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(e.GetString()!);
            }
            catch (FormatException)
            {
                throw Expected(e, typeof(Color), path, file);
            }
        }

        var c = ReadFloats(e, typeof(Color), path, file, ["r", "g", "b", "a"], 1);
        for (var i = 0; i < c.Length; i++)
        {
            if (c[i] is < 0f or > 1f)
            {
                throw file.Fail(path, $"expected colour parts from 0 to 1, found {c[i].ToString(CultureInfo.InvariantCulture)} (for 0..255 values, write \"#RRGGBB\")");
            }
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads [a, b, …] or {"a": …, "b": …}; the last <paramref name="optionalTail"/> parts may be left out (alpha is 1).</summary>
    private static float[] ReadFloats(JsonElement e, Type type, string path, DataFile file, string[] names, int optionalTail)
    {
        var values = new float[names.Length];
        if (optionalTail > 0)
        {
            values[^1] = 1f;
        }

        if (e.ValueKind == JsonValueKind.Array)
        {
            var count = e.GetArrayLength();
            if (count > names.Length || count < names.Length - optionalTail)
            {
                throw Expected(e, type, path, file);
            }

            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                values[i] = ReadFloat(item, JsonText.Index(path, i), file);
                i++;
            }

            return values;
        }

        if (e.ValueKind == JsonValueKind.Object)
        {
            var found = 0;
            foreach (var (key, value) in JsonText.Properties(e, path, file))
            {
                var index = Array.IndexOf(names, key);
                if (index < 0)
                {
                    throw file.Fail(JsonText.Child(path, key), $"expected only the keys {string.Join(", ", names.Select(static n => "\"" + n + "\""))}");
                }

                values[index] = ReadFloat(value, JsonText.Child(path, key), file);
                found++;
            }

            if (found < names.Length - optionalTail)
            {
                var missing = names.Take(names.Length - optionalTail).First(n => !e.TryGetProperty(n, out _));
                throw file.Fail(path, $"missing the required \"{missing}\"; expected {Expectation(type)}");
            }

            return values;
        }

        throw Expected(e, type, path, file);
    }

    private ValueNode ReadAssetReference(JsonElement e, Type type, string path, DataFile file)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('@'))
        {
            throw Expected(e, type, path, file);
        }

        var id = text[1..];
        var assetType = session.FindAssetType(id);
        if (assetType is null)
        {
            var suggestion = NameSuggestion.Closest(id, session.AssetIds);
            throw file.Fail(path, $"expected a reference to a {type.Name} asset, found \"{text}\", but no asset has the id '{id}'"
                + (suggestion is null ? string.Empty : $" (did you mean \"@{suggestion}\"?)"));
        }

        if (!type.IsAssignableFrom(assetType))
        {
            throw file.Fail(path, $"expected a reference to a {type.Name} asset, found \"{text}\", which is a {assetType.Name}");
        }

        return new AssetNode(id);
    }

    private ValueNode ReadObjectReference(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('#'))
        {
            throw Expected(e, type, path, file);
        }

        var plan = ResolveReference(text, path, file, scope) switch
        {
            ObjectPlan objectPlan => objectPlan,
            ComponentPlan componentPlan => componentPlan.Owner,
            _ => throw new InvalidOperationException("A scope holds only object and component plans."),
        };
        return new ObjectNode(plan, type == typeof(Transform));
    }

    private ValueNode ReadComponentReference(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('#'))
        {
            throw Expected(e, type, path, file);
        }

        switch (ResolveReference(text, path, file, scope))
        {
            case ComponentPlan component when type.IsAssignableFrom(component.Type):
                return new ComponentNode(component);
            case ComponentPlan component:
                throw file.Fail(path, $"expected a {type.Name} component, found \"{text}\", which is a {component.Type.Name}");
            case ObjectPlan owner:
                var match = owner.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type))
                    ?? throw file.Fail(path, $"expected a {type.Name} component on \"{text}\", which has {DescribeComponents(owner)}");
                return new ComponentNode(match);
            default:
                throw new InvalidOperationException("A scope holds only object and component plans.");
        }
    }

    /// <summary>
    /// A float, int or scene-object reference: a bare value (inline mode), "@id" (a variable or
    /// constant), "#id" (an instance variable, or the object itself for a scene-object reference),
    /// or the full form {"mode": …, "value"/"constant"/"variable"/"instanceVariable": …}.
    /// </summary>
    private ValueNode ReadReferenceValue(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        var members = SettingsMember.For(type);
        var inline = members["InlineValue"];
        var values = new List<(SettingsMember, ValueNode)>();

        void Set(string name, JsonElement value, string valuePath) => values.Add((members[name], Read(value, members[name].Type, valuePath, file, scope)));

        void SetMode(ReferenceMode mode) => values.Add((members["Mode"], new ConstantNode(mode)));

        if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@'))
        {
            var id = e.GetString()![1..];
            var assetType = session.FindAssetType(id);
            if (members.TryGetValue("Variable", out var variable) && assetType is not null && variable.Type.IsAssignableFrom(assetType))
            {
                SetMode(ReferenceMode.Variable);
                Set("Variable", e, path);
            }
            else if (members.TryGetValue("Constant", out var constant) && assetType is not null && constant.Type.IsAssignableFrom(assetType))
            {
                SetMode(ReferenceMode.Constant);
                Set("Constant", e, path);
            }
            else
            {
                var kinds = members.ContainsKey("Constant") ? $"{members["Variable"].Type.Name} or {members["Constant"].Type.Name}" : members["Variable"].Type.Name;
                throw file.Fail(path, assetType is null
                    ? $"expected a reference to a {kinds} asset, found \"{e.GetString()}\", but no asset has the id '{id}'"
                    : $"expected a reference to a {kinds} asset, found \"{e.GetString()}\", which is a {assetType.Name}");
            }
        }
        else if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#') && inline.Type != typeof(SceneObject))
        {
            SetMode(ReferenceMode.InstanceVariable);
            Set("InstanceVariable", e, path);
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            var keys = JsonText.Properties(e, path, file);
            var names = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["value"] = "InlineValue",
                ["constant"] = "Constant",
                ["variable"] = "Variable",
                ["instanceVariable"] = "InstanceVariable",
            };
            ReferenceMode? mode = null;
            foreach (var (key, value) in keys)
            {
                var keyPath = JsonText.Child(path, key);
                if (key == "mode")
                {
                    mode = (ReferenceMode)ReadEnum(value, typeof(ReferenceMode), keyPath, file);
                }
                else if (names.TryGetValue(key, out var member) && members.ContainsKey(member))
                {
                    Set(member, value, keyPath);
                }
                else
                {
                    throw file.Fail(keyPath, JsonText.UnknownKey(key, type.Name, ["mode", .. names.Where(n => members.ContainsKey(n.Value)).Select(static n => n.Key)]));
                }
            }

            var present = keys.Select(static k => k.Key).Where(names.ContainsKey).ToList();
            if (mode is null)
            {
                if (present.Count != 1)
                {
                    throw file.Fail(path, "missing the required \"mode\"; expected one of \"Value\", \"Constant\", \"Variable\", \"InstanceVariable\"");
                }

                mode = present[0] switch
                {
                    "value" => ReferenceMode.Value,
                    "constant" => ReferenceMode.Constant,
                    "variable" => ReferenceMode.Variable,
                    _ => ReferenceMode.InstanceVariable,
                };
            }

            var needed = names.First(n => n.Value == (mode == ReferenceMode.Value ? "InlineValue" : mode.ToString())).Key;
            if (!members.ContainsKey(names[needed]))
            {
                throw file.Fail(JsonText.Child(path, "mode"), $"expected a mode {type.Name} has; it has no {mode} mode");
            }

            if (!present.Contains(needed))
            {
                throw file.Fail(path, $"missing the required \"{needed}\" for the mode {mode}");
            }

            SetMode(mode.Value);
        }
        else
        {
            try
            {
                values.Add((inline, Read(e, inline.Type, path, file, scope)));
            }
            catch (SceneDataException)
            {
                throw Expected(e, type, path, file);
            }

            SetMode(ReferenceMode.Value);
        }

        return new RecordNode(type, values);
    }

    private CallbackListNode ReadCallbackList(JsonElement e, Type type, string path, DataFile file, LoadScope scope)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(e, type, path, file);
        }

        var bindings = new List<BindingNode>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = JsonText.Index(path, i++);
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw file.Fail(itemPath, $"expected a callback like {{\"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\"}}, found {JsonText.Describe(item)}");
            }

            var keys = JsonText.Properties(item, itemPath, file);
            foreach (var (key, _) in keys)
            {
                if (key is not ("target" or "component" or "method" or "argument"))
                {
                    throw file.Fail(JsonText.Child(itemPath, key), JsonText.UnknownKey(key, "a callback", ["target", "component", "method", "argument"]));
                }
            }

            bindings.Add(ReadBinding(keys.ToDictionary(static k => k.Key, static k => k.Value, StringComparer.Ordinal), PayloadType(type), itemPath, file, scope, null));
        }

        return new CallbackListNode(type, bindings);
    }
}
