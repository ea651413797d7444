/*
 * Checks that the normal and full-charge particle objects are switched by the charge percentage,
 * and that the effects manager sets them again on each tick. Each row builds a hand with both
 * effects, ticks once, then reverses them by hand and ticks again.
 */
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Game.Hand;

public sealed class HandFXManagerTests
{
    /// <summary>
    /// The two effects are not on together. The normal one is off at 0.5, on at 0.75 and off again
    /// from exactly 1, where the full one takes over and stays on above 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.75f, true, false)]
    [InlineData(0.99f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(1.2f, false, true)]
    public void ChargeEffects_FollowThePercentage_EveryFrame(float percentage, bool normalOn, bool fullOn)
    {
        using var engine = GameTestKit.QuietEngine();
        var charge = engine.Float("rechargePercentage", percentage);
        ParticleSystem normal = null!;
        ParticleSystem full = null!;
        engine.Build(() =>
        {
            var hand = engine.Scene.CreateObject("Hand");
            normal = engine.Scene.CreateObject("Charge FX", hand).AddComponent<ParticleSystem>();
            full = engine.Scene.CreateObject("Full Charge FX", hand).AddComponent<ParticleSystem>();
            var effects = hand.AddComponent<HandFXManager>();
            effects.normalFX = normal;
            effects.fullChargeFX = full;
            effects.chargePercentage = charge;
        });

        engine.Tick(0.02f);
        Assert.Equal(normalOn, normal.SceneObject.ActiveSelf);
        Assert.Equal(fullOn, full.SceneObject.ActiveSelf);

        // Switched every frame, not only on a change: flipping them by hand does not last.
        normal.SceneObject.SetActive(!normalOn);
        full.SceneObject.SetActive(!fullOn);
        engine.Tick(0.02f);
        Assert.Equal(normalOn, normal.SceneObject.ActiveSelf);
        Assert.Equal(fullOn, full.SceneObject.ActiveSelf);
    }
}
