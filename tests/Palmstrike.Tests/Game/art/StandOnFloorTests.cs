/*
 * Checks that StandOnFloor stretches a plinth hung under a target so that its foot stays at -6.4
 * in world space, whatever the target's scale or height.
 */
using System.Numerics;
using Palmstrike.Platform;

namespace Palmstrike.Tests.Game.Art;

public sealed class StandOnFloorTests
{
    [Fact]
    public void Plinth_ReachesFromUnderTheTargetDownToTheSand_UnderAScaledTarget_AndFollowsItUpAndDown()
    {
        using var engine = new Engine();
        var target = engine.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(1f, 2.6f, 0f);
        target.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        var plinth = engine.Scene.CreateObject("Plinth", target);
        plinth.Transform.LocalPosition = new Vector3(0f, -1f, 0.5f);
        plinth.Transform.LocalScale = new Vector3(1.4f, 1f, 1f);
        plinth.AddComponent<StandOnFloor>();

        // The mesh's top is at the origin and it reaches one unit down, scaled.
        float Bottom() => plinth.Transform.Position.Y - plinth.Transform.LossyScale.Y;
        // The top is at 2.6 - 1.6 = 1.0, so the plinth has to be 7.4 long in world units.
        Assert.Equal(-6.4f, Bottom(), 3);
        Assert.Equal(1.4f * 1.6f, plinth.Transform.LossyScale.X, 3);

        target.Transform.Position = new Vector3(1f, 0.5f, 0f);
        engine.Tick(1f / 60f);
        // The top is now at 0.5 - 1.6 = -1.1, so the length has to shrink to 5.3.
        Assert.Equal(-6.4f, Bottom(), 3);
    }
}
