/*
 * Begins the early start before running the command line, whose result becomes the exit code.
 */
namespace Palmstrike.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        EarlyStart.Begin();
        return GameCommandLine.Run(args, SceneCatalog.CreateDefault());
    }
}
