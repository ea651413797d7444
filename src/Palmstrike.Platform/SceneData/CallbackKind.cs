/*
 * Turns JSON callback lists into nodes while still working on plans, so a bad target, method or
 * argument is reported with its place in the data before anything is called. Read checks the shape
 * and keys of each entry and passes it to ReadBinding, which resolves the target to a plan, lets
 * Target choose the node and the type to call on, and then matches the method by reflection and
 * CallbackBinding.FindMethod. ReadBinding can also read a single callback outside a list, with a
 * default target.
 */
using System.Reflection;
using System.Text.Json;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Reads callback lists and the callbacks in them: "target" (an object or component), an optional
/// "component" type on that object, "method", and an optional fixed "argument"; the method must exist
/// and take what the list passes.
/// </summary>
internal sealed class CallbackKind : ValueKind
{
    /// <summary>
    /// Both the filter in Read and the choices offered in its error, so a key that ReadBinding
    /// learns to use must be added here too. ReadBinding itself ignores keys it does not know.
    /// </summary>
    private static readonly string[] CallbackKeys = ["target", "component", "method", "argument"];

    /// <summary>
    /// Compares the generic definition, so CallbackList&lt;int&gt; and CallbackList&lt;string&gt;
    /// both match; a class derived from either list type does not.
    /// </summary>
    public override bool CanRead(Type type) => type == typeof(CallbackList) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>));

    /// <summary>An empty list keeps the component's calls safe; a null one would throw.</summary>
    public override ValueNode ReadNull(Type type) => new RecordNode(type, []);

    public override string Expectation(Type type) => "a list of callbacks like [{\"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\"}]";

    /// <summary>
    /// Null for the plain CallbackList, int for CallbackList&lt;int&gt;; ReadBinding takes null to
    /// mean that the list passes nothing.
    /// </summary>
    public static Type? PayloadType(Type callbackListType) => callbackListType.IsGenericType ? callbackListType.GetGenericArguments()[0] : null;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw at.Expected(e, type);
        }

        var bindings = new List<BindingNode>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemAt = at.Index(i++);
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw itemAt.Fail($"expected a callback like {{\"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\"}}, found {JsonText.Describe(item)}");
            }

            var keys = JsonText.Properties(item, itemAt.Path, itemAt.File);
            foreach (var (key, _) in keys)
            {
                if (!CallbackKeys.Contains(key))
                {
                    throw itemAt.Child(key).Fail(JsonText.UnknownKey(key, "a callback", CallbackKeys));
                }
            }

            // The null default target makes "target" mandatory for entries of a list.
            bindings.Add(ReadBinding(reader, keys.ToDictionary(static k => k.Key, static k => k.Value, StringComparer.Ordinal), PayloadType(type), itemAt, null));
        }

        return new CallbackListNode(type, bindings);
    }

    /// <summary>Reads one callback; "target" defaults to <paramref name="defaultTarget"/> (a listener's own object).</summary>
    public static BindingNode ReadBinding(ValueReader reader, IReadOnlyDictionary<string, JsonElement> keys, Type? payloadType, in ValueSite at, ObjectPlan? defaultTarget)
    {
        // Typed as object because a reference can resolve to an ObjectPlan or a ComponentPlan;
        // Target tells them apart.
        object targetPlan;
        if (keys.TryGetValue("target", out var targetElement))
        {
            var targetAt = at.Child("target");
            // The kind is tested first because GetString throws on numbers, objects and arrays.
            if (targetElement.ValueKind != JsonValueKind.String || !(targetElement.GetString() ?? string.Empty).StartsWith('#'))
            {
                throw targetAt.Fail($"expected an object or component reference like \"#id\", found {JsonText.Describe(targetElement)}");
            }

            targetPlan = SceneReferences.Resolve(targetElement.GetString()!, targetAt);
        }
        else
        {
            targetPlan = defaultTarget ?? throw at.Fail("missing the required \"target\"; expected the object or component whose method is called, like \"#id\"");
        }

        var (targetNode, targetType) = Target(reader, keys, targetPlan, at);
        var methodAt = at.Child("method");
        if (!keys.TryGetValue("method", out var methodElement))
        {
            throw at.Fail("missing the required \"method\"; expected the name of a public method to call");
        }

        if (methodElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(methodElement.GetString()))
        {
            throw methodAt.Fail($"expected a method name, found {JsonText.Describe(methodElement)}");
        }

        var method = methodElement.GetString()!;
        // IsSpecialName drops property and event accessors such as set_Name. Overloads all stay,
        // so one name can give several candidates.
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToArray();
        if (candidates.Length == 0)
        {
            // Methods declared on object itself, such as GetType, are kept out of the suggestions,
            // though the search above accepts them.
            var known = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(static m => !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(static m => m.Name).Distinct();
            var suggestion = NameSuggestion.Closest(method, known);
            throw methodAt.Fail($"{targetType.Name} has no public method '{method}'" + (suggestion is null ? string.Empty : $"; did you mean '{suggestion}'?"));
        }

        if (keys.TryGetValue("argument", out var argumentElement))
        {
            var argumentAt = at.Child("argument");
            SceneDataException? firstProblem = null;
            // The parameter type decides how the argument is read, so each one-parameter overload
            // is tried in turn. With Set(string) and Set(int) and the argument 3, a failure to
            // read 3 as a string is remembered and the int overload is tried next.
            foreach (var candidate in candidates)
            {
                if (candidate.GetParameters() is not [var parameter])
                {
                    continue;
                }

                try
                {
                    var argument = reader.Read(argumentElement, parameter.ParameterType, argumentAt);
                    // A JSON null has no type of its own, so FindMethod gets a null type;
                    // hasArgument still tells it apart from a callback without an argument.
                    var argumentType = argumentElement.ValueKind == JsonValueKind.Null ? null : parameter.ParameterType;
                    if (CallbackBinding.FindMethod(targetType, method, payloadType, argumentType, hasArgument: true) is not null)
                    {
                        return new BindingNode(targetNode, method, argument);
                    }
                }
                catch (SceneDataException problem)
                {
                    // Kept rather than thrown, as a later overload may still fit. If none does,
                    // the first problem is reported; without one, the message lists the signatures
                    // found.
                    firstProblem ??= problem;
                }
            }

            throw firstProblem ?? argumentAt.Fail($"expected a method {targetType.Name}.{method} with one parameter to take the argument, found {Signatures(candidates)}");
        }

        // With no fixed argument, the method must take nothing or the list's payload.
        if (CallbackBinding.FindMethod(targetType, method, payloadType, null, hasArgument: false) is null)
        {
            var fits = payloadType is null ? "no parameters" : $"no parameters or one {ValueReader.TypeName(payloadType)}";
            throw methodAt.Fail($"expected {targetType.Name}.{method} to take {fits}, found {Signatures(candidates)}");
        }

        return new BindingNode(targetNode, method, null);
    }

    /// <summary>The object or component whose method is called, with an optional "component" type narrowing an object.</summary>
    private static (ValueNode Node, Type Type) Target(ValueReader reader, IReadOnlyDictionary<string, JsonElement> keys, object targetPlan, in ValueSite at)
    {
        if (keys.TryGetValue("component", out var componentElement))
        {
            var componentAt = at.Child("component");
            // This check also makes the cast to ObjectPlan below valid.
            if (targetPlan is ComponentPlan)
            {
                throw componentAt.Fail("the target already names a component; expected \"component\" only with an object target");
            }

            if (componentElement.ValueKind != JsonValueKind.String)
            {
                throw componentAt.Fail($"expected a component type name, found {JsonText.Describe(componentElement)}");
            }

            if (!reader.Session.Types.TryGetComponentType(componentElement.GetString()!, out var componentType, out var problem))
            {
                throw componentAt.Fail(problem);
            }

            var owner = (ObjectPlan)targetPlan;
            // Takes the first component in the object's order that is of the named type or derives
            // from it. The type returned is the component's own, so naming a base type still
            // allows methods that only the derived class has.
            var component = owner.Components.FirstOrDefault(c => componentType.IsAssignableFrom(c.Type))
                ?? throw componentAt.Fail($"expected a {componentType.Name} component on '{owner.Name}', which has {SceneReferences.DescribeComponents(owner)}");
            return (new ComponentNode(component), component.Type);
        }

        // An object target without "component" calls methods of SceneObject itself, not of its
        // components.
        return targetPlan is ComponentPlan plan
            ? (new ComponentNode(plan), plan.Type)
            : (new ObjectNode((ObjectPlan)targetPlan, asTransform: false), typeof(SceneObject));
    }

    /// <summary>
    /// Joins overloads for the error messages, giving for example "Open() and Open(X)", where X is
    /// the parameter's type name.
    /// </summary>
    private static string Signatures(IEnumerable<MethodInfo> methods) =>
        string.Join(" and ", methods.Select(static m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(static p => ValueReader.TypeName(p.ParameterType)))})"));
}
