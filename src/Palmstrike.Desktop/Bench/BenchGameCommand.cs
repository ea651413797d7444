using System.CommandLine;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike bench-game</c>: the whole game headless with the built-in player, timed frame by frame;
/// prints one JSON line (see <see cref="GameBenchmark"/>).
/// </summary>
public static class BenchGameCommand
{
    // Every measured frame keeps its time: ten million of them is 80 MB, and hours of play.
    private const int MaxFrames = 10_000_000;

    public static Command Create(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to measure after the warm-up.",
            HelpName = "N",
            DefaultValueFactory = _ => GameBenchmark.DefaultFrames,
            CustomParser = CommandLineValues.WholeNumber("--frames", 1, MaxFrames, "the frames to measure"),
        };
        var warmUp = new Option<int>("--warmup")
        {
            Description = "Frames to run first, not measured.",
            HelpName = "N",
            DefaultValueFactory = _ => GameBenchmark.DefaultWarmUpFrames,
            CustomParser = CommandLineValues.WholeNumber("--warmup", 0, MaxFrames, "the frames to run first"),
        };
        var libraryPairSet = new Option<bool>("--library-pair-set") { Description = "Run the physics with the library's own sizes (its larger pair set, its contact storage made at first use), for comparison." };
        var command = new Command("bench-game", "Time the game headless with the built-in player and print one JSON line.") { frames, warmUp, libraryPairSet };
        command.SetAction(parse => GameBenchmark.Run(parse.GetValue(frames), parse.GetValue(warmUp), output, parse.GetValue(libraryPairSet)));
        return command;
    }
}
