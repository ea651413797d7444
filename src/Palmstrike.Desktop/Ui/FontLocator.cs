using System.Diagnostics;
using System.Text;
using Palmstrike.Platform.Files;

namespace Palmstrike.Desktop.Ui;

/// <summary>
/// Finds a TrueType font that is already on the machine: fontconfig's choice on Linux, then the
/// usual system folders. The game ships no font file; with none found it falls back to the
/// built-in font. A window's start-up remembers the choice in the data folder: asking fontconfig starts a
/// process, which costs a start-up more than the rest of finding a font, so the next start takes the
/// remembered file while it still exists, and asks fontconfig again after its first frame (a changed
/// choice counts from the start after).
/// </summary>
internal static class FontLocator
{
    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    /// <summary>The file in the data folder that remembers the faces found.</summary>
    public const string ChoiceFileName = "fonts.txt";

    // Far above two paths.
    private const long MaxChoiceBytes = 64 * 1024;

    // Asking fontconfig starts a process: once for each face is enough, and the window's start-up asks
    // for both early, on other threads.
    private static readonly Lazy<string?> Bold = new(() => Remembered(bold: true) ?? Search(bold: true));
    private static readonly Lazy<string?> Regular = new(() => Remembered(bold: false) ?? Search(bold: false));

    private static readonly Lock ChoiceGate = new();
    private static string? choiceFolder;

    /// <summary>
    /// Remembers the faces found in <paramref name="folder"/> (the data folder) and finds them there first;
    /// call before the first <see cref="Find"/>.
    /// </summary>
    public static void RememberIn(string folder) => choiceFolder = folder;

    /// <summary>A bold (or regular) sans-serif font file, or null when the machine has none we can load.</summary>
    public static string? Find(bool bold) => bold ? Bold.Value : Regular.Value;

    /// <summary>
    /// Asks fontconfig again, on another thread, and remembers its choice for the next start when it differs
    /// from the remembered one; this run keeps the faces it has.
    /// </summary>
    public static void RefreshRemembered()
    {
        if (choiceFolder is not null)
        {
            // Each search remembers what it finds.
            _ = Task.Run(() => (Search(bold: true), Search(bold: false)));
        }
    }

    private static string? Remembered(bool bold) => choiceFolder is { } folder ? RememberedIn(folder, bold) : null;

    /// <summary>
    /// The face remembered in <paramref name="folder"/> if its file is still one we can load; otherwise null
    /// (then it is looked for). The choice file is the data folder's, not the machine's: a pipe or a device
    /// it names is passed over, as the font loader would wait on it for ever.
    /// </summary>
    internal static string? RememberedIn(string folder, bool bold)
    {
        if (ReadChoice(folder) is not { } choice)
        {
            return null;
        }

        var path = bold ? choice.Bold : choice.Regular;
        return path is not null ? Pick([path], static file => RegularFile.ReadProblem(file) is null) : null;
    }

    /// <summary>The two faces written in <paramref name="folder"/>'s choice file ("bold PATH" and "regular PATH" lines), if any.</summary>
    internal static (string? Bold, string? Regular)? ReadChoice(string folder)
    {
        // Only a regular file: a pipe or a device in its place is passed over, never waited on.
        if (RegularFile.ReadAll(Path.Combine(folder, ChoiceFileName), MaxChoiceBytes, followLink: false, out _, out _) is not { } bytes)
        {
            return null;
        }

        string? bold = null, regular = null;
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            if (line.StartsWith("bold ", StringComparison.Ordinal))
            {
                bold = line["bold ".Length..];
            }
            else if (line.StartsWith("regular ", StringComparison.Ordinal))
            {
                regular = line["regular ".Length..];
            }
        }

        return (bold, regular);
    }

    /// <summary>Writes the faces found into <paramref name="folder"/>'s choice file, unless it already says so.</summary>
    internal static void Remember(string folder, string? bold, string? regular)
    {
        if (ReadChoice(folder) == (bold, regular))
        {
            return;
        }

        try
        {
            var text = (bold is null ? string.Empty : $"bold {bold}\n") + (regular is null ? string.Empty : $"regular {regular}\n");
            RegularFile.Replace(Path.Combine(folder, ChoiceFileName), stream => stream.Write(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Not remembered: the next start asks fontconfig again.
        }
    }

    private static string? Search(bool bold)
    {
        var candidates = new List<string>();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = AskFontconfig(bold ? "sans:bold" : "sans");
            if (matched is not null)
            {
                candidates.Add(matched);
            }
        }

        candidates.AddRange(bold ? BoldCandidates : RegularCandidates);
        var found = Pick(candidates, File.Exists);
        if (choiceFolder is { } folder)
        {
            // The first start in a data folder: the next one finds the faces here.
            lock (ChoiceGate)
            {
                var known = ReadChoice(folder);
                Remember(folder, bold ? found : known?.Bold, bold ? known?.Regular : found);
            }
        }

        return found;
    }


    /// <summary>The first candidate that exists and is a format the font loader reads (TrueType or OpenType outlines).</summary>
    internal static string? Pick(IEnumerable<string> candidates, Func<string, bool> exists)
    {
        foreach (var path in candidates)
        {
            var extension = Path.GetExtension(path);
            if ((extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the fixed paths are tried next.
            return null;
        }
    }
}
