using Palmstrike.Platform;
using Palmstrike.Platform.Loop;

namespace Palmstrike.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        using var engine = new Engine();
        var host = new HeadlessHost(engine);
        host.Run(60);
        Console.WriteLine($"ran {engine.Time.FrameCount} frames");
        return 0;
    }
}
