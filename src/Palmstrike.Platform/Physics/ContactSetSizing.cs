using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Gives the physics library's contact bookkeeping its room before play rather than during it. Jitter2
/// 2.13 keeps the world's contacts in a dictionary split into shards, each made empty, and each body's
/// contacts in a set of its own, also made empty; both allocate their storage at the first contact they
/// hold. A level builds new bodies (and their ids pick new shards), so the first touch of a level
/// allocated inside the step, in the middle of play (112 B a new body, 160 B a shard). No setting or
/// supported call sizes them, so the shards are sized when the world is made and each body's set as
/// the body is made. Only capacities change: the same entries in the same order, so steps, contacts and
/// results are the same (a test plays the game both ways), and a set still grows if a body ever
/// touches more at once.
/// <para>
/// This reaches into the library's internals, so it is guarded as <see cref="PairSetSizing"/> is: only
/// for the version pinned in Directory.Packages.props, and only when the fields are where and what they
/// were; anything else leaves the library's own sizes and says so once in the log. Remove it when the
/// library sizes these itself (or, when upgrading, check it against the new version first).
/// </para>
/// </summary>
internal static class ContactSetSizing
{
    /// <summary>Contacts a body or a shard can hold before it grows: a hand on the target, the ground and a wall.</summary>
    public const int Room = 4;

    private static readonly FieldInfo? ArbiterShards = typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? ShardArray = ArbiterShards?.FieldType.GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>Sizes the world's contact shards; returns why not when the library is not the one expected.</summary>
    public static bool TryApply(World world, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            refusal = Check(world, out var shards);
            if (refusal is not null)
            {
                return false;
            }

            foreach (var shard in shards!)
            {
                shard.EnsureCapacity(Room);
            }

            return true;
        }
        catch (Exception exception) when (exception is MemberAccessException or TargetException or ArgumentException or NotSupportedException)
        {
            refusal = exception.Message;
            return false;
        }
    }

    /// <summary>Sizes a new body's set of contacts; only for a world <see cref="TryApply"/> accepted.</summary>
    public static void Apply(RigidBody body) => (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(Room);

    private static string? Check(World world, out Dictionary<ArbiterKey, Arbiter>[]? shards)
    {
        shards = null;
        var version = PairSetSizing.LibraryVersion();
        if (version != PairSetSizing.SupportedVersion)
        {
            return $"the physics library is version '{version}', not {PairSetSizing.SupportedVersion}";
        }

        if (BodyContacts?.FieldType != typeof(HashSet<Arbiter>))
        {
            return "a body's contacts are not where they were";
        }

        var holder = ArbiterShards?.GetValue(world);
        shards = holder is null ? null : ShardArray?.GetValue(holder) as Dictionary<ArbiterKey, Arbiter>[];
        return shards is { Length: > 0 } && Array.TrueForAll(shards, shard => shard is not null)
            ? null
            : "the world's contacts are not where they were";
    }
}
