using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop.Scenes;

/// <summary>Counts what the pointer did, for checks of the window's input from outside.</summary>
public sealed class PointerProbe : Component
{
    public int Presses { get; private set; }

    public int Releases { get; private set; }

    /// <summary>Where the last press happened, in pixels from the bottom-left.</summary>
    public Vector2 LastPress { get; private set; }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.Pressed)
        {
            Presses++;
            LastPress = input.Position;
        }

        if (input.Released)
        {
            Releases++;
        }
    }
}
