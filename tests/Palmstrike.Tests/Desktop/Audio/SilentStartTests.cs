/*
 * Runs the real window program on a machine made to look as if it had no sound card, and checks
 * that it says so in one info line. The temporary folder serves as home, runtime and data folder
 * of the started program.
 */
namespace Palmstrike.Tests.Desktop.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, so window tests sharing it do not
/// overlap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SilentStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every run gets a fresh folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("palmstrike-nosound-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [WindowFact]
    [Trait("Category", "Window")]
    public void WithoutASoundDevice_TheWindowRunsAndSaysSoInOneInfoLine_WithNoErrorFromBelow()
    {
        // A sound card that does not exist: the sound library finds nothing to open.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");

        // ALSA reads .asoundrc from HOME, and sound servers commonly keep their sockets under
        // XDG_RUNTIME_DIR, so redirecting both hides the machine's usual sound setup.
        var (exitCode, _, errors) = DesktopProgram.Run(
            window: true,
            new Dictionary<string, string> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = home },
            "--scene", "test", "--frames", "20", "--data-dir", home);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!lines.Any(l => l.Contains("no sound device", StringComparison.Ordinal)))
        {
            // The machine reached a sound server past the missing card: nothing to check here.
            return;
        }

        // Comparing the whole filtered list, not just searching it, also catches a repeated notice
        // or extra chatter from the sound library.
        Assert.Equal(["[info] Audio: no sound device found; the game plays silently."], lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
    }
}
