using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Starts the physics library's set of potential pairs small. Jitter2 2.13 keeps the broad phase's
/// candidate pairs in an open-addressing set that never holds fewer than 16,384 slots, and its narrow
/// phase walks every slot on every step, whatever the world holds. A level has about five pairs, so
/// that walk was most of a step (11–18 µs of it, against 3 µs for the rest). No setting, capacity or
/// step mode changes the size in this version, so the set's slot array is swapped for a 1,024-slot
/// one while the world is still empty. The set grows by doubling as before, so a crowded world is
/// unaffected; steps, contacts and results are the same (a test replays a level both ways).
/// <para>
/// This reaches into the library's internals, so it is guarded: it applies only to the version pinned
/// in Directory.Packages.props, and only when the set looks exactly as expected (an empty slot array
/// of the known size behind the known private field). Anything else leaves the world as the library
/// made it and says so once in the log. Remove it when the library lets the size be chosen.
/// </para>
/// </summary>
internal static class PairSetSizing
{
    /// <summary>The only library version whose insides this was written against.</summary>
    public const string SupportedVersion = "2.13.0";

    /// <summary>The library's own minimum; the array found must be this long and empty.</summary>
    public const int LibraryMinimumSlots = 16384;

    /// <summary>A power of two, as the set's hashing needs; room for a few hundred pairs before it grows.</summary>
    public const int CompactSlots = 1024;

    /// <summary>Swaps in the small slot array; returns why not when the library is not the one expected.</summary>
    public static bool TryApply(World world, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            refusal = Check(world, out var set, out var slots);
            if (refusal is not null)
            {
                return false;
            }

            slots!.SetValue(set, Array.CreateInstance(slots.FieldType.GetElementType()!, CompactSlots));
            return true;
        }
        catch (Exception exception) when (exception is MemberAccessException or TargetException or ArgumentException or NotSupportedException)
        {
            refusal = exception.Message;
            return false;
        }
    }

    /// <summary>The physics library's version as it states it, without any build suffix.</summary>
    public static string LibraryVersion()
    {
        var version = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? string.Empty;
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    private static string? Check(World world, out object? set, out FieldInfo? slots)
    {
        set = null;
        slots = null;
        var version = LibraryVersion();
        if (version != SupportedVersion)
        {
            return $"the physics library is version '{version}', not {SupportedVersion}";
        }

        var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        set = field?.GetValue(world.DynamicTree);
        slots = set?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (set is null || slots is null || !slots.FieldType.IsArray)
        {
            return "the broad phase's pair set is not where it was";
        }

        var count = set.GetType().GetProperty("Count", BindingFlags.Public | BindingFlags.Instance)?.GetValue(set);
        return slots.GetValue(set) is Array { Length: LibraryMinimumSlots } && count is 0
            ? null
            : "the broad phase's pair set is not the empty one expected";
    }
}
