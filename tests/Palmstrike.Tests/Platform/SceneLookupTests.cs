/*
 * Changes a live scene between two identical questions and checks that the second answer reflects
 * the change. One test asks for an object by tag, the other reads collider bounds after moves made
 * by code, by a parent and by a physics step. In both, a question comes before the change, because
 * an answer kept from earlier can only be stale if there was one.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform;

/// <summary>Answers the scene keeps between changes (found tags, pushed physics poses) follow every kind of change.</summary>
public sealed class SceneLookupTests
{
    /// <summary>
    /// The expected names follow one rule: the earliest created object that has the tag and is
    /// active, counting its parents, or null if there is none.
    /// </summary>
    [Theory]
    [InlineData("retag the first", "second")]
    [InlineData("switch off the first", "second")]
    [InlineData("switch off its parent", "second")]
    [InlineData("destroy the first", "second")]
    [InlineData("tag a new object", "first")]
    [InlineData("switch on an earlier one", "earlier")]
    [InlineData("retag both", null)]
    public void FindWithTag_AfterAChange_GivesWhatAWalkOverEveryObjectWould(string change, string? expected)
    {
        using var engine = new Engine();
        var scene = engine.Scene;
        var earlier = scene.CreateObject("earlier");
        earlier.Tag = "Target";
        earlier.SetActive(false);
        var parent = scene.CreateObject("parent");
        var first = scene.CreateObject("first", parent);
        first.Tag = "Target";
        var second = scene.CreateObject("second");
        second.Tag = "Target";
        // This first search gives the scene an answer to keep. It also shows that "earlier" is
        // passed over while switched off.
        Assert.Same(first, scene.FindWithTag("Target"));

        switch (change)
        {
            case "retag the first": first.Tag = "Other"; break;
            case "switch off the first": first.SetActive(false); break;
            // Neither the tag nor the active flag of "first" itself changes here, so watching that
            // object alone would miss it.
            case "switch off its parent": parent.SetActive(false); break;
            // The object must be gone from searches at once, before any tick.
            case "destroy the first": scene.Destroy(first); break;
            case "tag a new object": scene.CreateObject("third").Tag = "Target"; break;
            case "switch on an earlier one": earlier.SetActive(true); break;
            // "earlier" still has the tag, but it is switched off, so the result is null.
            case "retag both": first.Tag = second.Tag = "Other"; break;
        }

        Assert.Equal(expected, scene.FindWithTag("Target")?.Name);
        // The answer must be right straight after the change and stay the same once a frame has
        // run.
        engine.Tick(1f / 60f);
        Assert.Equal(expected, scene.FindWithTag("Target")?.Name);
    }

    [Fact]
    public void ColliderBounds_FollowEveryMove_BetweenOneQueryAndTheNext()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        // Without gravity the ball moves only by the velocity set below, which keeps the expected
        // positions exact.
        engine.Physics.Gravity = Vector3.Zero;
        var scene = engine.Scene;
        var stand = scene.CreateObject("stand");
        var box = scene.CreateObject("box", stand);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        var collider = box.GetComponent<BoxCollider>()!;
        var other = scene.CreateObject("other");
        other.Transform.Position = new Vector3(0f, 10f, 0f);
        var ball = scene.CreateObject("ball");
        // Far from the box, so that the two do not touch and push each other.
        ball.Transform.Position = new Vector3(0f, 0f, -20f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        var arm = scene.CreateObject("arm", ball);
        arm.AddComponent<SphereCollider>().Radius = 0.25f;
        var armCollider = arm.GetComponent<SphereCollider>()!;
        engine.Tick(0.02f);

        Assert.Equal(Vector3.Zero, collider.Bounds.Center);
        // No tick runs between the move and the reading, so the bounds must follow the parent by
        // themselves.
        stand.Transform.Position = new Vector3(2f, 0f, 0f);
        AssertNear(new Vector3(2f, 0f, 0f), collider.Bounds.Center);
        stand.Transform.LocalScale = new Vector3(2f);
        AssertNear(new Vector3(2f), collider.Bounds.Size);
        // With worldPositionStays false the box keeps its local pose, so it lands on the new
        // parent at height 10 and loses the old parent's scale: its size goes from 2 back to 1.
        box.Transform.SetParent(other.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0f, 10f, 0f), collider.Bounds.Center);
        AssertNear(Vector3.One, collider.Bounds.Size);

        // A step moves the body; code then moves a collider on the body's child, and the body itself.
        body.Velocity = new Vector3(0f, 0f, 5f);
        engine.Tick(0.02f);
        var afterStep = armCollider.Bounds.Center;
        // 5 units per second for 0.02 seconds is 0.1, which takes the ball and its arm from -20 to
        // -19.9.
        AssertNear(new Vector3(0f, 0f, -19.9f), afterStep);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        AssertNear(afterStep + new Vector3(1f, 0f, 0f), armCollider.Bounds.Center);
        ball.Transform.Position = new Vector3(-3f, 0f, 0f);
        // The ball is at -3 and the arm 1 to its right, which gives -2.
        AssertNear(new Vector3(-2f, 0f, 0f), armCollider.Bounds.Center);
        // Switching off and on again must bring the collider back at its present place, not at an
        // earlier one.
        box.SetActive(false);
        box.SetActive(true);
        AssertNear(new Vector3(0f, 10f, 0f), collider.Bounds.Center);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
