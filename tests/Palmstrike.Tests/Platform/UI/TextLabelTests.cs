/*
 * Checks how a label breaks, aligns and sizes its text. Label swaps the engine's text measurer for
 * one with fixed character widths, so the expected positions follow from simple arithmetic and not
 * from a font. The tests then read Lines or ResolvedFontSize directly; changing a property must
 * make the next read lay out again.
 */
using System.Numerics;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class TextLabelTests
{
    /// <summary>Every character is exactly one font size wide, so widths are easy to reason about.</summary>
    private sealed class SquareMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
    }

    /// <summary>
    /// The element is centred on its own pivot, so line positions run from minus half to plus half
    /// of the size. With font size 10 and spacing 1, a line is 10 high.
    /// </summary>
    private static TextLabel Label(UiFixture ui, string text, Vector2 size)
    {
        ui.Engine.Ui.TextMeasurer = new SquareMeasurer();
        var sceneObject = ui.Engine.Scene.CreateObject("Label", ui.Canvas.SceneObject);
        var label = sceneObject.AddComponent<TextLabel>();
        label.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.Text = text;
        label.FontSize = 10;
        label.LineSpacing = 1f;
        return label;
    }

    /// <summary>
    /// Each line is 30 wide and the two together 20 high, in a box from -50 to 50 and -20 to 20.
    /// Centred text starts at x -15 with its top at 10; at the bottom right it starts at 50 - 30 =
    /// 20 with its top at 0.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, -50f, 20f)]
    [InlineData(TextAlignment.MiddleCenter, -15f, 10f)]
    [InlineData(TextAlignment.BottomRight, 20f, 0f)]
    public void Alignment_PlacesTheLinesInTheRectangle(TextAlignment alignment, float x, float top)
    {
        using var ui = new UiFixture();
        var label = Label(ui, "abc\nabc", new Vector2(100, 40));
        label.Alignment = alignment;

        Assert.Equal(2, label.Lines.Count);
        Assert.Equal(x, label.Lines[0].X, 3);
        Assert.Equal(top, label.Lines[0].Top, 3);
        Assert.Equal(top - 10f, label.Lines[1].Top, 3);
    }

    /// <summary>
    /// A width of 65 holds six characters: "aaa bb" takes 60 and adding " cccc" would take 110. The
    /// last word needs 80, yet it stays whole on its own line and overflows.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "aaa bb", "cccc", "dddddddd" })]
    [InlineData(false, new[] { "aaa bb cccc dddddddd" })]
    public void WordWrap_BreaksBeforeTheWordThatWouldOverflow(bool wrap, string[] expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui, "aaa bb cccc dddddddd", new Vector2(65, 200));
        label.WordWrap = wrap;

        Assert.Equal(expected, label.Lines.Select(l => l.Text));
    }

    [Fact]
    public void AutoSize_PicksTheLargestSizeThatFits_AndLaysOutAgainWhenTheTextChanges()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "12345", new Vector2(100, 100));
        label.AutoSize = true;
        label.FontSizeMin = 4;
        label.FontSizeMax = 50;
        label.WordWrap = false;

        // Five characters at 20 fill the width of 100, and ten fit at 10. A single character would
        // fit at 100, so FontSizeMax caps it at 50.
        Assert.Equal(20f, label.ResolvedFontSize);
        label.Text = "1234567890";
        Assert.Equal(10f, label.ResolvedFontSize);
        label.Text = "1";
        Assert.Equal(50f, label.ResolvedFontSize);
    }

    [Fact]
    public void FirstLayout_OfAShortText_AllocatesNothing()
    {
        // As a panel's labels, made with the scene and laid out at its first showing, in the middle of play.
        using var ui = new UiFixture();
        // The first layout pays the one-time costs, such as shared buffers, so that the measured
        // label shows just its own.
        var warm = Label(ui, "warm", new Vector2(100, 40));
        warm.AutoSize = true;
        warm.Layout();
        var label = Label(ui, "BEAT 16MPH", new Vector2(300, 40));
        label.AutoSize = true;

        // The counter is per thread, so tests running in parallel don't disturb the exact
        // comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.Layout();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("BEAT 16MPH", Assert.Single(label.Lines).Text);
    }
}
