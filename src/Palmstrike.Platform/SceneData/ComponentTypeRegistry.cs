using System.Reflection;
using System.Runtime.CompilerServices;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// The component and asset types that scene data may name. Only registered types can be created
/// from a file, so a typo or a stray class name fails the load instead of building something odd.
/// Types are known by their simple name and by their full name; when two registered types share a
/// simple name, scene data must use the full one.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> assets = new(StringComparer.Ordinal);

    // Found once per event type: a load asks for every listener it makes, and each search looks at every type.
    private readonly Dictionary<Type, Type?> listeners = [];

    /// <summary>A registry holding the engine's own component and asset types.</summary>
    public static ComponentTypeRegistry CreateDefault()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public IEnumerable<Type> ComponentTypes => components.Values.SelectMany(static t => t).Distinct();

    public IEnumerable<Type> AssetTypes => assets.Values.SelectMany(static t => t).Distinct();

    /// <summary>Registers every concrete component and shared-asset type of an assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (IsCreatable(type) && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
                && (typeof(Component).IsAssignableFrom(type) || typeof(SharedAsset).IsAssignableFrom(type)))
            {
                Register(type);
            }
        }
    }

    public void Register<T>(string? name = null) => Register(typeof(T), name);

    /// <summary>Registers one component or asset type, under its own names and an optional extra name.</summary>
    public void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
        {
            throw new ArgumentException($"'{type.FullName}' cannot be created: it is abstract, generic or has no parameterless constructor.", nameof(type));
        }

        var table = typeof(Component).IsAssignableFrom(type) ? components
            : typeof(SharedAsset).IsAssignableFrom(type) ? assets
            : throw new ArgumentException($"'{type.FullName}' is neither a component nor a shared asset.", nameof(type));
        lock (listeners)
        {
            listeners.Clear();
        }

        Add(table, type.Name, type);
        Add(table, FullName(type), type);
        if (!string.IsNullOrEmpty(name))
        {
            Add(table, name, type);
        }
    }

    /// <summary>Finds a component type by name; <paramref name="problem"/> says why when it cannot.</summary>
    public bool TryGetComponentType(string name, out Type type, out string problem) => TryGet(components, "component", name, out type, out problem);

    public bool TryGetAssetType(string name, out Type type, out string problem) => TryGet(assets, "asset", name, out type, out problem);

    /// <summary>The registered listener component whose event field takes events of the given type, if any.</summary>
    public Type? FindListenerType(Type eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        lock (listeners)
        {
            if (listeners.TryGetValue(eventType, out var known))
            {
                return known;
            }
        }

        Type? best = null;
        foreach (var type in ComponentTypes)
        {
            var eventProperty = type.GetProperty("Event", BindingFlags.Instance | BindingFlags.Public);
            if (eventProperty is null || type.GetProperty("Response", BindingFlags.Instance | BindingFlags.Public) is null
                || !eventProperty.PropertyType.IsAssignableFrom(eventType) || eventProperty.PropertyType == typeof(object))
            {
                continue;
            }

            // The listener made for exactly this event kind wins over one for a base kind.
            if (best is null || best.GetProperty("Event")!.PropertyType.IsAssignableFrom(eventProperty.PropertyType))
            {
                best = type;
            }
        }

        lock (listeners)
        {
            listeners[eventType] = best;
        }

        return best;
    }

    internal static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static bool IsCreatable(Type type) =>
        type is { IsAbstract: false, IsInterface: false, ContainsGenericParameters: false }
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static void Add(Dictionary<string, List<Type>> table, string name, Type type)
    {
        if (!table.TryGetValue(name, out var list))
        {
            table[name] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    private static bool TryGet(Dictionary<string, List<Type>> table, string kind, string name, out Type type, out string problem)
    {
        if (table.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                problem = string.Empty;
                return true;
            }

            type = null!;
            problem = $"the {kind} type name '{name}' is ambiguous; use one of {string.Join(", ", list.Select(static t => "'" + FullName(t) + "'"))}";
            return false;
        }

        type = null!;
        var suggestion = NameSuggestion.Closest(name, table.Keys);
        problem = $"expected a registered {kind} type, found '{name}'" + (suggestion is null ? string.Empty : $" (did you mean '{suggestion}'?)");
        return false;
    }
}
