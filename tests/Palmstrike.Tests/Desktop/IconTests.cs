/*
 * Checks the game's icon in both places it appears, always against the pixels GameIcon.Draw gives
 * for the same size. The window test starts the program, has a shell script read the window's
 * properties with xprop, and unpacks the icon numbers from the printed text. The install tests
 * point XDG_DATA_HOME into the temporary folder, run the install command and inspect the files
 * left behind. They also check what must stay untouched: another program's entry, and a file
 * reached through a link.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Palmstrike.Desktop;

namespace Palmstrike.Tests.Desktop;

/// <summary>The game's icon: on its window, and in the desktop entry that install --user writes.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class IconTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseFact]
    [Trait("Category", "Window")]
    public void TheWindow_CarriesTheHandIcon_InEachSize_AndTheVersionInItsTitle()
    {
        if (!File.Exists("/usr/bin/xprop"))
        {
            return; // The window's icon is read back with xprop (apt-get install x11-utils).
        }

        var (exitCode, output, errors) = DesktopProgram.RunWithMouse(
            // The window shows a moment before its icon and title are set: wait for them, then read; the game
            // runs until it has been read and has shown its first frame (by then it ends on a terminate signal
            // as a closed window does), however slowly the machine draws its frames.
            $"for i in $(seq 100); do xprop -id $W WM_NAME | grep -qF '{ProgramVersion.Text}' && xprop -id $W _NET_WM_ICON | grep -q 'Icon (' && break; sleep 0.1; done; " +
            "xprop -id $W -notype 32c _NET_WM_ICON; xprop -id $W WM_NAME WM_CLASS; await_line 'startup: '; end_game",
            "--scene", "test", "--trace-startup", "--data-dir", folder);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains($"WM_NAME(STRING) = \"Palmstrike {ProgramVersion.Text}\"", output, StringComparison.Ordinal);
        Assert.Contains("WM_CLASS(STRING) = \"Palmstrike\", \"Palmstrike\"", output, StringComparison.Ordinal);
        var icon = IconLine().Match(output);
        Assert.True(icon.Success, "no _NET_WM_ICON on the window: " + output);
        // The numbers are unsigned 32-bit values; an opaque pixel has its top byte at 255 and
        // would overflow an int.
        var numbers = icon.Groups[1].Value.Split(", ").Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        // The property is a run of icons, each a width, a height and then width * height pixels. A
        // 16x16 icon takes 2 + 256 = 258 numbers, so the next one starts at index 258. The
        // condition makes sure both size numbers are there before they are read.
        for (var i = 0; i + 2 <= numbers.Length; i += 2 + (int)(numbers[i] * numbers[i + 1]))
        {
            var size = (int)numbers[i];
            Assert.Equal(numbers[i], numbers[i + 1]);
            sizes.Add(size);

            // Each icon is the drawn hand itself, packed as the window system packs it (ARGB).
            var drawn = GameIcon.Draw(size);
            for (var p = 0; p < size * size; p++)
            {
                // Draw gives bytes in the order red, green, blue, alpha, so alpha moves from last
                // to the top: bytes 10, 20, 30, FF in hex become FF102030.
                var argb = ((uint)drawn[(p * 4) + 3] << 24) | ((uint)drawn[p * 4] << 16) | ((uint)drawn[(p * 4) + 1] << 8) | drawn[(p * 4) + 2];
                Assert.True(numbers[i + 2 + p] == argb, $"{size}x{size} icon, pixel {p}: {numbers[i + 2 + p]:X8}, drawn {argb:X8}");
            }
        }

        // Sorted first, so the icons may come in any order, but each size must appear exactly
        // once.
        Assert.Equal([16, 32, 48, 64, 128], sizes.Order());
    }

    [Fact]
    public void InstallForTheUser_WritesTheEntryAndIcons_UnderTheXdgFolder_AndUninstallTakesOnlyThoseAway()
    {
        var data = Path.Combine(folder, "share");
        // Sends the install into the temporary folder, so the test never touches the real user's
        // applications and icons.
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var applications = Path.Combine(data, "applications");
        Directory.CreateDirectory(applications);
        // An entry of another program, there before the install, shows whether uninstall removes
        // by name or clears the folder.
        var someoneElses = Path.Combine(applications, "editor.desktop");
        File.WriteAllText(someoneElses, "[Desktop Entry]\nName=Editor\n");

        var (installed, _, installErrors) = DesktopProgram.Run(window: false, environment, "install", "--user");

        Assert.True(installed == 0, installErrors);
        var entry = File.ReadAllText(Path.Combine(applications, "palmstrike.desktop"));
        Assert.Contains("\nIcon=palmstrike\n", entry, StringComparison.Ordinal);
        // Exec must hold two quoted paths, the dotnet host and then the game's dll; the quotes
        // keep a path with spaces in one piece.
        Assert.Matches("\nExec=\"[^\"]*dotnet\" \"[^\"]*/palmstrike.dll\"\n", entry);
        foreach (var size in GameIcon.Sizes)
        {
            var icon = PngImage.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "palmstrike.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.Equal(GameIcon.Draw(size), icon.Rgba);
        }

        // The game's entry, one picture per size and the other program's entry: an exact count, so
        // any extra file the install leaves fails the test.
        Assert.Equal(1 + GameIcon.Sizes.Length + 1, Directory.GetFiles(data, "*", SearchOption.AllDirectories).Length);

        var (removed, _, removeErrors) = DesktopProgram.Run(window: false, environment, "install", "--user", "--uninstall");

        Assert.True(removed == 0, removeErrors);
        // Only files are compared; folders left empty by the uninstall do not matter here.
        Assert.Equal([someoneElses], Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Install_LeavesALinkInTheWayAlone_AndNeedsToBeToldItIsForTheUser()
    {
        var data = Path.Combine(folder, "share");
        var outside = Path.Combine(folder, "precious.png");
        File.WriteAllText(outside, "not an icon");
        var icon = Path.Combine(data, "icons", "hicolor", "48x48", "apps", "palmstrike.png");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        // The link sits exactly where the 48x48 icon would be written. Writing through it would
        // replace the contents of precious.png, which lies outside the data folder.
        File.CreateSymbolicLink(icon, outside);
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, environment, "install", "--user");
        var (withoutUser, _, userErrors) = DesktopProgram.Run(window: false, environment, "install");

        // Two kinds of failure are kept apart: 1 when the install meets something it will not
        // overwrite, 2 when the command itself lacks --user.
        Assert.Equal(1, exitCode);
        Assert.Contains("the game writes only over a regular file", errors, StringComparison.Ordinal);
        Assert.Equal("not an icon", File.ReadAllText(outside));
        Assert.Equal(2, withoutUser);
        Assert.Contains("--user", userErrors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Matches because the script's -notype leaves the type out between the name and the equals
    /// sign. The class has no line break in it, so the match ends with the property's own line.
    /// </summary>
    [GeneratedRegex(@"_NET_WM_ICON = ([0-9, ]+)")]
    private static partial Regex IconLine();
}
