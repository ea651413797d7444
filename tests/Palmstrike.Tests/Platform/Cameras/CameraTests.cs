/*
 * Checks the camera's conversions between world, screen and viewport space against hand-worked
 * geometry, against each other and against the view and projection matrices. It also covers which
 * camera counts as the main one and which lens values are refused. MakeCamera places a camera with
 * the default lens, and the fixed screen size set in the constructor gives the expected pixels.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly Engine engine = new();

    public CameraTests()
    {
        // A portrait screen with its centre at (540, 960) and an aspect of 1080 / 1920 = 0.5625.
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero },
        { new Vector3(3, -2, 5), new Vector3(20, 45, 0) },
        { new Vector3(-1, 4, 0), new Vector3(-30, 170, 15) },
    };

    public void Dispose() => engine.Dispose();

    [Fact]
    public void PointOnTheAxis_MapsToTheScreenCentre_AtItsDistance()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);

        var screen = camera.WorldToScreenPoint(Vector3.Zero);

        // X and Y are pixels, and Z is the distance in front of the camera: from z -10 to the
        // origin is 10.
        AssertClose(new Vector3(540, 960, 10), screen, 1e-3f);
    }

    [Fact]
    public void PointsOnTheFrustumEdges_MapToTheScreenEdges()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The default field of view is 60 degrees from bottom to top, so half of it is 30. At
        // distance 10 the upper edge lies at 10 × tan 30° ≈ 5.77, and the aspect narrows the side
        // edge to about 3.25.
        var halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        var halfWidth = halfHeight * 1080f / 1920f;

        AssertClose(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, halfHeight, 0)), 1e-2f);
        AssertClose(new Vector3(1080, 960, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, 0, 0)), 1e-2f);
        AssertClose(new Vector3(0, 0, 10), camera.WorldToViewportPoint(new Vector3(-halfWidth, -halfHeight, 0)), 1e-5f);
        AssertClose(new Vector3(halfWidth, 0, 0), camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 10)), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldScreenAndViewport_RoundTrip(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        // Two opposite corners, the centre and an arbitrary pixel, each at a different depth, so
        // that an error in scale, offset or depth cannot cancel out.
        Vector3[] screenPoints = [new(0, 0, 1), new(540, 960, 7.5f), new(1080, 1920, 30), new(123, 1700, 0.5f)];

        foreach (var screen in screenPoints)
        {
            var world = camera.ScreenToWorldPoint(screen);
            // This tolerance is mostly in pixels, while those around it are in world units, so it
            // is looser.
            AssertClose(screen, camera.WorldToScreenPoint(world), 2e-2f);
            var viewport = camera.WorldToViewportPoint(world);
            AssertClose(world, camera.ViewportToWorldPoint(viewport), 1e-3f);

            // The ray through the pixel passes through the point at that depth.
            var ray = camera.ScreenPointToRay(screen);
            // Screen depth is measured along the camera's axis, but a ray away from the centre is
            // slanted and needs a longer distance to reach the same depth. Projecting onto the
            // ray's direction gives that distance.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            AssertClose(world, ray.GetPoint(along), 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ViewAndProjectionMatrices_AgreeWithTheConversions(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var world = camera.ViewportToWorldPoint(new Vector3(0.25f, 0.8f, 12f));

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first in
        // the product.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // The projection puts the view depth in W. After the division X and Y run from -1 to 1,
        // and (n + 1) / 2 turns them into viewport values: -0.5 becomes 0.25.
        Assert.Equal(12f, clip.W, 3);
        Assert.Equal(0.25f, (ndc.X + 1) / 2, 4);
        Assert.Equal(0.8f, (ndc.Y + 1) / 2, 4);
        var nearClip = Vector4.Transform(new Vector4(camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.3f)), 1), camera.ViewMatrix * camera.ProjectionMatrix);
        // A point on the default near plane, at 0.3, must get depth 0, so depth starts at 0 there
        // and not at -1.
        Assert.Equal(0f, nearClip.Z / nearClip.W, 4);
    }

    [Fact]
    public void MainCamera_IsTheFirstEnabledTaggedOne_ElseTheFirstEnabled()
    {
        Assert.Null(engine.Cameras.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, tag: SceneObject.Untagged);
        Assert.Same(plain, engine.Cameras.Main);

        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The tagged camera wins although the plain one was created first.
        Assert.Same(main, engine.Cameras.Main);
        Assert.True(main.IsMain);

        main.Enabled = false;
        Assert.Same(plain, engine.Cameras.Main);
        // An inactive object rules its camera out just as disabling the component does.
        plain.SceneObject.SetActive(false);
        Assert.Null(engine.Cameras.Main);
    }

    [Fact]
    public void AspectFollowsTheScreen_AndBadLensValuesAreRefused()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        engine.Screen.Width = 1000;
        engine.Screen.Height = 500;

        Assert.Equal(2f, camera.Aspect);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = float.NaN);
        // A refused value must leave the earlier one in place.
        Assert.Equal(60f, camera.FieldOfView);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var sceneObject = engine.Scene.CreateObject("Camera");
        sceneObject.Tag = tag;
        sceneObject.Transform.Position = position;
        sceneObject.Transform.EulerAngles = euler;
        return sceneObject.AddComponent<Camera>();
    }
}
