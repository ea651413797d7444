/*
 * Pins down the exact results of the general helpers: vectors, transforms, layer masks,
 * rectangles, text, names, random picks, ballistics, cameras, hierarchies and component copies.
 * Pure helpers are called directly with worked numbers, while those that need scene objects get an
 * engine of their own inside the test. Tests that draw from GameRandom.Shared seed it first,
 * because that generator is shared state.
 */
using System.Numerics;
using System.Text;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class CoreUtilitiesTests
{
    /// <summary>
    /// Null means "keep this component", so the row with three nulls must return the vector
    /// unchanged.
    /// </summary>
    public static TheoryData<float?, float?, float?, Vector3> ChangeCases => new()
    {
        { null, 5f, null, new Vector3(1, 5, 3) },
        { null, null, null, new Vector3(1, 2, 3) },
        { 7f, null, 9f, new Vector3(7, 2, 9) },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Change3_ReplacesOnlyThePresentComponents(float? x, float? y, float? z, Vector3 expected) =>
        Assert.Equal(expected, new Vector3(1, 2, 3).Change3(x, y, z));

    [Fact]
    public void SetLossyScale_DividesOutTheParentsScale_ForThePresentComponentsOnly()
    {
        using var engine = new Engine();
        var parent = engine.Scene.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.Scene.CreateObject("Child", parent);

        // Asks for a world Y of 4 under a parent scaled by 2, which makes the local Y 4 / 2 = 2.
        // The transform itself is returned, so calls can be chained.
        Assert.Same(child.Transform, child.Transform.SetLossyScale(y: 4f));

        Assert.Equal(new Vector3(1, 2, 1), child.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 4, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void ScaleAround_MovesByTheXRatioOnEveryAxis()
    {
        using var engine = new Engine();
        var target = engine.Scene.CreateObject("Target").Transform;
        target.LocalPosition = new Vector3(2, 2, 2);

        target.ScaleAround(Vector3.Zero, new Vector3(2, 3, 4));

        Assert.Equal(new Vector3(2, 3, 4), target.LocalScale);
        // The X scale goes from 1 to 2, and that ratio of 2 moves all three coordinates: (4, 4,
        // 4), not (4, 6, 8).
        Assert.Equal(new Vector3(4, 4, 4), target.LocalPosition);
    }

    [Fact]
    public void ClampRotation_LimitsEachAxis_AndLeavesARotationWithinTheBoundsAlone_WithWMadePositive()
    {
        var clamped = EulerMath.FromEuler(90, 0, 0).ClampRotation(new Vector3(10, 10, 10));
        Assert.True(EulerMath.Angle(clamped, EulerMath.FromEuler(10, 0, 0)) < 0.01f);

        var inside = EulerMath.FromEuler(5, -3, 2);
        // Negating all four components describes the same rotation, so the input is within the
        // bounds although its W is negative.
        var flipped = new Quaternion(-inside.X, -inside.Y, -inside.Z, -inside.W);
        var kept = flipped.ClampRotation(new Vector3(10, 10, 10));
        Assert.True(kept.W > 0f);
        // Compared component by component because the sign matters here: a unit quaternion and its
        // negation are the same rotation but lie 2 apart.
        Assert.True(Vector4.Distance(new Vector4(inside.X, inside.Y, inside.Z, inside.W), new Vector4(kept.X, kept.Y, kept.Z, kept.W)) < 1e-5f);
    }

    /// <summary>
    /// The results are those of a logarithm rounded to a float. The mask 40 gives 5.32, cut to 5;
    /// bit 31 counts as unsigned. For -1 the value rounds up to 2^32 and gives 32, and 0xFFFFFF
    /// gives 24 though its highest bit is 23. Zero has a logarithm of minus infinity, which ends as
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(1 << 5, 5)]
    [InlineData((1 << 3) | (1 << 5), 5)]
    [InlineData(1 << 31, 31)]
    [InlineData(0, int.MinValue)]
    [InlineData(-1, 32)]
    [InlineData(0xFFFFFF, 24)]
    public void LayerMaskToInt_GivesTheHighestLayer_ThroughSinglePrecisionLogarithms(int mask, int expected) =>
        Assert.Equal(expected, CoreUtilities.LayerMaskToInt(mask));

    /// <summary>
    /// The second argument is a layer index, not a mask: bits 3 and 5 are set, bit 4 is not.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ContainsLayer_TestsOneBit(int layer, bool expected) =>
        Assert.Equal(expected, CoreUtilities.ContainsLayer((1 << 3) | (1 << 5), layer));

    /// <summary>
    /// Points on an edge are outside. An inset of 0.1 moves the left edge to 0.1, so 0.05 falls out
    /// and 0.15 stays in.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, true)]
    [InlineData(0f, 0.5f, 0f, false)]
    [InlineData(2f, 0.5f, 0f, false)]
    [InlineData(1f, 1f, 0f, false)]
    [InlineData(0.05f, 0.5f, 0.1f, false)]
    [InlineData(0.15f, 0.5f, 0.1f, true)]
    public void Contains_IsStrict_AndAPositiveDistanceInsetsTheRectangle(float x, float y, float extend, bool expected) =>
        Assert.Equal(expected, new UiRect(0, 0, 2, 1).Contains(new Vector2(x, y), extend));

    [Fact]
    public void RectangleHelpers_CornersGoRoundFromTheBottomLeft_AndClampAndExtendGrowByTheDistance()
    {
        var rect = new UiRect(0, 0, 2, 1);
        Assert.Equal([new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1)], rect.GetCornerPoints());
        // Each side moves out by 1, so the origin drops by 1 while width and height grow by 2.
        Assert.Equal(new UiRect(-1, -1, 4, 3), rect.Extend(1));
        // Here a positive distance widens the bounds, the reverse of its effect in Contains: X may
        // reach 2.5 and Y may fall to -0.5.
        Assert.Equal(new Vector2(2.5f, -0.5f), rect.Clamp2(new Vector2(9, -9), 0.5f));
        Assert.Equal(new Vector3(2, 0, 7), rect.Clamp3(new Vector3(9, -9, 7)));
    }

    [Fact]
    public void RandomSubRect_CapsTheSizeToTheRectangle_AndStaysInside()
    {
        GameRandom.Shared.SetSeed(3);
        var rect = new UiRect(1, 2, 4, 3);
        // A width of 10 is cut to the 4 available, which leaves X = 1 as the only position.
        var wide = rect.RandomSubRect(10, 1);
        Assert.Equal(4f, wide.Width);
        Assert.Equal(1f, wide.X);

        for (var i = 0; i < 50; i++)
        {
            var sub = rect.RandomSubRect(1, 1);
            // The rectangle spans X 1 to 5 and Y 2 to 5, so the corner of a 1 by 1 piece can go no
            // further than 4 on either axis.
            Assert.InRange(sub.X, 1f, 4f);
            Assert.InRange(sub.Y, 2f, 4f);
        }
    }

    /// <summary>
    /// int.MinValue is the hard case: it has no positive counterpart in an int, so plain negation
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-120, "-120")]
    [InlineData(7, "7")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AppendNonAlloc_WritesTheDecimalForm(int value, string expected)
    {
        var text = new StringBuilder("x=");
        text.AppendNonAlloc(value);
        Assert.Equal("x=" + expected, text.ToString());
    }

    [Fact]
    public void AppendNonAlloc_AllocatesNothing_IntoABuilderWithRoom()
    {
        var text = new StringBuilder(64);
        // A first call outside the measurement, so that one-time costs are not counted.
        text.AppendNonAlloc(int.MinValue);
        text.Clear();

        var bytes = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                // These numbers take 11 characters, well within the capacity of 64, and Clear
                // keeps the buffer.
                text.AppendNonAlloc(int.MinValue + i);
                text.Clear();
            }
        });

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Only the exact marker counts: the space before it stays, and whatever follows the first one
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("Crate(Clone)", "Crate")]
    [InlineData("Crate (Clone)", "Crate ")]
    [InlineData("Crate", "Crate")]
    [InlineData("Crate(Clone)(Clone) 2", "Crate")]
    public void GetNameWithoutClone_CutsBeforeTheFirstMarker(string name, string expected)
    {
        using var engine = new Engine();
        var sceneObject = engine.Scene.CreateObject(name);
        Assert.Equal(expected, sceneObject.GetNameWithoutClone());

        sceneObject.StripCloneFromName();
        Assert.Equal(expected, sceneObject.Name);
    }

    [Fact]
    public void RandomElement_OfOneElement_DrawsNothing_AndOfNoneGivesNothing()
    {
        GameRandom.Shared.SetSeed(11);
        // The first value a fresh generator with this seed gives. If the shared one still gives it
        // after the three calls, none of them drew.
        var expected = new GameRandom(11).Value;

        Assert.Equal("only", CoreUtilities.RandomElement(["only"]));
        Assert.Null(CoreUtilities.RandomElement(Array.Empty<string>()));
        Assert.Null(CoreUtilities.RandomElement<string>(null));
        Assert.Equal(expected, GameRandom.Shared.Value);
    }

    [Fact]
    public void CalculateLaunchSpeed_MatchesTheRangeFormula_AndLandsAtTheDistanceFromAHeight()
    {
        // From level ground the speed is sqrt(g * d / sin(2 * angle)): sqrt(98.1) = 9.9045 at 45
        // degrees. The angle is in radians.
        Assert.Equal(9.9045f, CoreUtilities.CalculateLaunchSpeed(10, 0, 9.81f, MathF.PI / 4), 1e-3f);

        var angle = 30f * MathF.PI / 180f;
        var speed = CoreUtilities.CalculateLaunchSpeed(10, 2, 9.81f, angle);
        Assert.Equal(9.1723f, speed, 1e-3f);

        // Thrown from 2 up at that speed, it comes down to the ground 10 away.
        var vy = speed * MathF.Sin(angle);
        var flight = (vy + MathF.Sqrt((vy * vy) + (2 * 9.81f * 2))) / 9.81f;
        Assert.Equal(10f, speed * MathF.Cos(angle) * flight, 1e-3f);

        // At 30 degrees the launch line rises only 5.77 over a distance of 10, so a target 20
        // higher is out of reach at any speed, and the result is NaN.
        Assert.True(float.IsNaN(CoreUtilities.CalculateLaunchSpeed(10, -20, 9.81f, angle)));
    }

    [Fact]
    public void CalculateViewportWorldSizeAtDistance_UsesTheGivenAspect_OrTheCamerasOwn()
    {
        using var engine = new Engine();
        var camera = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60;

        var given = camera.CalculateViewportWorldSizeAtDistance(10, 0.5f);
        // The field of view is vertical: the height is 2 * 10 * tan(30 degrees) = 11.547, and the
        // width is that times the aspect.
        Assert.Equal(5.7735f, given.X, 1e-3f);
        Assert.Equal(11.547f, given.Y, 1e-3f);

        var own = camera.CalculateViewportWorldSizeAtDistance(10);
        Assert.Equal(11.547f * engine.Screen.Aspect, own.X, 1e-3f);
    }

    [Fact]
    public void HierarchyHelpers_FindTagsDepthFirst_AndSkipTheObjectItself()
    {
        using var engine = new Engine();
        var root = engine.Scene.CreateObject("Root");
        root.Tag = "Crate";
        var a = engine.Scene.CreateObject("A", root);
        var a1 = engine.Scene.CreateObject("A1", a);
        var b = engine.Scene.CreateObject("B", root);
        a.Tag = a1.Tag = b.Tag = "Crate";

        // Root carries the tag too but is left out, and A1 comes before B because A's branch is
        // finished first.
        Assert.Equal([a, a1, b], root.Transform.FindObjectsWithTag("Crate"));
        Assert.Same(a, a1.FindParentWithTag("Crate"));
        Assert.Null(root.FindParentWithTag("Crate"));

        b.SetActive(false);
        root.AssignLayerToHierarchy(4);
        // The inactive B is passed over and keeps layer 0.
        Assert.Equal([4, 4, 4, 0], new[] { root.Layer, a.Layer, a1.Layer, b.Layer });

        root.Transform.DestroyAllChildren();
        // Destruction takes effect during the next tick, so A and B are still counted here.
        Assert.Equal(2, root.Transform.ChildCount);
        engine.Tick(0.02f);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void GetCopyOf_CopiesTheConcreteTypesOwnState_AndRefusesAnotherType()
    {
        using var engine = new Engine();
        var source = engine.Scene.CreateObject("Source").AddComponent<PingPongMover>();
        source.speed = 3f;
        source.magnitude = 0.2f;
        source.isReverse = true;

        var copy = engine.Scene.CreateObject("Copy").AddComponent(source);

        Assert.NotNull(copy);
        Assert.Equal((3f, 0.2f, true), (copy.speed, copy.magnitude, copy.isReverse));
        // The fields are copied, but the copy stays attached to its own object.
        Assert.Equal("Copy", copy.SceneObject.Name);
        Assert.Null(engine.Scene.CreateObject("Other").AddComponent<LookAtCamera>().GetCopyOf<Component>(source));
    }
}
