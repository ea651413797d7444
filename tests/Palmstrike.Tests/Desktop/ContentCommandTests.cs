using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Desktop;

public sealed class ContentCommandTests
{
    [Fact]
    public void CheckContent_ReportsEachFaultyFile_AndPassesTheSoundOnes()
    {
        using var folder = new ContentFolder();
        var good = folder.Write("good.json", """{"assets": [{"id": "speed", "type": "FloatVariable", "value": 2}]}""");
        var bad = folder.Write("bad.json", """{"objects": [{"name": "Hand", "components": [{"type": "HandMovment"}]}]}""");

        var (exitCode, output, errors) = DesktopProgram.Run(window: false, "check-content", good, bad);

        Assert.Equal(1, exitCode);
        Assert.Contains($"ok {good}", output, StringComparison.Ordinal);
        Assert.Contains($"palmstrike: {bad}: $.objects[0].components[0].type: expected a registered component type, found 'HandMovment' (did you mean 'HandMovement'?)", errors, StringComparison.Ordinal);
    }
}
