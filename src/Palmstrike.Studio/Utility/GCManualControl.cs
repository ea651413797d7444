using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Takes the garbage collector into manual mode and asks for a small collection step on each frame
/// whose game time is an exact multiple of <see cref="collectInterval"/> in single precision — a test
/// of exact divisibility, not a timer, so with variable frames many multiples pass unseen. An
/// interval of 0 never asks. (See <see cref="GarbageCollectorControl"/> for what .NET makes of both.)
/// </summary>
public class GCManualControl : Component
{
    /// <summary>Seconds.</summary>
    public int collectInterval;

    protected override void OnCreate() => Engine.GarbageCollector.SetMode(GarbageCollectorMode.Manual);

    protected override void OnUpdate()
    {
        var remainder = Engine.Time.Time % (float)collectInterval;
        if (remainder == 0f)
        {
            Engine.GarbageCollector.CollectIncremental(0);
        }
    }

    // The collector goes back to the runtime with the component, rather than staying manual for good.
    protected override void OnDestroy() => Engine.GarbageCollector.SetMode(GarbageCollectorMode.Automatic);
}
