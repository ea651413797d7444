/*
 * Checks what Physics.Raycast hits, how far away, and how soon it notices moved colliders. Most
 * expected distances come from simple geometry: the distance from the ray's start to the
 * collider's centre, less its half size or radius. Several tests cast without running a step,
 * since a query must see the current transforms and not those of the last step. Capsule shape and
 * offset colliders are checked against both rays and Bounds.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void Ray_SkipsCollidersOutsideTheMask_AndTriggersUnlessAsked()
    {
        using var world = new PhysicsFixture();
        var near = world.StaticBox("Near", new Vector3(0, 0, 3), Vector3.One, layer: 3);
        var trigger = world.StaticBox("Zone", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var far = world.StaticBox("Far", new Vector3(0, 0, 8), Vector3.One, layer: 5);
        var physics = world.Engine.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsWorld.AllLayers, out var any));
        Assert.Same(near, any.SceneObject);
        // The box is centred at z 3 with half size 0.5, so its near face is at 2.5.
        Assert.Equal(2.5f, any.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), any.Point);
        Assert.True(any.Normal.Z < -0.99f, $"normal faces the ray: {any.Normal}");

        // The direction has length 2, yet the distance below is still 7.5 (8 - 0.5), so distances
        // are in world units and not multiples of the direction. The inverted mask drops layer 3,
        // and the trigger at z 5 is passed over by default.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100, ~(1 << 3), out var skipped));
        Assert.Same(far, skipped.SceneObject);
        Assert.Equal(7.5f, skipped.Distance, 3);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~(1 << 3), hitTriggers: true, out var withTriggers));
        Assert.Same(trigger, withTriggers.SceneObject);

        // Three ways to miss: a layer no collider uses, a reach of 2 that ends before the face at
        // 2.5, and a zero direction, which returns false instead of throwing.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1 << 7, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2f, PhysicsWorld.AllLayers, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 100, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Ray_StartingInsideACollider_SeesThroughIt()
    {
        using var world = new PhysicsFixture();
        var hand = world.Ball("Hand", Vector3.Zero);
        var target = world.StaticBox("Target", new Vector3(0, 0, 4), Vector3.One);

        // The ray starts at the centre of the hand's own sphere, so a hit on the hand would hide
        // the target. The distance is 4 - 0.5 = 3.5.
        Assert.True(world.Engine.Physics.Raycast(hand.Position, Vector3.UnitZ, 10, PhysicsWorld.AllLayers, out var hit));

        Assert.Same(target, hit.SceneObject);
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_FindsAColliderWhereCodeMovedIt_BeforeAnyStep()
    {
        using var world = new PhysicsFixture();
        var wall = world.StaticBox("Wall", new Vector3(0, 0, 3), Vector3.One);
        var crate = world.Ball("Crate", new Vector3(10, 0, 0));

        // Both moves happen with no step before the cast. The wall goes back to z 6 and the crate
        // comes into the ray's path at z 2, so the crate's surface at 1.5 must win.
        wall.Transform.Position = new Vector3(0, 0, 6);
        crate.Transform.Position = new Vector3(0, 0, 2);

        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(crate.SceneObject, hit.SceneObject);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Same(crate, hit.Rigidbody);

        // Deactivating the crate must take its collider out of queries at once. The next hit at
        // 5.5 also proves the wall's move, as its old face was at 2.5.
        crate.SceneObject.SetActive(false);
        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(Axis.X)]
    [InlineData(Axis.Y)]
    [InlineData(Axis.Z)]
    public void Capsule_LiesAlongItsAxis_WithCapsInsideItsHeight(Axis axis)
    {
        using var world = new PhysicsFixture();
        var sceneObject = world.Scene.CreateObject("Pillar");
        var capsule = sceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = axis;
        var along = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        // Any axis perpendicular to the capsule will do; Y serves unless the capsule itself lies
        // along Y.
        var across = axis == Axis.Y ? Vector3.UnitX : Vector3.UnitY;
        var physics = world.Engine.Physics;

        Assert.True(physics.Raycast(-5 * along, along, 10, PhysicsWorld.AllLayers, out var end));
        // The tip is half the height, 1.5, from the centre, so a ray from 5 away travels 3.5. If
        // the caps were added beyond the height, the tip would be at 2 and the distance 3.
        Assert.Equal(3.5f, end.Distance, 2);
        Assert.True(physics.Raycast(-5 * across, across, 10, PhysicsWorld.AllLayers, out var side));
        Assert.Equal(4.5f, side.Distance, 2);
        Assert.Equal(3f, Vector3.Dot(capsule.Bounds.Size, along), 2);
        Assert.Equal(1f, Vector3.Dot(capsule.Bounds.Size, across), 2);
    }

    [Fact]
    public void ColliderOffsets_FollowCentreScaleAndParentBody()
    {
        using var world = new PhysicsFixture();
        var root = world.Scene.CreateObject("Root");
        root.Transform.Position = new Vector3(0, 0, 10);
        // A quarter turn about Y sends local +Z to world +X, so an offset applied in the wrong
        // space shows up on the wrong axis.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        root.AddComponent<Rigidbody>().UseGravity = false;
        var child = world.Scene.CreateObject("Plate", root);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.Transform.LocalScale = new Vector3(1, 1, 2);
        var box = child.AddComponent<BoxCollider>();
        // The centre offset is scaled with the object: 0.5 * 2 = 1, added to the child's offset of
        // 2, gives x 3.
        box.Center = new Vector3(0, 0, 0.5f);

        // The child's local +Z is world +X: the box spans x 2..4 (centre 3) and z 9.5..10.5.
        var bounds = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(3, 0, 10), bounds.Center) < 1e-3f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(2, 1, 1), bounds.Size) < 1e-3f, $"size {bounds.Size}");
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitX, 10, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(2f, hit.Distance, 3);
    }

    [Fact]
    public void ChildColliderMovedRelativeToItsBody_IsHitWhereItNowIs()
    {
        using var world = new PhysicsFixture();
        var root = world.Scene.CreateObject("Hand");
        var body = root.AddComponent<Rigidbody>();
        var finger = world.Scene.CreateObject("Finger", root);
        finger.AddComponent<SphereCollider>().Radius = 0.25f;
        var physics = world.Engine.Physics;
        // Casting before the move makes the physics world take in the old pose first, so the casts
        // below would expose a stale one.
        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, PhysicsWorld.AllLayers, out _));

        finger.Transform.LocalPosition = new Vector3(2, 0, 0);

        Assert.False(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, PhysicsWorld.AllLayers, out _));
        Assert.True(physics.Raycast(new Vector3(2, 0, -5), Vector3.UnitZ, 10, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(4.75f, hit.Distance, 3);

        // Steps run between the two moves so that the second one is tested on a body that has
        // already been simulated.
        world.Steps(3);
        finger.Transform.LocalPosition = new Vector3(-2, 0, 1);

        Assert.True(physics.Raycast(new Vector3(-2, 0, -5), Vector3.UnitZ, 10, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(5.75f, hit.Distance, 3);
        // Moving a child collider must not drag its parent body along.
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 1), finger.GetComponent<SphereCollider>()!.Bounds.Center) < 1e-4f);
    }
}
