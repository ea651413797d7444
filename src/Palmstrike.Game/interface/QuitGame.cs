using Palmstrike.Platform.Scenes;

/// <summary>The pause menu's Quit: the host ends the game after this frame, closing its stored data as a closed window does.</summary>
public sealed class QuitGame : Component
{
    /// <summary>Handler of the Quit button.</summary>
    public void Quit() => Engine.RequestQuit();
}
