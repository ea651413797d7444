/*
 * Moves a camera's parent rig abruptly and checks that CameraBlend hides the jump, by holding the
 * camera at the pose last shown and easing it to where the rig now puts it. A tick must come
 * before the jump, so that there is a last frame to blend from.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Tweening;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Platform.Cameras;

public sealed class CameraBlendTests
{
    [Fact]
    public void BlendFromLastFrame_HoldsWhatWasShown_ThenEasesToTheRigThatJumped()
    {
        using var engine = new Engine();
        var rig = engine.Scene.CreateObject("Rig");
        var camera = engine.Scene.CreateObject("Camera", rig);
        camera.Transform.LocalPosition = new Vector3(0, 1, 0);
        var blend = camera.AddComponent<CameraBlend>();
        blend.Ease = Ease.Linear;
        blend.DefaultDuration = 0.4f;
        engine.Tick(0.1f);

        rig.Transform.Position = new Vector3(0, 0, -10);
        blend.BlendFromLastFrame();
        Assert.True(blend.IsBlending);
        // The old pose is back as soon as the call returns, without waiting for a tick.
        VectorAssert.Near(new Vector3(0, 1, 0), camera.Transform.Position);

        // 0.2 s of 0.4 s with linear easing is half way from z 0 to z -10.
        engine.TickFrames(2, 0.1f);
        VectorAssert.Near(new Vector3(0, 1, -5), camera.Transform.Position);
        Assert.True(blend.IsBlending);

        engine.TickFrames(2, 0.1f);
        VectorAssert.Near(new Vector3(0, 1, -10), camera.Transform.Position);
        Assert.False(blend.IsBlending);
        // The blend must leave no remainder in the local pose, hence the exact comparison.
        Assert.Equal(new Vector3(0, 1, 0), camera.Transform.LocalPosition);
    }

    [Fact]
    public void FirstBlend_StartsFromTheOffset_LaterOnesFromTheLastFrame_AndZeroDurationJumps()
    {
        using var engine = new Engine();
        var rig = engine.Scene.CreateObject("Rig");
        rig.Transform.Position = new Vector3(0, 0, -10);
        var camera = engine.Scene.CreateObject("Camera", rig);
        var blend = camera.AddComponent<CameraBlend>();
        blend.FirstBlendOffset = new Vector3(0, 4, 0);
        blend.DefaultDuration = 0.2f;
        engine.Tick(0.1f);

        blend.BlendFromLastFrame();
        // The first blend ignores the last frame and starts at the rig pose plus the offset: (0,
        // 0, -10) + (0, 4, 0).
        VectorAssert.Near(new Vector3(0, 4, -10), camera.Transform.Position);
        engine.TickFrames(3, 0.1f);
        Assert.False(blend.IsBlending);

        // The camera is already at rest here, so blending from its last frame moves nothing.
        blend.BlendFromLastFrame();
        VectorAssert.Near(new Vector3(0, 0, -10), camera.Transform.Position);

        blend.BlendFrom(new Vector3(7, 7, 7), camera.Transform.Rotation, 0f);
        Assert.False(blend.IsBlending);
        VectorAssert.Near(new Vector3(0, 0, -10), camera.Transform.Position);
    }
}
