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

    // An hour of paced play is more than any tiering needs.
    private const int MaxWarmUpSeconds = 3_600;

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
            Description = "Frames to run back to back after the paced seconds, not measured.",
            HelpName = "N",
            DefaultValueFactory = _ => GameBenchmark.DefaultWarmUpFrames,
            CustomParser = CommandLineValues.WholeNumber("--warmup", 0, MaxFrames, "the frames to run first"),
        };
        var warmUpSeconds = new Option<int>("--warmup-seconds")
        {
            Description = "Seconds to play first at 60 frames a second, as the game runs (timed apart as the first seconds), then on until the runtime compiles no more; 0 skips them.",
            HelpName = "S",
            DefaultValueFactory = _ => GameBenchmark.DefaultWarmUpSeconds,
            CustomParser = CommandLineValues.WholeNumber("--warmup-seconds", 0, MaxWarmUpSeconds, "the seconds to play first"),
        };
        var libraryPairSet = new Option<bool>("--library-pair-set") { Description = "Run the physics with the library's own sizes (its larger pair set, its contact storage made at first use), for comparison." };
        var command = new Command("bench-game", "Time the game headless with the built-in player and print one JSON line.") { frames, warmUp, warmUpSeconds, libraryPairSet };
        command.SetAction(parse => GameBenchmark.Run(parse.GetValue(frames), parse.GetValue(warmUp), output, parse.GetValue(libraryPairSet), parse.GetValue(warmUpSeconds)));
        return command;
    }
}
