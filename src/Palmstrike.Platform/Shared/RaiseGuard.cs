namespace Palmstrike.Platform.Shared;

/// <summary>
/// Cuts an event that is raised again from inside its own listeners, directly or through other
/// events, once the raises nest too deep. Scene data can bind such a loop, and without the cut it
/// ends the whole program with a stack overflow, which no handler can catch. Once cut, every raise
/// of the loop returns at once until the outermost one ends, so two looping listeners cannot
/// multiply into an endless tree of calls.
/// </summary>
internal struct RaiseGuard
{
    public const int MaxDepth = 64;

    private int depth;
    private bool cut;

    /// <summary>False when the raise must not run; <paramref name="cutNow"/> is true the one time the loop is cut.</summary>
    public bool Enter(out bool cutNow)
    {
        cutNow = false;
        if (cut)
        {
            return false;
        }

        if (depth >= MaxDepth)
        {
            cut = cutNow = true;
            return false;
        }

        depth++;
        return true;
    }

    public void Leave()
    {
        if (--depth == 0)
        {
            cut = false;
        }
    }
}
