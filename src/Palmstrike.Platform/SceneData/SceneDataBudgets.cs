using System.Globalization;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// How much scene data one load may hold. Content is input like any other: a file that asks for a
/// hundred thousand colliders or a string of a million characters is refused with a message naming
/// the budget, instead of stalling the game or filling its memory. The game's own content stays far
/// below every figure.
/// </summary>
public sealed record SceneDataBudgets
{
    /// <summary>The budgets the game loads its content with.</summary>
    public static readonly SceneDataBudgets Default = new();

    /// <summary>The largest file read, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>The most files one load reads, includes and patterns together.</summary>
    public int MaxFiles { get; init; } = 1_000;

    /// <summary>The most scene objects one load plans, counting every copy an object include places.</summary>
    public int MaxObjects { get; init; } = 20_000;

    /// <summary>The most components one load plans.</summary>
    public int MaxComponents { get; init; } = 50_000;

    /// <summary>
    /// The most colliders in play at once: the scene's own objects together with any one template (a
    /// level), every copy an include places counted. Colliders that overlap each other cost a physics
    /// step about the square of their number; at this figure a frame stays within a few milliseconds
    /// even when they all overlap.
    /// </summary>
    public int MaxColliders { get; init; } = 256;

    /// <summary>The most rigid bodies in play at once, counted as <see cref="MaxColliders"/> are.</summary>
    public int MaxBodies { get; init; } = 256;

    /// <summary>The most colliders on one scene object (each is a shape of its body).</summary>
    public int MaxCollidersPerBody { get; init; } = 64;

    /// <summary>How deep objects and lists may nest in one file.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>The longest string or key, in characters.</summary>
    public int MaxStringLength { get; init; } = 10_000;

    internal static string Figure(long value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
