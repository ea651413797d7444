using System.CommandLine;
using System.Globalization;
using System.Text;
using Palmstrike.Platform.Files;

namespace Palmstrike.Desktop;

/// <summary>
/// <c>palmstrike install --user</c>: puts the game in the user's application menu, a desktop entry and
/// the icon in each size, under the XDG data folder ($XDG_DATA_HOME, else ~/.local/share); with
/// <c>--uninstall</c> it takes them away again. Nothing is written anywhere else, and only files of its
/// own are written over or removed.
/// </summary>
internal static class InstallCommand
{
    public const string EntryName = "palmstrike.desktop";
    public const string IconName = "palmstrike";

    /// <summary>The line that marks a desktop entry as this command's, so --uninstall takes away only its own.</summary>
    private const string Mark = "X-Palmstrike-Installed=true";

    // Far past the entry this command writes: a larger file by its name is someone else's.
    private const long MaxEntryBytes = 64 * 1024;

    public static Command Create(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var user = new Option<bool>("--user") { Description = "For this user only (the only kind of install there is)." };
        var uninstall = new Option<bool>("--uninstall") { Description = "Take the desktop entry and the icons away again." };
        var command = new Command("install", "Add the game to your application menu: a desktop entry and its icon under your XDG data folder.") { user, uninstall };
        command.SetAction(parse =>
        {
            if (!parse.GetValue(user))
            {
                Console.Error.WriteLine("palmstrike: install puts the game in your own menu only: say so with --user.");
                return GameCommandLine.UsageError;
            }

            var data = DataHome(Environment.GetEnvironmentVariable);
            try
            {
                return parse.GetValue(uninstall) ? Uninstall(data, output) : Install(data, ProgramCommand(), output);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"palmstrike: {exception.Message}");
                return 1;
            }
        });
        return command;
    }

    /// <summary>$XDG_DATA_HOME when it holds an absolute path, else ~/.local/share.</summary>
    internal static string DataHome(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }

        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    internal static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", EntryName);

    internal static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", $"{size.ToString(CultureInfo.InvariantCulture)}x{size.ToString(CultureInfo.InvariantCulture)}", "apps", IconName + ".png");

    internal static int Install(string dataHome, string exec, TextWriter output)
    {
        foreach (var size in GameIcon.Sizes)
        {
            var path = IconPath(dataHome, size);
            WriteOwn(path, PngFile.Encode(size, size, GameIcon.Draw(size)));
        }

        var entry = new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Name=Palmstrike\n")
            .Append("Comment=Drag the hand, charge it at the edge of the screen, and slap the target\n")
            .Append(CultureInfo.InvariantCulture, $"Version=1.5\n")
            .Append(CultureInfo.InvariantCulture, $"Exec={exec}\n")
            .Append(CultureInfo.InvariantCulture, $"Icon={IconName}\n")
            .Append("Terminal=false\n")
            .Append("Categories=Game;ActionGame;\n")
            .Append("StartupWMClass=Palmstrike\n")
            .Append(Mark).Append('\n')
            .ToString();
        WriteOwn(EntryPath(dataHome), Encoding.UTF8.GetBytes(entry));
        output.WriteLine($"installed {EntryPath(dataHome)} and the icon in {GameIcon.Sizes.Length} sizes under {Path.Combine(dataHome, "icons", "hicolor")}");
        return 0;
    }

    internal static int Uninstall(string dataHome, TextWriter output)
    {
        var removed = 0;
        var entry = EntryPath(dataHome);
        if (IsRegularFile(entry) && RegularFile.ReadAll(entry, MaxEntryBytes, followLink: false, out _, out _) is { } text
            && Encoding.UTF8.GetString(text).Contains(Mark, StringComparison.Ordinal))
        {
            File.Delete(entry);
            removed++;
        }

        foreach (var size in GameIcon.Sizes)
        {
            var icon = IconPath(dataHome, size);
            if (IsRegularFile(icon))
            {
                File.Delete(icon);
                removed++;
            }
        }

        output.WriteLine(removed == 0 ? "nothing to uninstall: no desktop entry of the game's under " + dataHome : $"removed the desktop entry and icons ({removed.ToString(CultureInfo.InvariantCulture)} files) from {dataHome}");
        return 0;
    }

    /// <summary>How the menu starts this very program: its own executable, or dotnet with its library.</summary>
    private static string ProgramCommand()
    {
        var process = Environment.ProcessPath ?? "palmstrike";
        var library = Path.Combine(AppContext.BaseDirectory, "palmstrike.dll");
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? $"{Quote(process)} {Quote(library)}"
            : Quote(process);
    }

    // Quoted as desktop entries quote arguments: in double quotes, with \ " ` $ escaped.
    private static string Quote(string argument)
    {
        var escaped = new StringBuilder();
        foreach (var c in argument)
        {
            if (c is '\\' or '"' or '`' or '$')
            {
                escaped.Append('\\');
            }

            escaped.Append(c);
        }

        return "\"" + escaped.Replace("\\", "\\\\") + "\"";
    }

    // Written beside and moved over, and only over a regular file: a link or a folder in the way is left alone.
    private static void WriteOwn(string path, byte[] bytes) => RegularFile.Replace(path, stream => stream.Write(bytes));

    // Through the file rule's own look: a link, a folder, a pipe or a device by the name is not the game's.
    private static bool IsRegularFile(string path) => RegularFile.KindOf(path) == FileKind.Regular;
}
