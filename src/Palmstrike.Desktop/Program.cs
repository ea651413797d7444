namespace Palmstrike.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameCommandLine.Run(args, SceneCatalog.CreateDefault());
}
