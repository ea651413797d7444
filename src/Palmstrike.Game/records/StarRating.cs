using Palmstrike.Platform.Shared;

/// <summary>
/// How many stars a winning slap earns, by its margin over the level's figure to beat: one for the
/// win, two and three once the shown speed is that share above the figure (0.1 is ten per cent).
/// </summary>
public sealed class StarRating : SharedAsset
{
    /// <summary>Share above the figure to beat that earns a second star.</summary>
    public float twoStars = 0.1f;

    /// <summary>Share above the figure to beat that earns the third star.</summary>
    public float threeStars = 0.25f;

    /// <summary>Stars for a slap shown as <paramref name="shownSpeed"/> MPH against <paramref name="speedToWin"/>: 0 below the figure.</summary>
    public int Stars(int shownSpeed, float speedToWin)
    {
        // Written so that a figure that is not a number gives no stars rather than three.
        if (!(shownSpeed >= speedToWin))
        {
            return 0;
        }

        if (shownSpeed >= speedToWin * (1f + threeStars))
        {
            return 3;
        }

        return shownSpeed >= speedToWin * (1f + twoStars) ? 2 : 1;
    }
}
