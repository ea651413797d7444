using Palmstrike.Desktop;

namespace Palmstrike.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "there is no option '--bogus'.")]
    [InlineData(new[] { "--headles", "--frames", "2" }, "there is no option '--headles'; did you mean '--headless'?")]
    [InlineData(new[] { "-headless" }, "'-headless' is not an option: long options start with two dashes, as in '--headless'.")]
    [InlineData(new[] { "--levle", "3" }, "did you mean '--level'?")]
    [InlineData(new[] { "check-level" }, "there is no command or argument 'check-level'; did you mean 'check-levels'?")]
    [InlineData(new[] { "--window", "540by960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "10x10" }, "64 to 16384")]
    [InlineData(new[] { "--scene", "moon" }, "no scene 'moon'")]
    [InlineData(new[] { "--frames", "0" }, "positive number")]
    [InlineData(new[] { "--frames", "abc" }, "'abc' is not one")]
    [InlineData(new[] { "--frames", "9223372036854775808" }, "at most 9223372036854775807")]
    [InlineData(new[] { "--level", "2147483647" }, "to 1000000")]
    [InlineData(new[] { "--level", "0" }, "counts from 1")]
    [InlineData(new[] { "--antialias", "blur" }, "blur")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "needs a window")]
    [InlineData(new[] { "--headless", "--screenshot-cover", "cover.png" }, "--screenshot-cover needs a window")]
    public void BadCommandLine_FailsWithExitCodeTwo_AndSaysWhatIsWrong(string[] arguments, string message)
    {
        var (exitCode, _, errors) = DesktopProgram.Run(window: false, arguments);

        Assert.Equal(2, exitCode);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "moon")]
    [InlineData("--data-dir", " ")]
    public void ASecondBuild_ReportsEachErrorOnce(string option, string value)
    {
        var scenes = SceneCatalog.CreateDefault();
        _ = GameCommandLine.Build(scenes, TextWriter.Null);

        var result = GameCommandLine.Build(scenes, TextWriter.Null).Parse([option, value]);

        Assert.Single(result.Errors);
    }

    [Fact]
    public void SceneOption_OffersTheScenesOfItsOwnCatalog()
    {
        var scenes = new SceneCatalog();
        scenes.Register("moon", (_, _) => { });

        var ofItsOwn = GameCommandLine.Build(scenes, TextWriter.Null).Parse(["--scene", "moon"]);
        var ofTheDefault = GameCommandLine.Build(SceneCatalog.CreateDefault(), TextWriter.Null).Parse(["--scene", "moon"]);

        Assert.Empty(ofItsOwn.Errors);
        Assert.Contains("no scene 'moon'", Assert.Single(ofTheDefault.Errors).Message, StringComparison.Ordinal);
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
