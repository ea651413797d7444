/*
 * Checks that the camera blend watcher raises its static started and finished events once per
 * blend, in the right frames. One camera carries both the blend and the watcher; the test steps
 * frames and records each event with its frame number.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;

namespace Palmstrike.Tests.Studio.Utility;

/// <summary>The blend notices are shared by every instance: nothing else may raise them while these run.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CameraBlendNoticeCollection
{
    public const string Name = "Camera blend notices";
}

[Collection(CameraBlendNoticeCollection.Name)]
public sealed class CameraBlendNoticeTests
{
    [Fact]
    public void Notices_ComeOnTheEdgesOfTheBlend_StartOnTheThirdFrame_FinishOnTheSixth()
    {
        using var engine = new Engine();
        var camera = engine.Scene.CreateObject("Camera");
        camera.AddComponent<Camera>();
        var blend = camera.AddComponent<CameraBlend>();
        // Added after the blend, which it has to find on the same object without being given it.
        var watcher = camera.AddComponent<CheckForCameraBlending>();
        var seen = new List<string>();
        void Started() => seen.Add($"started f{engine.Time.FrameCount}");
        void Finished() => seen.Add($"finished f{engine.Time.FrameCount}");
        CheckForCameraBlending.OnCameraBlendStarted += Started;
        CheckForCameraBlending.OnCameraBlendFinished += Finished;
        try
        {
            Assert.Same(blend, watcher.cameraBrain);
            engine.TickFrames(2, 0.02f);

            // Blending as the watcher sees it: frames 3, 4 and 5; the blend reaches its end in frame 5.
            blend.BlendFrom(new Vector3(0, 3, -4), Quaternion.Identity, 0.05f);
            // Runs frames 3 to 7; frame 7 would reveal a finish raised twice.
            engine.TickFrames(5, 0.02f);
        }
        finally
        {
            // The events are static and outlive the engine, so handlers left behind would run in
            // later tests against a disposed one.
            CheckForCameraBlending.OnCameraBlendStarted -= Started;
            CheckForCameraBlending.OnCameraBlendFinished -= Finished;
        }

        Assert.Equal(["started f3", "finished f6"], seen);
    }
}
