/*
 * Checks that gizmo boxes reach the engine's debug drawing only while the debug overlay is shown.
 * The same scene is ticked before Show, while shown and after Hide, and the collected boxes are
 * read after each tick.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Platform.Physics;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class GizmoTests
{
    [Fact]
    public void Gizmos_AreCollectedOnlyWhileTheDebugOverlayShows_AndSelectionOnlyOnesNever()
    {
        using var game = GameTestKit.QuietEngine();
        using var overlay = new DebugOverlay();
        var marker = game.Scene.CreateObject("Marker");
        marker.Transform.Position = new Vector3(1, 2, 3);
        marker.AddComponent<SimpleGizmo>().size = new Vector3(2, 1, 1);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        marker.AddComponent<BoxColliderGizmo>().boxCollider = box;
        // Refers to the same box collider, so drawing it would add a third entry to the list
        // below.
        var selectedOnly = game.Scene.CreateObject("Selected Only").AddComponent<BoxColliderGizmo>();
        selectedOnly.boxCollider = box;
        selectedOnly.OnSelectedOnly = true;

        game.Tick(0.02f);
        Assert.Empty(game.DebugDrawing.Boxes);

        overlay.Show(game);
        game.Tick(0.02f);
        // The boxes come in the order in which the components were added to the marker.
        Assert.Equal([new Vector3(2, 1, 1), new Vector3(4, 4, 4)], game.DebugDrawing.Boxes.Select(b => b.Size));
        Assert.Equal(new Vector3(1, 2, 3), game.DebugDrawing.Boxes[0].LocalToWorld.Translation);

        overlay.Hide();
        // A tick is needed for the boxes collected earlier to be gone.
        game.Tick(0.02f);
        Assert.Empty(game.DebugDrawing.Boxes);
    }
}
