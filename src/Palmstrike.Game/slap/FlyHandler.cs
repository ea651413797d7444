using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;

/// <summary>Plays the fly's slapped animation when the level is won.</summary>
public sealed class FlyHandler : Component
{
    // The fly's controller spells it with a capital "Off"; the person's does not.
    private const string SlappedParameter = "Slapped On/Off";

    public Animator animator = null!;

    /// <summary>Handler of the win.</summary>
    public void OnWin() => animator.SetBool(SlappedParameter, true);
}
