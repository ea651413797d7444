using System.Globalization;
using Xunit.Abstractions;

namespace Palmstrike.Tests.Platform.SceneData.Fuzz;

/// <summary>
/// The seeded content fuzzer. The default run is the CI's few thousand cases; a longer one is
/// <c>PALMSTRIKE_FUZZ_CASES=200000 dotnet test --filter ContentFuzz</c> (and <c>PALMSTRIKE_FUZZ_SEED</c>
/// for another seed; <c>PALMSTRIKE_FUZZ_REPORT=FILE</c> appends the run's figures as one JSON line).
/// </summary>
/// <remarks>
/// It runs in the window tests' collection: it keeps half the cores busy for a while, and the window
/// tests that time a file edit against a run of frames must not share the machine with it.
/// </remarks>
[Collection(Palmstrike.Tests.Desktop.WindowCollection.Name)]
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    private const int DefaultCases = 3000;
    private const ulong DefaultSeed = 20261224;

    [Fact]
    public void ContentFuzz_EveryBrokenFile_LoadsCleanlyOrGetsTheLoadersMessage_WithinSeconds()
    {
        var cases = int.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCases;
        var seed = ulong.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : DefaultSeed;

        var report = ContentFuzzer.Run(seed, cases, TimeSpan.FromSeconds(5));

        output.WriteLine(report.Summary());
        output.WriteLine("slowest: " + report.SlowestCase);
        if (Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_REPORT") is { Length: > 0 } file)
        {
            File.AppendAllText(file, report.Summary() + Environment.NewLine);
        }

        Assert.True(report.Crashes.IsEmpty, "crashes:\n" + string.Join('\n', report.Crashes.Take(20)));
        Assert.True(report.Hangs.IsEmpty, "hangs:\n" + string.Join('\n', report.Hangs.Take(20)));
        Assert.Equal(cases, report.CleanLoads + report.CleanRefusals);

        // Damage that leaves a file sound must still load: a fuzzer that only ever saw refusals would test nothing.
        Assert.True(report.CleanLoads > cases / 20, report.Summary());
    }
}
