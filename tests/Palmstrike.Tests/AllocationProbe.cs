namespace Palmstrike.Tests;

/// <summary>
/// Bytes a repeatable piece of work allocates on this thread. The runtime itself now and then allocates
/// a little on a thread that is only running code (promoting methods to optimised code, for one), more
/// often on a busy machine; so the work is measured over several rounds and the quietest round counts.
/// Work that allocates every time it runs allocates in every round, so it still shows.
/// </summary>
internal static class AllocationProbe
{
    public static long LeastOf(int rounds, Action work)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        ArgumentNullException.ThrowIfNull(work);
        var least = long.MaxValue;
        for (var round = 0; round < rounds && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
