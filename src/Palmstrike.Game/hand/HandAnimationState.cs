/// <summary>The hand's poses; the names double as the animation controller's trigger names.</summary>
public enum HandAnimationState
{
    Idle = 0,
    Charge = 1,
    Slap = 2,
}
