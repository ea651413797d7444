using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Storage;

namespace Palmstrike.Tests.Desktop;

/// <summary>The interface in the real window, pressed by an input script or by the built-in player.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceWindowTests : IDisposable
{
    // The pause button's and the sound switch's centres in the default 540x960 window, from the top left,
    // pressed by frame once the level has opened; the pointer then moves off, so no hover tint shows.
    private const string PressPause = "90 move 485 61\n92 down\n98 up\n100 move 20 940\n";
    private const string PressSound = "150 move 185 305\n152 down\n158 up\n160 move 20 940\n";
    private const int SoundX = 185;
    private const int SoundY = 305;

    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-interface-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    [Trait("Category", "Window")]
    public void SoundSwitchedOffInThePauseMenu_IsStillOffAfterARestart()
    {
        var data = Path.Combine(folder, "data");
        var off = Shot("off.png", data, PressPause + PressSound);
        using (var settings = StoredSettings.Open(data, new Log { WriteToConsole = false }))
        {
            Assert.Equal(0, settings.GetInt("audioON", 1));
            Assert.Equal(1, settings.GetInt("vibrationON", 1));
        }

        var again = Shot("again.png", data, PressPause);
        var fresh = Shot("fresh.png", Path.Combine(folder, "fresh"), PressPause);

        // The switch reads as it was left, and not as a fresh install shows it.
        // A pressed button keeps a slight selected tint, so the same switch is close, not equal.
        var same = Difference(again, off);
        var changed = Difference(again, fresh);
        Assert.True(changed > 0.02 && changed > 2 * same, $"the sound switch after the restart: {same:0.0000} from the one left off, {changed:0.0000} from a fresh one");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void BuiltInPlayer_WinsLevelOne_AndNextOnTheWinPanelLandsOnLevelTwo()
    {
        // One attempt only: on a slow machine the frames run long, and a second win on level 2 would
        // close the iris again just as the picture is taken.
        var data = Path.Combine(folder, "data");
        var (exitCode, _, errors) = DesktopProgram.Run(window: true, "--autoplay", "--autoplay-plan", "charged", "--data-dir", data, "--frames", "380", "--screenshot", Path.Combine(folder, "next.png"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        using var settings = StoredSettings.Open(data, new Log { WriteToConsole = false });
        Assert.Equal(1, settings.GetInt("LevelIndex", 0));
        Assert.Equal(2, settings.GetInt("LevelIndexPlayed", 0));

        // The iris has opened again on the new level: the middle of the screen is not the cover's colour.
        var image = PngImage.Read(Path.Combine(folder, "next.png"));
        var (r, g, b, _) = image[image.Width / 2, image.Height / 3];
        Assert.False(r < 60 && g < 70 && b < 100, $"the screen is still covered ({r}, {g}, {b})");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void AShotScene_OnFixedFrames_GivesTheSamePictureEveryRun()
    {
        var first = Shot("first.png", Path.Combine(folder, "first"), "# no input\n", "--scene", "shot-win-panel", "--frames", "600");
        var second = Shot("second.png", Path.Combine(folder, "second"), "# no input\n", "--scene", "shot-win-panel", "--frames", "600");

        Assert.Equal(first.Rgba, second.Rgba);
    }

    private PngImage Shot(string name, string data, string script, params string[] more)
    {
        var path = Path.Combine(folder, name);
        var input = Path.ChangeExtension(path, ".input");
        File.WriteAllText(input, script);
        string[] arguments = more.Length > 0 ? more : ["--frames", "260"];
        var (exitCode, _, errors) = DesktopProgram.Run(window: true, ["--input-script", input, "--data-dir", data, "--screenshot", path, .. arguments]);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        return PngImage.Read(path);
    }

    /// <summary>The mean colour difference (0..1) of the two pictures over the sound switch.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        double sum = 0;
        var count = 0;
        // The right-hand part of the icon, where the sound waves or the cross are.
        for (var y = SoundY - 35; y < SoundY + 35; y++)
        {
            for (var x = SoundX + 5; x < SoundX + 45; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / (3.0 * 255);
                count++;
            }
        }

        return sum / count;
    }
}
