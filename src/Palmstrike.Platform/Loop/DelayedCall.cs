/*
 * Holds one pending call for the scheduler, which moves DueTime forward on repeats and removes the
 * entry after Cancelled is set.
 */
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Loop;

internal sealed class DelayedCall
{
    public DelayedCall(Component owner, string methodName, Action action, double dueTime, double repeatRate)
    {
        Owner = owner;
        MethodName = methodName;
        Action = action;
        DueTime = dueTime;
        RepeatRate = repeatRate;
    }

    public Component Owner { get; }

    public string MethodName { get; }

    public Action Action { get; }

    public double DueTime { get; set; }

    /// <summary>
    /// Scaled seconds between repeats; zero or less fires once.
    /// </summary>
    public double RepeatRate { get; }

    public bool Cancelled { get; set; }
}
