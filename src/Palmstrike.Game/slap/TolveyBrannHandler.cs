using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;

/// <summary>Plays the person's slapped animation when the level is won.</summary>
public sealed class TolveyBrannHandler : Component
{
    // Lower-case "off", as the person's controller defines it.
    private const string SlappedParameter = "Tolvey Slapped On/off";

    public Animator animator = null!;

    /// <summary>Handler of the win.</summary>
    public void OnLevelWin() => animator.SetBool(SlappedParameter, true);
}
