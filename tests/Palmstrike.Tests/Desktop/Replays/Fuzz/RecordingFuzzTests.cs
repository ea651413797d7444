using System.Globalization;
using Xunit.Abstractions;

namespace Palmstrike.Tests.Desktop.Replays.Fuzz;

/// <summary>
/// The seeded recording fuzzer. The default run is the CI's few hundred cases; a longer one is
/// <c>PALMSTRIKE_RECORDING_FUZZ_CASES=100000 dotnet test --filter RecordingFuzz</c> (and
/// <c>PALMSTRIKE_FUZZ_SEED</c> for another seed; <c>PALMSTRIKE_FUZZ_REPORT=FILE</c> appends the run's figures).
/// </summary>
/// <remarks>In the window tests' collection, as the content fuzzer is: it keeps half the cores busy.</remarks>
[Collection(WindowCollection.Name)]
public sealed class RecordingFuzzTests(ITestOutputHelper output)
{
    private const int DefaultCases = 400;
    private const ulong DefaultSeed = 20261231;

    [Fact]
    public void RecordingFuzz_EveryDamagedRecording_ReplaysCleanlyOrGetsTheProgramsMessage_WithinSeconds()
    {
        var cases = int.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_RECORDING_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCases;
        var seed = ulong.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : DefaultSeed;

        var report = RecordingFuzzer.Run(seed, cases, TimeSpan.FromSeconds(10));

        output.WriteLine(report.Summary());
        output.WriteLine("slowest: " + report.SlowestCase);
        if (Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_REPORT") is { Length: > 0 } file)
        {
            File.AppendAllText(file, "recordings " + report.Summary() + Environment.NewLine);
        }

        Assert.True(report.Crashes.IsEmpty, "crashes:\n" + string.Join('\n', report.Crashes.Take(int.TryParse(Environment.GetEnvironmentVariable("PALMSTRIKE_FUZZ_SHOW"), out var show) ? show : 20)));
        Assert.True(report.Hangs.IsEmpty, "hangs:\n" + string.Join('\n', report.Hangs.Take(20)));
        Assert.Equal(cases, report.CleanLoads + report.CleanRefusals);

        // Damage that leaves a recording playable must still replay: a fuzzer that only ever saw refusals would test nothing.
        Assert.True(report.CleanLoads > 0, report.Summary());
    }
}
