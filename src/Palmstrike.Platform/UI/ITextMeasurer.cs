namespace Palmstrike.Platform.UI;

/// <summary>Measures text in the font the host draws with, so layout (wrapping, auto-size) matches what is seen.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}
