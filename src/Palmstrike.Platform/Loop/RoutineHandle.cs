using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Loop;

/// <summary>A running routine. Keep it to stop the routine early.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component host, IEnumerator<Wait> steps, string name)
    {
        Host = host;
        Steps = steps;
        Name = name;
    }

    public Component Host { get; }

    /// <summary>A name for log lines: the method that made the routine, when known.</summary>
    public string Name { get; }

    /// <summary>True until the routine finishes, fails or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }

    internal Wait Current { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }
}
