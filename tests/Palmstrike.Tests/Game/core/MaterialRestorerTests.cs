/*
 * Checks that a restorer puts back the materials a renderer had before the television handler
 * swapped in its lose screen, and that restoring twice does no harm.
 */
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Game.Core;

public sealed class MaterialRestorerTests
{
    [Fact]
    public void Restore_AfterTheTelevisionShowedALoss_BringsBackTheIdleScreen()
    {
        using var engine = GameTestKit.QuietEngine();
        var body = new Material(ShaderKind.Lit, Color.White);
        var idle = new Material(ShaderKind.Unlit, Color.Black);
        var lose = new Material(ShaderKind.Unlit, Color.Red);
        var tv = engine.Scene.CreateObject("Television");
        tv.AddComponent<MeshRenderer>().SharedMaterials = [body, idle];
        var handler = tv.AddComponent<TVHandler>();
        handler.loseMaterial = lose;
        var restorer = tv.AddComponent<MaterialRestorer>();
        // Ticked before the loss, while the renderer still holds the body and idle pair expected
        // back.
        engine.Tick(0.02f);

        handler.OnLose();
        // The screen is slot 1; slot 0 is the body.
        Assert.Same(lose, tv.GetComponent<MeshRenderer>()!.SharedMaterials[1]);
        restorer.Restore();
        restorer.Restore();

        Assert.Equal([body, idle], tv.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
