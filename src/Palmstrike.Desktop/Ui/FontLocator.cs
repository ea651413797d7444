using System.Diagnostics;

namespace Palmstrike.Desktop.Ui;

/// <summary>
/// Finds a TrueType font that is already on the machine: fontconfig's choice on Linux, then the
/// usual system folders. The game ships no font file; with none found it falls back to the
/// built-in font.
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

    // Asking fontconfig starts a process: once for each face is enough, and the window's start-up asks
    // for both early, on other threads.
    private static readonly Lazy<string?> Bold = new(() => Search(bold: true));
    private static readonly Lazy<string?> Regular = new(() => Search(bold: false));

    /// <summary>A bold (or regular) sans-serif font file, or null when the machine has none we can load.</summary>
    public static string? Find(bool bold) => bold ? Bold.Value : Regular.Value;

    /// <summary>Looks both faces up side by side.</summary>
    public static void FindBoth() => Parallel.Invoke(() => _ = Bold.Value, () => _ = Regular.Value);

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
        return Pick(candidates, File.Exists);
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
