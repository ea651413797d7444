using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Slap;

/// <summary>
/// A slap lands where the player sees the hand meet the target: the drawn fingers and the drawn
/// target touch at the moment of contact, neither passing into each other nor striking across a gap.
/// </summary>
public sealed class DrawnContactTests
{
    // Parts of a target that are scenery around it, not what the hand strikes.
    private static readonly string[] NotStruck = ["Table", "Plinth", "Stand", "Antenna", "Flag", "Pole", "Cloth", "Sliced", "Left", "Right"];

    /// <summary>How far the drawings may sit apart or into each other at the contact, in world units.</summary>
    private const float Tolerance = 0.15f;

    [Theory]
    [InlineData(1, 0f, 0f, 1f, 0f)]     // the television, from its left side
    [InlineData(2, 0f, 0f, 1f, 0f)]     // the watermelon, end on
    [InlineData(2, 0f, 0f, 0f, 1f)]     // the watermelon, from below
    [InlineData(3, 0f, 0f, 0f, 1f)]     // the fly, from below
    [InlineData(15, 0f, 1.7f, 0f, -1f)] // Tolvey's head, from above
    [InlineData(4, 0f, 1.7f, 1f, 0f)]   // Tolvey's head, from the side
    [InlineData(5, 0.1f, 1.7f, 1f, 0f)] // the tower, from its left side
    public void HandMovingOntoTheTarget_TouchesItWhereTheDrawingsMeet(int level, float aimX, float aimY, float dirX, float dirY)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var target = game.Engine.Scene.FindWithTag("SceneObject")!;
        var direction = Vector3.Normalize(new Vector3(dirX, dirY, 0f));
        var aim = target.Transform.Position + new Vector3(aimX, aimY, 0f);
        var hand = game.Hand;
        var body = hand.GetComponent<Rigidbody>()!;
        body.Position = aim - (direction * 2.4f);
        hand.Transform.LookAt(body.Position + direction, new Vector3(0f, 0f, -1f));

        float? overlap = null;
        game.Asset(GameAssetIds.Slap).Subscribe(() => overlap = Front(hand, direction) - Near(target, aim, direction), "test");
        for (var i = 0; i < 90 && overlap is null; i++)
        {
            body.Velocity = direction * 1.5f;
            game.Tick();
        }

        Assert.NotNull(overlap);
        Assert.InRange(overlap.Value, -Tolerance, Tolerance);
    }

    /// <summary>The farthest the drawn hand reaches along the way it moves.</summary>
    private static float Front(SceneObject hand, Vector3 direction)
    {
        var front = float.MinValue;
        foreach (var point in DrawnPoints(hand))
        {
            front = MathF.Max(front, Vector3.Dot(point, direction));
        }

        return front;
    }

    /// <summary>The nearest drawn point of the target in the hand's path (a corridor as wide as the palm).</summary>
    private static float Near(SceneObject target, Vector3 aim, Vector3 direction)
    {
        var near = float.MaxValue;
        var across = new Vector3(-direction.Y, direction.X, 0f);
        foreach (var point in DrawnPoints(target))
        {
            if (MathF.Abs(Vector3.Dot(point - aim, across)) < 0.4f)
            {
                near = MathF.Min(near, Vector3.Dot(point, direction));
            }
        }

        return near;
    }

    private static IEnumerable<Vector3> DrawnPoints(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.SceneObject.ActiveInHierarchy || NotStruck.Contains(renderer.SceneObject.Name))
            {
                continue;
            }

            var mesh = renderer is SkinnedMeshRenderer skinned ? skinned.Mesh : renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null)
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix;
            foreach (var vertex in mesh.Vertices)
            {
                yield return Vector3.Transform(vertex, matrix);
            }
        }
    }
}
