using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// The one convention for references a component or asset needs: a reference field declared without
/// "?" is required. Scene data may not set it to null, and when the type leaves it empty (<c>= null!</c>)
/// scene data must set it. Either fault fails the load with its usual message, so that a component never
/// wakes to throw on its first frame. A field declared with "?" is optional and is checked where it is used.
/// </summary>
internal static class RequiredMembers
{
    private static readonly ConcurrentDictionary<Type, Facts> Cache = new();

    /// <summary>
    /// Checks the keys of one component or asset (and those under "fields") against its required members. A type
    /// is learnt when a load first meets it: a load names a few of the types scene data may name.
    /// </summary>
    public static void Check(JsonElement e, Type type, string path, DataFile file, bool checkMissing)
    {
        var facts = Cache.GetOrAdd(type, Find);
        foreach (var member in facts.Members)
        {
            if (TryGet(e, member.Name, path, out var value, out var valuePath) && value.ValueKind == JsonValueKind.Null)
            {
                throw file.Fail(valuePath, $"expected a value for {type.Name}.{member.Name}, which is required, found null");
            }
        }

        if (!checkMissing)
        {
            return;
        }

        foreach (var member in facts.Members)
        {
            if (!TryGet(e, member.Name, path, out _, out _) && facts.EmptyByDefault(member))
            {
                throw file.Fail(path, $"missing the required \"{member.Name}\"; {type.Name} cannot work without it");
            }
        }
    }

    private static bool TryGet(JsonElement e, string name, string path, out JsonElement value, out string valuePath)
    {
        if (e.TryGetProperty(name, out value))
        {
            valuePath = JsonText.Child(path, name);
            return true;
        }

        if (e.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out value))
        {
            valuePath = JsonText.Child(JsonText.Child(path, "fields"), name);
            return true;
        }

        valuePath = path;
        return false;
    }

    private static Facts Find(Type type)
    {
        var context = new NullabilityInfoContext();
        var required = new List<SettingsMember>();
        foreach (var member in SettingsMember.For(type).Values)
        {
            // Callback lists read null as "no callbacks"; value types cannot be null.
            if (member.Type.IsValueType || member.Type == typeof(CallbackList) || (member.Type.IsGenericType && member.Type.GetGenericTypeDefinition() == typeof(CallbackList<>)))
            {
                continue;
            }

            var state = member.Info switch
            {
                FieldInfo f => context.Create(f).WriteState,
                PropertyInfo p => context.Create(p).WriteState,
                _ => NullabilityState.Unknown,
            };
            if (state == NullabilityState.NotNull)
            {
                required.Add(member);
            }
        }

        return new Facts(type, [.. required]);
    }

    /// <summary>
    /// A type's required members, and a default instance made only when data leaves one of them out: making
    /// one runs the type's constructor and field initialisers, which for most types no load ever needs.
    /// </summary>
    private sealed class Facts(Type type, SettingsMember[] members)
    {
        private readonly Lazy<object?> instance = new(() => MakeDefault(type));

        public SettingsMember[] Members { get; } = members;

        public bool EmptyByDefault(SettingsMember member) => instance.Value is { } made && member.GetValue(made) is null;

        private static object? MakeDefault(Type type)
        {
            try
            {
                return type.IsAbstract ? null : Activator.CreateInstance(type, nonPublic: true);
            }
            catch (Exception exception) when (exception is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                // Without a default instance only the null check applies.
                return null;
            }
        }
    }
}
