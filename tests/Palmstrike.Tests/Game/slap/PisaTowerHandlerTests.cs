/*
 * Checks that SetBlendShape turns the measured speed into a bend of the tower and a push of its
 * flag. The share is speed divided by speedToWin, capped at 1; the weight is 100 times that share
 * and the flag moves by half of it along its local x axis. Both inputs are shared objects created
 * in the constructor, so a test sets them before the call and the handler built by Tower reads
 * them during it.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Slap;

public sealed class PisaTowerHandlerTests : IDisposable
{
    private static readonly Vector3 FlagStart = new(0.1f, 2f, -0.3f);

    private readonly TargetFixture level = new();
    private readonly FloatVariable speed;
    private readonly LevelSettings settings;

    public PisaTowerHandlerTests()
    {
        speed = level.Engine.Float("currentSpeed", 0f);
        settings = level.Engine.Assets.Create<LevelSettings>("currentLevel");
    }

    public void Dispose() => level.Dispose();

    /// <summary>
    /// 15 / 20 is 0.75, which gives weight 75 and a push of 0.375, while 30 / 20 is capped at 1.
    /// With a speedToWin of 0, a speed of 5 counts as a full share and a speed of 0 as none.
    /// </summary>
    [Theory]
    [InlineData(15f, 20f, 75f, 0.375f)]
    [InlineData(20f, 20f, 100f, 0.5f)]
    [InlineData(30f, 20f, 100f, 0.5f)]
    [InlineData(5f, 0f, 100f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Slap_BendsTheTowerByTheShareOfTheSpeedToWin_AndPushesTheFlag(float measured, float speedToWin, float weight, float flagMove)
    {
        var (tower, renderer, flag) = Tower();
        speed.Value = measured;
        settings.speedToWin = speedToWin;

        tower.SetBlendShape();

        Assert.Equal(weight, renderer.GetBlendShapeWeight(0), 4);
        VectorAssert.Near(FlagStart + new Vector3(flagMove, 0f, 0f), flag.LocalPosition);
    }

    [Fact]
    public void ASecondCall_PushesTheFlagFurther()
    {
        var (tower, renderer, flag) = Tower();
        speed.Value = 15f;
        settings.speedToWin = 20f;

        tower.SetBlendShape();
        tower.SetBlendShape();

        // The push adds up, 2 x 0.375 = 0.75, whereas the weight is set outright and stays at 75.
        VectorAssert.Near(FlagStart + new Vector3(0.75f, 0f, 0f), flag.LocalPosition);
        Assert.Equal(75f, renderer.GetBlendShapeWeight(0), 4);
    }

    private (PisaTowerHandler Tower, SkinnedMeshRenderer Renderer, Transform Flag) Tower()
    {
        // Filled from inside the callback, because Add returns only the handler.
        SkinnedMeshRenderer renderer = null!;
        Transform flag = null!;
        var tower = level.Add<PisaTowerHandler>("Tower", (h, sceneObject) =>
        {
            var mesh = MeshFactory.Box(new Vector3(1f, 4f, 1f));
            mesh.AddBlendShape("Bend", [.. mesh.Vertices.Select(v => new Vector3(v.Y * 0.2f, 0f, 0f))]);
            renderer = sceneObject.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;

            // Under a turned parent, so "local x" is not the world's x.
            flag = level.Engine.Scene.CreateObject("Flag", sceneObject).Transform;
            sceneObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            flag.LocalPosition = FlagStart;
            h.currentSpeed = speed;
            h.currentLevelSetting = settings;
            h.flag = flag;
        });
        return (tower, renderer, flag);
    }
}
