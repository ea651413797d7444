/*
 * Builds the check-levels command: it declares the options, turns down a level number past the
 * game's last one, and otherwise passes the parsed values to LevelCheck.Run, whose result is the
 * exit code.
 */
using System.CommandLine;
using Palmstrike.Session;

namespace Palmstrike.Desktop;

/// <summary><c>palmstrike check-levels</c> on the command line; the checking itself is <see cref="LevelCheck"/>.</summary>
public static class CheckLevelsCommand
{
    public static Command Create(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var strokes = new Option<bool>("--strokes") { Description = "Also print every stroke tried and what it reached." };
        // Parsing enforces only the lower bound, since int.MaxValue is no real limit; the upper
        // one depends on the game's level count and is tested when the command runs.
        var level = new Option<int?>("--level")
        {
            Description = "Check this level only (1 is the first).",
            HelpName = "N",
            CustomParser = CommandLineValues.OptionalWholeNumber("--level", 1, int.MaxValue, "the level to check"),
        };
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Play the strokes in a window of this size, WIDTHxHEIGHT (default 540x960).",
            HelpName = "WxH",
            CustomParser = GameCommandLine.ParseWindowSize,
        };
        var command = new Command("check-levels", "Play a grid of strokes on every level and report which levels can be won, and how.") { strokes, level, window };
        // Without --level the first pattern fails, so LevelCount is not called; "is var count"
        // matches whatever it returns and just names it. With 12 levels, 12 is played and 13 ends
        // in UsageError.
        command.SetAction(parse =>
        {
            // A level the game does not have would check nothing and pass: say so instead.
            if (parse.GetValue(level) is { } only && LevelCheck.LevelCount() is var count && only > count)
            {
                Console.Error.WriteLine($"palmstrike: check-levels --level: the game has levels 1 to {count}; there is no level {only}.");
                return GameCommandLine.UsageError;
            }

            return LevelCheck.Run(output, parse.GetValue(strokes), parse.GetValue(level), parse.GetValue(window));
        });
        return command;
    }
}
