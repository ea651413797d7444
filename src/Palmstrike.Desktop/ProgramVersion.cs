using System.Reflection;

namespace Palmstrike.Desktop;

/// <summary>The game's version as the build stamped it (Directory.Build.props).</summary>
internal static class ProgramVersion
{
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
