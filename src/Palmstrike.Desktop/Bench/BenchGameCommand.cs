/*
 * Turns the command line into a call to GameBenchmark.Run, whose result becomes the exit code. The
 * two frame counts are checked while the line is parsed, with the same limits that Run enforces by
 * throwing, so a bad number gives a usage message and the benchmark does not start.
 */
using System.CommandLine;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike bench-game</c>: the whole game headless with the built-in player, timed frame by frame;
/// prints one JSON line (see <see cref="GameBenchmark"/>).
/// </summary>
public static class BenchGameCommand
{
    public static Command Create(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var frames = new Option<int>("--frames") { Description = "Frames to measure after the warm-up.", HelpName = "N", DefaultValueFactory = _ => GameBenchmark.DefaultFrames };
        var warmUp = new Option<int>("--warmup") { Description = "Frames to run first, not measured.", HelpName = "N", DefaultValueFactory = _ => GameBenchmark.DefaultWarmUpFrames };
        var libraryPairSet = new Option<bool>("--library-pair-set") { Description = "Run the physics with the library's own sizes (its larger pair set, its contact storage made at first use), for comparison." };
        frames.Validators.Add(result =>
        {
            // Zero is refused here because the median needs at least one measured frame.
            if (result.GetValueOrDefault<int>() <= 0)
            {
                result.AddError("--frames needs a positive number of frames.");
            }
        });
        warmUp.Validators.Add(result =>
        {
            // Zero is allowed: measurement then starts with the session's very first frame,
            // start-up costs included.
            if (result.GetValueOrDefault<int>() < 0)
            {
                result.AddError("--warmup cannot be negative.");
            }
        });
        var command = new Command("bench-game", "Time the game headless with the built-in player and print one JSON line.") { frames, warmUp, libraryPairSet };
        command.SetAction(parse => GameBenchmark.Run(parse.GetValue(frames), parse.GetValue(warmUp), output, parse.GetValue(libraryPairSet)));
        return command;
    }
}
