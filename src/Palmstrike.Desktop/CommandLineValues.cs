using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Palmstrike.Desktop;

/// <summary>
/// Numbers on the command line, read by hand: the parser's own conversion throws from a check on text
/// it cannot read, and names the .NET type in its message, where a player needs the range in words.
/// </summary>
internal static partial class CommandLineValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else is a message naming the option and the range.</summary>
    public static Func<ArgumentResult, int> WholeNumber(string option, int min, int max, string what) => result =>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError(string.Create(CultureInfo.InvariantCulture, $"{option} takes {what}, a whole number from {min:N0} to {max:N0}; '{text}' is not one."));
        return min;
    };

    /// <summary>As <see cref="WholeNumber"/>, for an option that may be left out.</summary>
    public static Func<ArgumentResult, int?> OptionalWholeNumber(string option, int min, int max, string what)
    {
        var read = WholeNumber(option, min, max, what);
        return result => read(result);
    }

    /// <summary>A parser message in words: the .NET type it names (<c>System.Nullable`1[System.Int32]</c>) means nothing to a player.</summary>
    public static string Plain(string message)
    {
        var match = ExpectedType().Match(message);
        return match.Success ? $"{match.Groups["name"].Value}: '{match.Groups["value"].Value}' is not a value it takes." : message;
    }

    [GeneratedRegex(@"^Cannot parse argument '(?<value>.*)' for (?:option|command|argument) '(?<name>[^']*)' as expected type '[^']*'\..*$", RegexOptions.Singleline)]
    private static partial Regex ExpectedType();
}
