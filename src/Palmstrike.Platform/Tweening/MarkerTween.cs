namespace Palmstrike.Platform.Tweening;

/// <summary>A tween that moves nothing: it only waits and then runs its completion callback.</summary>
internal sealed class MarkerTween : TweenBase
{
    protected override void Begin()
    {
    }

    protected override void Apply(float eased)
    {
    }

    protected override void ClearValues()
    {
    }
}
