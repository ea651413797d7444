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
        var level = new Option<int?>("--level") { Description = "Check this level only (1 is the first)." };
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Play the strokes in a window of this size, WIDTHxHEIGHT (default 540x960).",
            HelpName = "WxH",
            CustomParser = GameCommandLine.ParseWindowSize,
        };
        var command = new Command("check-levels", "Play a grid of strokes on every level and report which levels can be won, and how.") { strokes, level, window };
        command.SetAction(parse => LevelCheck.Run(output, parse.GetValue(strokes), parse.GetValue(level), parse.GetValue(window)));
        return command;
    }
}
