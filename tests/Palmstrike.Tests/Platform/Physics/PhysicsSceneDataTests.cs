/*
 * Loads a small JSON scene through SceneLoader and checks that physics components arrive with the
 * written settings, with defaults for the rest, and working in the simulation. The scene text is
 * written to a temporary content folder, loaded into a fixture's engine, and then inspected by
 * object name. Property checks come first; steps and a raycast follow, to show that the loaded
 * collider is really in the physics world.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Tests.Platform.SceneData;

namespace Palmstrike.Tests.Platform.Physics;

public sealed class PhysicsSceneDataTests
{
    private const string Scene = """
        {"objects": [
          {"id": "palm", "name": "Palm", "layer": 3, "position": [0, 2, 0], "components": [
            {"type": "Rigidbody", "Mass": 2.5, "Drag": 0.4, "UseGravity": false, "FreezeRotation": true},
            {"type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.1, 0]}
          ]},
          {"id": "finger", "name": "Finger", "position": [0.5, 2, 0], "components": [
            {"type": "Rigidbody", "UseGravity": false},
            {"type": "CapsuleCollider", "Radius": 0.1, "Height": 0.6, "Direction": "X"},
            {"type": "ConfigurableJoint", "ConnectedBody": "#palm",
             "XDrive": {"PositionSpring": 200, "PositionDamper": 5},
             "AngularYZDrive": {"PositionSpring": 50}}
          ]},
          {"id": "area", "name": "WinArea", "scale": [4, 4, 4], "components": [
            {"type": "BoxCollider", "IsTrigger": true}
          ]}
        ]}
        """;

    [Fact]
    public void PhysicsComponents_LoadFromSceneData_WithTheirSettings()
    {
        using var folder = new ContentFolder();
        using var world = new PhysicsFixture();
        new SceneLoader(world.Engine, SceneDataFixtures.Types()).Load(folder.Write("scene.json", Scene));

        var palm = world.Scene.Find("Palm")!;
        var finger = world.Scene.Find("Finger")!;
        var body = palm.GetComponent<Rigidbody>()!;
        var joint = finger.GetComponent<ConfigurableJoint>()!;

        Assert.Equal((2.5f, 0.4f, false, true), (body.Mass, body.Drag, body.UseGravity, body.FreezeRotation));
        // The text "#palm" names an object id, and the loader must turn it into that object's
        // Rigidbody instance, not a copy.
        Assert.Same(body, joint.ConnectedBody);
        Assert.Equal(200f, joint.XDrive.PositionSpring);
        // The scene gives no MaximumForce, so this checks the default.
        Assert.Equal(float.MaxValue, joint.XDrive.MaximumForce);
        Assert.Equal(50f, joint.AngularYZDrive.PositionSpring);
        Assert.Equal(Axis.X, finger.GetComponent<CapsuleCollider>()!.Direction);
        // Height includes the caps: along X the size is 0.6, and across it twice the radius, 0.2.
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.2f, 0.2f), finger.GetComponent<CapsuleCollider>()!.Bounds.Size) < 1e-3f);
        // The object's height 2 plus the collider's Center offset 0.1 gives 2.1, which is also the
        // height of the ray below.
        Assert.True(Vector3.Distance(new Vector3(0, 2.1f, 0), palm.GetComponent<SphereCollider>()!.Bounds.Center) < 1e-4f);

        world.Steps(5);
        // The mask has just bit 3 set, matching the palm's "layer": 3.
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0, 2.1f, -5), Vector3.UnitZ, 10, 1 << 3, out var hit));
        Assert.Same(palm, hit.SceneObject);
    }
}
