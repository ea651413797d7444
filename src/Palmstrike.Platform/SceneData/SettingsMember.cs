/*
 * Uses reflection to turn a type into a table of named settings, so that scene data can read and
 * write fields and properties alike. For hands out that table, which Find builds on the first
 * request for a type and Cache then keeps. Find walks from the type up to the framework bases,
 * then gives shared variables, constants and lists a single "value" entry chosen by
 * StartValueProperty. GetValue and SetValue act on whichever member an entry wraps.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// One value scene data may set on a component, asset or plain record: a public field, a private
/// field marked <see cref="SerializeFieldAttribute"/>, or a public settable property.
/// </summary>
internal sealed class SettingsMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SettingsMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    /// <summary>
    /// Exactly one of field and property must be non-null. Both are stored before Range is worked
    /// out, because Info reads them.
    /// </summary>
    private SettingsMember(string name, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        this.field = field;
        this.property = property;
        Type = field?.FieldType ?? property!.PropertyType;
        Range = Info.GetCustomAttributes(typeof(SceneRangeAttribute), inherit: true).OfType<SceneRangeAttribute>().FirstOrDefault();
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The range the setting declares for what scene data sets it to, if any.</summary>
    public SceneRangeAttribute? Range { get; }

    /// <summary>The field or property behind the setting.</summary>
    public MemberInfo Info => (MemberInfo?)this.field ?? property!;

    public object? GetValue(object target) => this.field is not null ? this.field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// A struct target must be passed boxed and that same box kept: the write changes the box, not
    /// the variable it was copied from.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }

    /// <summary>The members of a type by their declared names (a shared variable's start value is "value").</summary>
    public static IReadOnlyDictionary<string, SettingsMember> For(Type type) => Cache.GetOrAdd(type, Find);

    private static Dictionary<string, SettingsMember> Find(Type type)
    {
        var found = new Dictionary<string, SettingsMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from derived to base, so TryAdd keeps the most derived member when a name repeats.
        // With DeclaredOnly, each step also sees the private fields of its own base type, which a
        // lookup on the derived type would not return.
        for (var t = type; t is not null && !IsFrameworkBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                // The compiler-generated check drops the backing fields of auto-properties.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    found.TryAdd(f.Name, new SettingsMember(f.Name, f, null));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                // An init accessor counts as a public setter here, so init-only properties are
                // settings too.
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                {
                    found.TryAdd(p.Name, new SettingsMember(p.Name, null, p));
                }
            }
        }

        // Shared variables, constants and lists keep their stored value under one plain name.
        var startValue = StartValueProperty(type);
        if (startValue is not null)
        {
            found.Remove("Value");
            found.Remove("InitialValue");
            found.Remove("InitialItems");
            // For a class deriving from SharedVariable<int>, "value" writes InitialValue, and
            // Range comes from that property.
            found["value"] = new SettingsMember("value", null, type.GetProperty(startValue)!);
        }

        return found;
    }

    private static string? StartValueProperty(Type type)
    {
        // Climbs the whole chain because the type itself may be a plain class closed over a
        // generic base.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType)
            {
                var definition = t.GetGenericTypeDefinition();
                if (definition == typeof(SharedVariable<>))
                {
                    return nameof(SharedVariable<int>.InitialValue);
                }

                if (definition == typeof(SharedConstant<>))
                {
                    return nameof(SharedConstant<int>.Value);
                }

                if (definition == typeof(SharedList<>))
                {
                    return nameof(SharedList<int>.InitialItems);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Stopping at these types keeps their own members, such as Component.Enabled, out of the
    /// settings.
    /// </summary>
    private static bool IsFrameworkBase(Type t) => t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(SharedAsset);
}
