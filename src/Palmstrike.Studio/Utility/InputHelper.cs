using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Hands out the current touches as a list of their own.</summary>
public class InputHelper : Component
{
    /// <summary>A place to keep a simulated touch; nothing here reads or writes it.</summary>
    public static TouchCreator? lastFakeTouch;

    /// <summary>A new list of the engine's touches this frame, in the engine's order.</summary>
    public static List<Touch> GetTouches(PointerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return [.. input.Touches];
    }

    /// <summary>As the other overload, for the engine running on this thread.</summary>
    public static List<Touch> GetTouches() =>
        GetTouches((Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread.")).Input);
}
