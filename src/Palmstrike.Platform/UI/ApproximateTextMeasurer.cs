namespace Palmstrike.Platform.UI;

/// <summary>
/// A font-free estimate for running without a window: every character is a fixed fraction of the
/// size wide (spaces narrower). Layout made with it is close to, not equal to, the real font's.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += c == ' ' ? 0.3f : bold ? 0.6f : 0.55f;
        }

        return width * fontSize;
    }
}
