/*
 * Compares raising a GameEvent with calling eight delegates directly, and times a write and a read
 * of a shared float. Setup gives the event and the plain array the same Listener, so the two
 * differ in how the calls are dispatched and not in the work done. The objects are created
 * directly, with no engine or scene.
 */
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Bench;

/// <summary>The shared objects every component talks through: a raise, a write and a read.</summary>
/// <remarks>A few more iterations than the short job: the raise-to-delegates ratio is the figure that matters.</remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 8)]
public class SharedStateBenchmarks
{
    private const int Listeners = 8;

    private readonly GameEvent gameEvent = new() { Name = "bench event" };
    private readonly Action[] plainDelegates = new Action[Listeners];
    private readonly FloatVariable variable = new() { Name = "bench float" };
    private readonly FloatReference reference = new();
    /// <summary>
    /// Returned by both call benchmarks, so the counting has a visible result.
    /// </summary>
    private int calls;
    private float written;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Listeners; i++)
        {
            gameEvent.Subscribe(Listener, "bench");
            plainDelegates[i] = Listener;
        }

        variable.InitialValue = 2.5f;
        // In this mode the read benchmark goes through the variable assigned next.
        reference.Mode = ReferenceMode.Variable;
        reference.Variable = variable;
    }

    [Benchmark(Baseline = true, Description = "eight plain delegates")]
    public int InvokeEightDelegates()
    {
        // Looping over a local array up to its own Length lets the JIT drop the bounds check,
        // which keeps the baseline lean.
        var delegates = plainDelegates;
        for (var i = 0; i < delegates.Length; i++)
        {
            delegates[i]();
        }

        return calls;
    }

    [Benchmark(Description = "raise GameEvent, 8 listeners")]
    public int RaiseEventWithEightListeners()
    {
        gameEvent.Raise();
        return calls;
    }

    [Benchmark(Description = "write FloatVariable")]
    public void WriteFloatVariable()
    {
        written += 1f;
        variable.Value = written;
    }

    [Benchmark(Description = "read FloatReference (variable)")]
    public float ReadFloatReference() => reference.Value;

    private void Listener() => calls++;
}
