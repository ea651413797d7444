namespace Palmstrike.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--window", "540by960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "10x10" }, "64 to 16384")]
    [InlineData(new[] { "--scene", "moon" }, "no scene 'moon'")]
    [InlineData(new[] { "--frames", "0" }, "positive number")]
    [InlineData(new[] { "--antialias", "blur" }, "blur")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "needs a window")]
    public void BadCommandLine_FailsWithExitCodeTwo_AndSaysWhatIsWrong(string[] arguments, string message)
    {
        var (exitCode, _, errors) = DesktopProgram.Run(window: false, arguments);

        Assert.Equal(2, exitCode);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void WindowWithoutAReachableDisplay_FailsWithAMessage_InsteadOfCrashing()
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = ":4321", ["WAYLAND_DISPLAY"] = string.Empty };

        var (exitCode, _, errors) = DesktopProgram.Run(window: false, environment, "--frames", "5");

        Assert.Equal(1, exitCode);
        Assert.Contains("cannot open a window", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_RunsTheFrameLoopWithoutAWindow()
    {
        var folder = Directory.CreateTempSubdirectory("palmstrike-headless-").FullName;
        try
        {
            var (exitCode, output, errors) = DesktopProgram.Run(window: false, "--headless", "--scene", "showcase", "--frames", "30", "--window", "300x600", "--data-dir", folder);

            Assert.True(exitCode == 0, errors);
            Assert.Contains("headless 300x600, 30 frames", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
