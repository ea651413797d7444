/*
 * Checks how anchors, pivot, position, size, scale and rotation combine into an element's
 * rectangle on screen, and how the canvas scales with the window. Coordinates start at the
 * bottom-left with y pointing up. The tests change a property and read ScreenRect or ScaleFactor
 * at once, without a tick, so the layout must follow the current values and not a result kept from
 * an earlier frame.
 */
using System.Numerics;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta; the pivot is then
    /// placed at the anchor point plus anchoredPosition. In the fourth row the width is 1080 - 100
    /// = 980 and the left edge 540 - 490 = 50, while the top sits at 1920 - 50 = 1870, so the
    /// bottom is 1870 - 300 = 1570.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 1080x1920 canvas.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), new(10, 20, 200, 100) },
        { Vector2.One, Vector2.One, Vector2.One, new(-30, -40), new(200, 100), new(850, 1780, 200, 100) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(-100, 300), new(50, 1570, 980, 300) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1040, 1880) },
        { new(0.5f, 0), new(0.5f, 0), new(0, 0), new(0, 100), new(300, 120), new(540, 100, 300, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRect_FollowsAnchorsPivotPositionAndSize(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        using var ui = new UiFixture();
        var rect = ui.AddImage("Element", Vector2.Zero, Vector2.One).RectTransform;
        rect.Set(anchorMin, anchorMax, pivot, position, size);

        AssertRect(expected, rect.ScreenRect);
    }

    [Fact]
    public void ResizedScreen_ScalesTheReferenceLayout_AndStretchedElementsFollowTheNewShape()
    {
        using var ui = new UiFixture();
        var corner = ui.AddImage("Corner", Vector2.Zero, Vector2.One).RectTransform;
        corner.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(200, 200));
        var bar = ui.AddImage("Bar", Vector2.Zero, Vector2.One).RectTransform;
        bar.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 100));

        // Half the size: everything halves.
        ui.Engine.Screen.Width = 540;
        ui.Engine.Screen.Height = 960;
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        // Offsets scale along with sizes: 540 - 20 - 100 = 420 and 960 - 20 - 100 = 840.
        AssertRect(new UiRect(420, 840, 100, 100), corner.ScreenRect);
        AssertRect(new UiRect(0, 0, 540, 50), bar.ScreenRect);

        // A landscape window keeps the whole reference height visible; the canvas gets wider.
        ui.Engine.Screen.Width = 1920;
        ui.Engine.Screen.Height = 960;
        // The width ratio is 1920 / 1080, about 1.78, and the height ratio 960 / 1920 = 0.5. The
        // smaller one wins, which makes the canvas 3840 units wide.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        AssertRect(new UiRect(1800, 840, 100, 100), corner.ScreenRect);
        AssertRect(new UiRect(0, 0, 1920, 50), bar.ScreenRect);
    }

    /// <summary>
    /// The ratios are taken against 1080×1920. Match 0 uses the width and 1 the height; halfway,
    /// ratios of 4 and 1 give 2, their geometric mean, where a plain average would give 2.5. Expand
    /// takes the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2160, 1920, 2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 2160, 1920, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 4320, 1920, 2f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 2160, 1920, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 2160, 1920, 2f)]
    public void ScaleFactor_FitsTheReferenceResolutionByMatchMode(ScreenMatchMode mode, float match, int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.ScreenMatchMode = mode;
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void NestedElements_AreLaidOutInTheParentsRectangle_AndInheritItsScale()
    {
        using var ui = new UiFixture();
        var panel = ui.AddImage("Panel", new Vector2(540, 960), new Vector2(400, 200));
        var child = ui.AddImage("Child", Vector2.Zero, Vector2.One, panel.SceneObject).RectTransform;
        child.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));
        // The panel spans x 340 to 740 and y 860 to 1060, and the child hangs from its top-right
        // corner: 740 - 50 = 690 and 1060 - 50 = 1010.
        AssertRect(new UiRect(690, 1010, 50, 50), child.ScreenRect);

        // Scaling the panel to zero (a closed bubble) collapses what it holds.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0f, child.ScreenRect.Width);
        // A zero scale can't be inverted to bring the point into local space, so the hit test must
        // answer false here, even at the panel's centre.
        Assert.False(child.ContainsScreenPoint(new Vector2(540, 960)));

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The doubled panel reaches to (940, 1160) around its centre, and the child doubles to
        // 100, giving 940 - 100 = 840 and 1160 - 100 = 1060.
        AssertRect(new UiRect(840, 1060, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void TransformLocalPosition_MirrorsThePivot_AndMovingItMovesTheElement()
    {
        using var ui = new UiFixture();
        var text = ui.AddImage("Text", new Vector2(540, 960), new Vector2(100, 40)).RectTransform;
        text.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(100, 40));
        Assert.Equal(new Vector3(10, 20, 0), text.Transform.LocalPosition);

        // Position is kept in step both ways, so code that moves the plain transform, as an
        // animation might, also moves the laid-out element: 540 + 10 - 50 = 500 and 960 + 16 - 20
        // = 956.
        text.Transform.LocalPosition = new Vector3(10, 16, 0);
        Assert.Equal(new Vector2(10, 16), text.AnchoredPosition);
        AssertRect(new UiRect(500, 956, 100, 40), text.ScreenRect);

        text.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
    }

    [Fact]
    public void RotatedElement_IsHitInsideItsTurnedShape_NotItsOldBox()
    {
        using var ui = new UiFixture();
        var arrow = ui.AddImage("Arrow", new Vector2(540, 960), new Vector2(400, 40)).RectTransform;
        // The 400×40 bar now stands upright, covering x 520 to 560 and y 760 to 1160. The first
        // point lies inside that; the second was inside the unturned bar, which reached x 740.
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.True(arrow.ContainsScreenPoint(new Vector2(540, 1140)));
        Assert.False(arrow.ContainsScreenPoint(new Vector2(720, 960)));
    }

    /// <summary>
    /// Compares field by field to two decimals, so float rounding in the scale arithmetic doesn't
    /// fail a correct layout.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
