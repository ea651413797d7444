/*
 * Checks the preview arc that Trajectory draws with a LineRenderer and a row of dots, along with
 * its launch maths. The constructor builds a shifted rig with the arc as its child and a dot
 * template for the component to copy. Trajectory refreshes the preview during engine ticks, so
 * tests change a field, tick, and then read the line points and dots. Expected numbers follow from
 * level-ground projectile motion at speed 10, 30 degrees and gravity 9.81.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class TrajectoryTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly SceneObject rig;
    private readonly Trajectory trajectory;
    private readonly LineRenderer line;

    public TrajectoryTests()
    {
        var dot = engine.Scene.CreateTemplate("Dot");
        dot.AddComponent<MeshRenderer>().SharedMaterials = [new Material(ShaderKind.Unlit, new Color(1f, 0.5f, 0.25f))];

        rig = engine.Scene.CreateObject("Rig");
        // The offset tells local from world coordinates: a point given in world space would show x
        // = 5 instead of 0.
        rig.Transform.Position = new Vector3(5, 0, 0);
        var arc = engine.Scene.CreateObject("Arc", rig);
        line = arc.AddComponent<LineRenderer>();
        trajectory = arc.AddComponent<Trajectory>();
        trajectory.isTrajectoryVisible = true;
        trajectory.dotTemplate = dot;
        // Alpha starts at 1 and drops by 0.1 per dot; the "max transparency" value acts as the
        // lowest alpha, so dot 7 reaches 0.3 and later dots stay there.
        trajectory.deltaTransparencyTrajectory = new FloatVariable { Value = 0.1f };
        trajectory.maxTransparencyTrajectory = new FloatVariable { Value = 0.3f };
        trajectory.dotRadiusTrajectory = new FloatVariable { Value = 0.2f };
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void DefaultArc_RisesToItsTopHalfway_AndLandsAtTheLevelGroundRange()
    {
        engine.Tick(1f / 60f);

        // Ten segments need eleven points. The range is 100 * sin 60° / 9.81 = 8.828, so points
        // lie 0.8828 apart along z, and the top at point 5 is 5² / (2 * 9.81) = 1.2742 high.
        Assert.Equal(11, line.PositionCount);
        VectorAssert.Near(Vector3.Zero, line.GetPosition(0), 1e-4f);
        VectorAssert.Near(new Vector3(0, 0.4587f, 0.8828f), line.GetPosition(1), 1e-3f);
        VectorAssert.Near(new Vector3(0, 0.8155f, 1.7656f), line.GetPosition(2), 1e-3f);
        VectorAssert.Near(new Vector3(0, 1.2742f, 4.414f), line.GetPosition(5), 1e-3f);
        VectorAssert.Near(new Vector3(0, 0, 8.828f), line.GetPosition(10), 1e-3f);
        for (var i = 0; i <= 10; i++)
        {
            Assert.True(line.GetPosition(i).Y <= line.GetPosition(5).Y);
        }
    }

    [Fact]
    public void Dots_FadeByTheStepDownToTheFloor_SitInTheParentsSpace_AndArePooled()
    {
        engine.Tick(1f / 60f);

        Assert.Equal(11, trajectory.dotsGO.Count);
        float[] alphas = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.3f, 0.3f, 0.3f];
        for (var k = 0; k < alphas.Length; k++)
        {
            var dot = trajectory.dotsGO[k];
            var color = dot.GetComponent<MeshRenderer>()!.Material!.Color;
            Assert.Equal(alphas[k], color.A, 1e-4f);
            Assert.Equal((1f, 0.5f, 0.25f), (color.R, color.G, color.B));
            Assert.Same(rig.Transform, dot.Transform.Parent);
            VectorAssert.Near(line.GetPosition(k), dot.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.2f), dot.Transform.LocalScale);
        }

        // A changed speed forces a new arc, yet the same dot objects must be reused. Twelve names
        // start with "Dot": the eleven pooled dots and the template.
        var first = trajectory.dotsGO.ToArray();
        trajectory.speed = 12f;
        engine.TickFrames(3, 1f / 60f);
        Assert.Equal(first, trajectory.dotsGO);
        Assert.Equal(12, engine.Scene.Objects.Count(o => o.Name.StartsWith("Dot", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoweringTheResolution_LeavesTheExtraDotsAsTheyWere()
    {
        engine.Tick(1f / 60f);
        var lastBefore = trajectory.dotsGO[10].Transform.LocalPosition;
        trajectory.resolution = 5;
        // The new speed reshapes the arc, so an unchanged dot 10 proves that dots past the sixth
        // point are neither moved nor hidden.
        trajectory.speed = 14f;
        engine.Tick(1f / 60f);

        Assert.Equal(6, line.PositionCount);
        Assert.Equal(lastBefore, trajectory.dotsGO[10].Transform.LocalPosition);
        Assert.True(trajectory.dotsGO[10].ActiveSelf);

        // Raising it beyond the first frame's buffer grows the arc instead of failing.
        trajectory.resolution = 20;
        engine.Tick(1f / 60f);
        Assert.Equal(21, line.PositionCount);
        Assert.Equal(21, trajectory.dotsGO.Count);
    }

    [Fact]
    public void Hide_SwitchesTheLineOffAndTheDotsFromTheNextFrame_AndShowNeedsTheMasterSwitch()
    {
        engine.Tick(1f / 60f);
        // Hiding acts on the line at once, while the dots are switched off during the following
        // tick.
        trajectory.HideTrajectory();
        Assert.False(line.Enabled);
        Assert.All(trajectory.dotsGO, d => Assert.True(d.ActiveSelf));

        engine.Tick(1f / 60f);
        Assert.All(trajectory.dotsGO, d => Assert.False(d.ActiveSelf));

        // With the flag off, ShowTrajectory leaves the line disabled, so the flag has to be set
        // before the call.
        trajectory.isTrajectoryVisible = false;
        trajectory.ShowTrajectory();
        Assert.False(line.Enabled);

        trajectory.isTrajectoryVisible = true;
        trajectory.ShowTrajectory();
        engine.Tick(1f / 60f);
        Assert.True(line.Enabled);
        Assert.All(trajectory.dotsGO, d => Assert.True(d.ActiveSelf));
    }

    [Fact]
    public void FlatOrLoweredAngle_CollapsesTheArcToItsStart()
    {
        // A negative angle would give a negative range; the expected result is that all eleven
        // points sit on the start instead.
        trajectory.angle = -10f;
        engine.Tick(1f / 60f);

        for (var i = 0; i <= 10; i++)
        {
            VectorAssert.Near(Vector3.Zero, line.GetPosition(i));
        }
    }

    [Fact]
    public void LaunchVelocity_AndLandingDistance_MatchThePreview()
    {
        // The velocity splits into 10 * sin 30° = 5 up and 10 * cos 30° = 8.66 forward.
        // TrajectoryDistance takes its angle in radians; a start height of 2 lengthens the flight
        // to 8.66 / 9.81 * (5 + √(25 + 2 * 9.81 * 2)) = 11.49, and leaving the height out gives
        // the level range where the drawn arc lands.
        VectorAssert.Near(new Vector3(0, 5, 8.660254f), trajectory.GetLaunchVelocity(), 1e-4f);
        Assert.Equal(11.4896f, Trajectory.TrajectoryDistance(10, MathF.PI / 6, 9.81f, 2), 1e-3f);
        Assert.Equal(8.828f, Trajectory.TrajectoryDistance(10, MathF.PI / 6, 9.81f), 1e-3f);
    }
}
