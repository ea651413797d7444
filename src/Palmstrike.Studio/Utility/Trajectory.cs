using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>
/// Previews the flight of a projectile launched at <see cref="speed"/> and <see cref="angle"/>
/// degrees: every frame it lays the arc into the line renderer on its own object and puts a dot on
/// each point, the dots fading along the arc. The arc lies in the y-z plane from the origin (rising
/// along +y, advancing along +z); the dots are siblings of this object, placed in its parent's space.
/// Dots are made from <see cref="dotTemplate"/> only when the arc has more points than there are dots,
/// and are otherwise reused by index.
/// </summary>
public class Trajectory : Component
{
    private const float DegToRad = 0.017453292f;

    /// <summary>Segments of the arc, at least 1; the arc has one point more.</summary>
    [SceneRange(1, 1_000)]
    public int resolution = 10;

    public float speed = 10f;

    /// <summary>Elevation above the horizontal, in degrees.</summary>
    public float angle = 30f;

    /// <summary>Not read here; kept for scene data that names what the arc aims at.</summary>
    public Transform? target;

    public LineRenderer? lineRenderer;

    /// <summary>Master switch of the preview.</summary>
    public bool isTrajectoryVisible;

    public Vector3[]? position;

    /// <summary>Transparency lost from one dot to the next.</summary>
    public FloatVariable? deltaTransparencyTrajectory;

    /// <summary>The lowest alpha a dot gets.</summary>
    public FloatVariable? maxTransparencyTrajectory;

    /// <summary>Uniform scale of every dot.</summary>
    public FloatVariable? dotRadiusTrajectory;

    public List<SceneObject> dotsGO = [];

    /// <summary>Template of a dot; it must carry a mesh renderer whose material has a colour.</summary>
    public SceneObject? dotTemplate;

    /// <summary>The launch velocity that matches the preview: along world +z, tilted up by the angle.</summary>
    public Vector3 GetLaunchVelocity()
    {
        var theta = angle * DegToRad;
        var range = Range(speed, theta, Gravity());
        var forward = Vector3.UnitZ * range;
        forward.Y = 0f;
        var d = NormalizeOrZero(forward);
        return NormalizeOrZero(new Vector3(d.X, MathF.Tan(theta), d.Z)) * speed;
    }

    /// <summary>Handler: switches the line on, if the preview is meant to be visible.</summary>
    public void ShowTrajectory() => Line().Enabled = isTrajectoryVisible;

    /// <summary>Handler: switches the line off; the dots follow from the next frame on.</summary>
    public void HideTrajectory() => Line().Enabled = false;

    protected override void OnStart()
    {
        lineRenderer = GetComponent<LineRenderer>();
        position = new Vector3[resolution + 1];
    }

    protected override void OnUpdate()
    {
        var line = Line();
        if (isTrajectoryVisible && line.Enabled)
        {
            RenderArc(speed, angle, resolution);
        }
        else if (!line.Enabled && isTrajectoryVisible)
        {
            foreach (var dot in dotsGO)
            {
                dot.SetActive(false);
            }
        }
    }

    /// <summary>The horizontal distance at which a projectile launched from <paramref name="initialHeight"/> lands.</summary>
    internal static float TrajectoryDistance(float speed, float angle, float gravity, float initialHeight = 0f)
    {
        var vertical = MathF.Sin(angle) * speed;
        return MathF.Cos(angle) * speed / gravity * (vertical + MathF.Sqrt(((gravity + gravity) * initialHeight) + (vertical * vertical)));
    }

    private static float Range(float speed, float theta, float gravity) => TrajectoryDistance(speed, theta, gravity);

    // The platform's normalisation: a vector shorter than 0.00001 becomes zero.
    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    private float Gravity() => -Engine.Physics.Gravity.Y;

    private LineRenderer Line() => lineRenderer ??= this.Require(GetComponent<LineRenderer>(), nameof(lineRenderer));

    private void RenderArc(float launchSpeed, float launchAngle, int numberOfLines)
    {
        var line = Line();
        var theta = launchAngle * DegToRad;
        var g = Gravity();
        line.PositionCount = numberOfLines + 1;

        // The buffer is made on the first frame; a resolution raised since then needs a larger one.
        if (position is null || position.Length < numberOfLines + 1)
        {
            position = new Vector3[numberOfLines + 1];
        }

        var range = Range(launchSpeed, theta, g);
        var horizontal = launchSpeed * MathF.Cos(theta);
        var tan = MathF.Tan(theta);
        for (var i = 0; i <= numberOfLines; i++)
        {
            var z = range * ((float)i / numberOfLines);
            var y = (z * tan) + (z * (z * g) / (horizontal * horizontal * -2f));
            position[i] = new Vector3(0f, y, z);
        }

        line.SetPositions(position.AsSpan(0, numberOfLines + 1));
        PlaceDots(line);
    }

    private void PlaceDots(LineRenderer line)
    {
        var step = this.Require(deltaTransparencyTrajectory, nameof(deltaTransparencyTrajectory)).Value;
        var floor = this.Require(maxTransparencyTrajectory, nameof(maxTransparencyTrajectory)).Value;
        var radius = this.Require(dotRadiusTrajectory, nameof(dotRadiusTrajectory)).Value;
        var parent = Transform.Parent;
        var alpha = step + 1f;
        for (var k = 0; k < line.PositionCount; k++)
        {
            alpha -= step;
            if (floor > alpha)
            {
                alpha = floor;
            }

            SceneObject dot;
            if (k >= dotsGO.Count)
            {
                dot = Scene.Instantiate(this.Require(dotTemplate, nameof(dotTemplate)));
                dotsGO.Add(dot);
            }
            else
            {
                dot = dotsGO[k];
            }

            dot.Transform.SetParent(parent, worldPositionStays: false);
            dot.Transform.LocalPosition = line.GetPosition(k);
            dot.Transform.LocalScale = Vector3.One * radius;
            var material = this.Require(dot.GetComponent<MeshRenderer>(), "dotTemplate's MeshRenderer").Material!;
            material.Color = material.Color with { A = alpha };
            dot.SetActive(true);
        }
    }
}
