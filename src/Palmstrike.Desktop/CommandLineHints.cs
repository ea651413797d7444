using System.CommandLine;

namespace Palmstrike.Desktop;

/// <summary>
/// Turns a parse's complaints into what a person needs: a word the game does not know names the nearest
/// option or command it does know, and a long option written with one dash says so instead of being read
/// as a bundle of one-letter options.
/// </summary>
internal static class CommandLineHints
{
    /// <summary>Parses with one-letter options never bundled: "-headless" is a mistake, not -h -e -a ….</summary>
    public static ParserConfiguration Configuration { get; } = new() { EnablePosixBundling = false };

    /// <summary>One line for each thing wrong with the parse, unknown words first.</summary>
    public static List<string> Messages(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var names = NamesAt(result.CommandResult.Command, result.RootCommandResult.Command);
        var messages = new List<string>();
        string? previous = null;
        foreach (var token in result.UnmatchedTokens)
        {
            // The value given to an option the game does not know says nothing more.
            if (!(previous is not null && previous.StartsWith('-') && !token.StartsWith('-')))
            {
                messages.Add(Describe(token, names));
            }

            previous = token;
        }

        foreach (var error in result.Errors)
        {
            if (!result.UnmatchedTokens.Any(token => error.Message.Contains($"'{token}'", StringComparison.Ordinal)))
            {
                messages.Add(error.Message);
            }
        }

        return messages;
    }

    internal static string Describe(string token, IReadOnlyCollection<string> names)
    {
        if (token.Length > 2 && token[0] == '-' && token[1] != '-' && names.Contains("-" + token))
        {
            return $"'{token}' is not an option: long options start with two dashes, as in '-{token}'.";
        }

        var what = token.StartsWith('-') ? "option" : "command or argument";
        return Nearest(token, names) is { } near
            ? $"there is no {what} '{token}'; did you mean '{near}'?"
            : $"there is no {what} '{token}'.";
    }

    /// <summary>The known name closest to the word, when one is close enough to be what was meant.</summary>
    internal static string? Nearest(string token, IReadOnlyCollection<string> names)
    {
        var word = token.TrimStart('-');
        if (word.Length < 3)
        {
            return null;
        }

        // An option is mistaken for an option, a command for a command.
        var isOption = token.StartsWith('-');
        names = [.. names.Where(n => n.StartsWith('-') == isOption)];

        // A word that only one name starts with is that name, shortened.
        var starting = names.Where(n => n.TrimStart('-').StartsWith(word, StringComparison.OrdinalIgnoreCase)).ToList();
        if (starting.Count == 1)
        {
            return starting[0];
        }

        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            var distance = Distance(word.ToLowerInvariant(), name.TrimStart('-').ToLowerInvariant());
            if (distance < bestDistance || (distance == bestDistance && best is not null && name.StartsWith("--", StringComparison.Ordinal) && !best.StartsWith("--", StringComparison.Ordinal)))
            {
                (best, bestDistance) = (name, distance);
            }
        }

        return bestDistance <= Math.Max(1, word.Length / 3) ? best : null;
    }

    private static HashSet<string> NamesAt(Command command, Command root)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var option in command.Options.Concat(root.Options.Where(static o => o.Recursive)))
        {
            names.Add(option.Name);
            names.UnionWith(option.Aliases);
        }

        foreach (var sub in command.Subcommands)
        {
            names.Add(sub.Name);
        }

        return names;
    }

    // Edits between the two words, a swap of neighbours counting as one.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }
}
