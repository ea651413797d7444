namespace Palmstrike.Platform;

/// <summary>
/// What kind of program is running. A release build of the desktop program is not a development
/// build; the game never runs inside an editor, so <see cref="IsEditor"/> is always false and
/// editor-only helpers take themselves out of the running game.
/// </summary>
public sealed class BuildFlags
{
    public BuildFlags(bool isDevelopmentBuild)
    {
        IsDevelopmentBuild = isDevelopmentBuild;
    }

    /// <summary>True for a debug build of the host (and for tests that ask for one).</summary>
    public bool IsDevelopmentBuild { get; }

    /// <summary>Always false: there is no editor around the running game.</summary>
    public bool IsEditor => false;
}
