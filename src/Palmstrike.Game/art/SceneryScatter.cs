using System.Numerics;
using Corvane;
using Corvane.Utility;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Scatters a level's props (potted plants, crates, shells) over the sand when the level is made:
/// Poisson-disc points with the level's own seed, so every visit to a level looks the same, kept
/// to what the level's camera sees and clear of where the hand goes — from the edge behind its start to the target,
/// and from the target through the win area out to the edge where the charge happens — as the
/// camera sees those places over the sand.
/// </summary>
public class SceneryScatter : Component
{
    private const float TanHalfFieldOfView = 0.57735026f;

    private static readonly (string Name, string Mesh, string[] Materials, float Scale)[] Kinds =
    [
        ("Plant", "prop.plant", ["mat.pot", "mat.leaves"], 1f),
        ("Crate", "prop.crate", ["mat.wood"], 1f),
        ("Shell", "prop.shell", ["mat.shell"], 1.8f),
    ];

    /// <summary>The level's own seed: the same seed lays the same scenery.</summary>
    public int seed;

    /// <summary>The least distance between two props, in world units on the floor.</summary>
    public float spacing = 1.7f;

    /// <summary>The height of the sand's surface.</summary>
    public float floorY = -6.4f;

    /// <summary>The band of the floor (world z, near to far) that props may stand on.</summary>
    public Vector2 depthRange = new(1.8f, 7.5f);

    /// <summary>How far to each side of the middle the search for places runs (what the camera sees limits it further).</summary>
    public float halfWidth = 6f;

    [SceneRange(0, 100)]

    public int maxProps = 7;

    /// <summary>Half the width of the lanes kept clear, measured in the play plane.</summary>
    public float clearance = 1.3f;

    /// <summary>The width of the view over its height that the framing keeps (a portrait phone).</summary>
    public float viewAspect = 0.5625f;

    public Transform? hand;

    public Transform? target;

    public BoxCollider? winArea;

    /// <summary>The level's tuning: its initial zoom is where the camera stands.</summary>
    public LevelSettings? levelSettings;

    /// <summary>The props laid, in the order they were placed.</summary>
    public List<SceneObject> Props { get; } = [];

    protected override void OnCreate()
    {
        var targetPoint = Flat(this.Require(target, nameof(target)).Position);
        var handPoint = Flat(this.Require(hand, nameof(hand)).Position);
        var area = this.Require(winArea, nameof(winArea));
        var areaPoint = Flat(area.Transform.Position + area.Center);
        var areaHalfSize = new Vector2(area.Size.X, area.Size.Y) * 0.5f;
        var cameraZ = this.Require(levelSettings, nameof(levelSettings)).initialZoom;

        // The swing comes from the edge beyond the win area, as seen from the target.
        var fromTarget = areaPoint - targetPoint;
        var swingStart = fromTarget.LengthSquared() > 1e-6f ? areaPoint + (Vector2.Normalize(fromTarget) * 12f) : areaPoint;

        // The first drag takes the hand away from the target, to the edge behind it.
        var fromTargetToHand = handPoint - targetPoint;
        var dragEnd = fromTargetToHand.LengthSquared() > 1e-6f ? handPoint + (Vector2.Normalize(fromTargetToHand) * 6f) : handPoint;

        var random = new GameRandom(seed);
        var depth = depthRange.Y - depthRange.X;
        var points = PoissonDiscSampling.GeneratePoints(spacing, new Vector2(halfWidth * 2f, depth), random);
        var scenery = Scene.CreateObject("Scenery", SceneObject);
        foreach (var point in points)
        {
            if (Props.Count >= maxProps)
            {
                break;
            }

            var floorPoint = new Vector3(point.X - halfWidth, floorY, depthRange.X + point.Y);
            var distance = floorPoint.Z - cameraZ;
            if (MathF.Abs(floorPoint.X) > (TanHalfFieldOfView * viewAspect * distance) - 0.5f)
            {
                continue;
            }

            // Where the prop's foot appears in the play plane, seen from the camera.
            var share = -cameraZ / distance;
            var seen = new Vector2(floorPoint.X * share, floorPoint.Y * share);
            var inArea = MathF.Abs(seen.X - areaPoint.X) < areaHalfSize.X + clearance && MathF.Abs(seen.Y - areaPoint.Y) < areaHalfSize.Y + clearance;
            if (inArea || DistanceToSegment(seen, dragEnd, targetPoint) < clearance || DistanceToSegment(seen, targetPoint, swingStart) < clearance)
            {
                continue;
            }

            var kind = Kinds[random.Range(0, Kinds.Length)];
            var prop = TargetModels.Shape(Scene, kind.Name, scenery, kind.Mesh, kind.Materials);
            prop.Transform.Position = floorPoint;
            prop.Transform.Rotation = EulerMath.FromEuler(0f, random.Range(0f, 360f), 0f);
            prop.Transform.LocalScale = Vector3.One * (kind.Scale * random.Range(0.85f, 1.15f));
            Props.Add(prop);
        }
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    private static float DistanceToSegment(Vector2 point, Vector2 start, Vector2 end)
    {
        var along = end - start;
        var lengthSquared = along.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - start, along) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(point, start + (along * t));
    }
}
