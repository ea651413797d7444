using System.Globalization;
using Corvane;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.CrashProbe;

/// <summary>
/// Opens the data folder named by its argument and, frame after frame, sets every probe key to the
/// frame's number and queues one event, committing each frame as the game does. After each commit it
/// prints the frame's number, so whoever kills it knows the last frame that reached the disk.
/// </summary>
internal static class Program
{
    public const int Keys = 8;

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Palmstrike.CrashProbe DATA-FOLDER");
            return 2;
        }

        var log = new Log { WriteToConsole = true };
        using var settings = StoredSettings.Open(args[0], log, PublisherServices.Tables);

        // Every event is kept: the test counts them.
        var services = new PublisherServices(settings, log: log, limits: new AnalyticsQueueLimits { MaxEvents = int.MaxValue });

        // Carry on from the stored frame, as the game carries on from the stored level.
        var frame = settings.GetInt("frame", -1) + 1;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"session {services.SessionId:D} from {frame}"));
        Console.Out.Flush();
        while (true)
        {
            settings.SetInt("frame", frame);
            for (var key = 0; key < Keys; key++)
            {
                settings.SetInt(string.Create(CultureInfo.InvariantCulture, $"key{key}"), frame);
            }

            services.TrackProgression(ProgressionStatus.Start, string.Create(CultureInfo.InvariantCulture, $"Frame {frame:D6}"), frame);
            settings.Commit();
            Console.Out.WriteLine(frame.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            frame++;
        }
    }
}
