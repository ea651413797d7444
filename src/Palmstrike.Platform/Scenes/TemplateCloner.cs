/*
 * Duplicates an object tree in two passes. Clone first has CopyObjects build the objects with
 * unfilled components, noting originals and their copies in an ObjectRemapper and the component
 * pairs in a list. CopySettings then fills the paired components, which has to wait for the
 * finished map because a setting may refer to an object further along the tree. CopyValue decides
 * value by value whether to remap, duplicate, share or drop, and calls itself for nested data.
 * Reflection results are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.Scenes;

/// <summary>
/// Copies a tree of objects. Only settings are copied: public fields, fields marked
/// <see cref="SerializeFieldAttribute"/> and public auto-properties; run-time state stays at its default,
/// as if the copy had just been loaded. References into the original tree are pointed at the copy;
/// shared assets stay shared.
/// </summary>
internal static class TemplateCloner
{
    /// <summary>
    /// Keyed by runtime type. The arrays are handed out uncopied, so callers must not change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SettingsFields = new();

    public static SceneObject Clone(Scene scene, SceneObject original, SceneObject? parent)
    {
        var remapper = new ObjectRemapper();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyObjects(scene, original, parent, remapper, pairs, isRoot: true);
        // Components are already attached here but still hold constructor values, so hooks that
        // read settings must not run until this loop is done.
        foreach (var (source, target) in pairs)
        {
            CopySettings(source, target, remapper);
        }

        return root;
    }

    public static FieldInfo[] GetSettingsFields(Type type) => SettingsFields.GetOrAdd(type, FindSettingsFields);

    /// <summary>
    /// Copied records are not entered in the remapper: one record held by two fields becomes two
    /// records, and records must not refer to each other in a cycle.
    /// </summary>
    internal static object? CopyValue(object? value, ObjectRemapper remapper)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component or Transform:
                return remapper.Remap(value);
            case SharedAsset:
                return value;
            // Tested before the value-type check below, so a struct can also take charge of its
            // own copying.
            case ICopyRemapped copyable:
                return copyable.CopyRemapped(remapper);
            // Dropped, since a copied delegate would still call the original's targets.
            case Delegate:
                return null;
            case Type:
                return value;
        }

        var type = value.GetType();
        // Numbers, enums and structs pass through whole; the fields inside a struct are not
        // visited.
        if (type.IsValueType)
        {
            return value;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), remapper), i);
            }

            return copy;
        }

        // Matches List<> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, remapper));
            }

            return copy;
        }

        // A plain settings record (RechargeData and the like): copy its settings fields.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor
            && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // Running the constructor gives fields that are not settings their initial values
            // instead of the source's.
            var copy = constructor.Invoke(null);
            foreach (var field in GetSettingsFields(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value), remapper));
            }

            return copy;
        }

        // Other collections, such as a dictionary, and classes without a parameterless constructor
        // end up shared with the original.
        return value;
    }

    private static SceneObject CopyObjects(Scene scene, SceneObject original, SceneObject? parent, ObjectRemapper remapper, List<(Component, Component)> pairs, bool isRoot)
    {
        // The parent decides the kind of copy, not the original: a template copied without a
        // parent goes through CreateObject.
        var copy = parent is { IsTemplate: true } ? scene.CreateTemplate(original.Name, parent) : scene.CreateObject(original.Name, parent);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.DataId = original.DataId;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        // Local values are relative to the original's parent. With an unrotated, unscaled parent
        // at x = 10 and a local x of 2, the copy first lands at 2 and is then moved to 12.
        if (isRoot && parent is null)
        {
            // A top-level copy keeps the original's world placement.
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }

        remapper.Add(original, copy);
        foreach (var component in original.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Copied by hand because the settings search stops before Component's own fields.
            componentCopy.Enabled = component.Enabled;
            remapper.Add(component, componentCopy);
            pairs.Add((component, componentCopy));
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyObjects(scene, child.SceneObject, copy, remapper, pairs, isRoot: false);
            }
        }

        // Attach after the children exist so that a component finds its children when it wakes.
        foreach (var (source, target) in pairs)
        {
            // The list is shared by the whole recursion, so it also holds pairs of ancestors and
            // earlier siblings; this picks out the current object's, in their original order.
            if (ReferenceEquals(source.SceneObject, original))
            {
                copy.Attach(target);
            }
        }

        return copy;
    }

    private static void CopySettings(Component source, Component target, ObjectRemapper remapper)
    {
        foreach (var field in GetSettingsFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), remapper));
        }
    }

    private static FieldInfo[] FindSettingsFields(Type type)
    {
        var found = new List<FieldInfo>();
        // Private fields of a base class are not returned for a derived type, so each level is
        // searched separately, with DeclaredOnly preventing repeats.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsInitOnly)
                {
                    continue;
                }

                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    found.Add(field);
                    continue;
                }

                // An auto-property keeps its value in a hidden field named like
                // "<Speed>k__BackingField"; the slice from 1 up to '>' yields "Speed". A property
                // with a private setter is left out unless its field is marked.
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && field.Name.StartsWith('<'))
                {
                    var propertyName = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
                    var property = t.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                    if (property is { CanRead: true, CanWrite: true } && property.GetMethod!.IsPublic && property.SetMethod!.IsPublic)
                    {
                        found.Add(field);
                    }
                }
            }
        }

        return [.. found];
    }
}
