using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>
/// One looping hint: its frames, how long each shows (in frames at 30 a second) and its text. The
/// position in the sequence lives here, so two players of one hint share it.
/// </summary>
public sealed class TutorialType : SharedAsset
{
    private const float FramesPerSecond = 30f;

    /// <summary>The frames in playing order; at least one.</summary>
    public Sprite[] sprites = [];

    /// <summary>For each frame, how long it shows, in frames at 30 a second (15 is half a second).</summary>
    public float[] times = [];

    public string text = string.Empty;

    private int index = -1;

    /// <summary>Starts the sequence again from its first frame.</summary>
    public void Reset() => index = -1;

    /// <summary>Moves to the next frame (after the last, the first) and hands it out with its seconds and the text.</summary>
    public void GetSprite(out Sprite sprite, out float time, out string _text)
    {
        index++;
        if (index > sprites.Length - 1)
        {
            index = 0;
        }

        sprite = sprites[index];
        time = times[index] / FramesPerSecond;
        _text = text;
    }
}
