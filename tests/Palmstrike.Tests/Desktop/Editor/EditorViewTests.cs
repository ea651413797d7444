using System.Numerics;
using Palmstrike.Desktop.Editor;

namespace Palmstrike.Tests.Desktop.Editor;

/// <summary>The editor's camera shows the whole play area beside the panel, and a pixel maps back to the point it shows.</summary>
public sealed class EditorViewTests
{
    [Theory]
    [InlineData(540, 960, 3.3f, 5.8f)]
    [InlineData(1280, 720, 8.6f, 4.9f)]
    [InlineData(432, 1008, 2.7f, 6.4f)]
    public void ThePlayArea_FitsTheSpaceThePanelLeaves_AndPixelsMapBack(int width, int height, float limitX, float limitY)
    {
        var layout = new EditorLayout(width, height, 7, 12);
        var view = EditorView.Framing(width, height, layout.Scene, new Vector2(-limitX, -limitY), new Vector2(limitX, limitY));

        var low = view.ToScreen(new Vector3(-limitX, -limitY, 0));
        var high = view.ToScreen(new Vector3(limitX, limitY, 0));
        foreach (var corner in new[] { low, high })
        {
            Assert.InRange(corner.X, layout.Scene.X - 0.5f, layout.Scene.Right + 0.5f);
            Assert.InRange(corner.Y, layout.Scene.Y - 0.5f, layout.Scene.Bottom + 0.5f);
        }

        // As large as fits: one side or the other touches the space's edges.
        Assert.True(Math.Abs(high.X - low.X - layout.Scene.Width) < 1f || Math.Abs(low.Y - high.Y - layout.Scene.Height) < 1f);
        Assert.False(layout.Panel.Contains((low + high) / 2f));

        var point = new Vector3(1.25f, -2.5f, 0);
        var back = view.ToPlane(view.ToScreen(point));
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
    }
}
