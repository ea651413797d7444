/*
 * Works out by reflection which of Component's virtual hooks a type overrides, as a set of flags
 * that Scene tests before running a hook. For answers from a cache shared by all callers and runs
 * Detect for a type not yet in it. A new hook needs a virtual method on Component, a flag and a
 * row in Names.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Palmstrike.Platform.Scenes;

/// <summary>Which life-cycle hooks a component type overrides.</summary>
[Flags]
public enum ComponentHooks
{
    None = 0,
    /// <summary>
    /// Each hook has its own bit, so sets combine: Create | Update is 1 + 8 = 9.
    /// </summary>
    Create = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    Disable = 1 << 6,
    Destroy = 1 << 7,
    ContactBegin = 1 << 8,
    ContactStay = 1 << 9,
    ContactEnd = 1 << 10,
    TriggerEnter = 1 << 11,
    TriggerExit = 1 << 12,
    SettingsApplied = 1 << 13,
}

/// <summary>Finds, once per component type, the hooks that type overrides, so the loop calls only those.</summary>
internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Matched as plain text, so renaming a hook on Component without its row here leaves it
    /// undetected.
    /// </summary>
    private static readonly (string Method, ComponentHooks Hook)[] Names =
    [
        ("OnCreate", ComponentHooks.Create),
        ("OnEnable", ComponentHooks.Enable),
        ("OnStart", ComponentHooks.Start),
        ("OnUpdate", ComponentHooks.Update),
        ("OnLateUpdate", ComponentHooks.LateUpdate),
        ("OnFixedUpdate", ComponentHooks.FixedUpdate),
        ("OnDisable", ComponentHooks.Disable),
        ("OnDestroy", ComponentHooks.Destroy),
        ("OnContactBegin", ComponentHooks.ContactBegin),
        ("OnContactStay", ComponentHooks.ContactStay),
        ("OnContactEnd", ComponentHooks.ContactEnd),
        ("OnTriggerEnter", ComponentHooks.TriggerEnter),
        ("OnTriggerExit", ComponentHooks.TriggerExit),
        ("OnSettingsApplied", ComponentHooks.SettingsApplied),
    ];

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Detect);

    private static ComponentHooks Detect(Type type)
    {
        var hooks = ComponentHooks.None;
        foreach (var (name, hook) in Names)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Accepts an override inherited from a class between Component and the type. The
                // base definition check rules out methods that only share the name, such as an
                // overload or one declared with new.
                if (method.Name == name && method.IsVirtual && method.DeclaringType != typeof(Component)
                    && method.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    hooks |= hook;
                    break;
                }
            }
        }

        return hooks;
    }
}
