using System.Globalization;
using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

/// <summary>
/// The win panel's stars and record: the stars earned pop in one after another over their empty
/// places, then "NEW BEST!" when the slap beat the level's record; otherwise the record stands
/// beneath the figure to beat.
/// </summary>
public sealed class WinPanelRecord : Component
{
    public LevelRecordKeeper keeper = null!;

    /// <summary>The three stars, left to right, each shown once earned.</summary>
    public SceneObject[] stars = [];

    /// <summary>The "NEW BEST!" badge.</summary>
    public SceneObject newBest = null!;

    /// <summary>The line that shows the level's record when the slap did not beat it.</summary>
    public TextLabel bestLine = null!;

    /// <summary>Written in front of the record.</summary>
    public string bestPrefix = "BEST ";

    /// <summary>Seconds after the panel starts to come up before the first star.</summary>
    public float firstDelay = 0.25f;

    /// <summary>Seconds between one star and the next.</summary>
    public float stagger = 0.18f;

    /// <summary>Seconds of one star's pop.</summary>
    public float popDuration = 0.32f;

    private string bestText = string.Empty;
    private int bestTextSpeed = -1;

    /// <summary>True once every star and the badge have finished popping in.</summary>
    public bool IsSettled
    {
        get
        {
            foreach (var star in stars)
            {
                if (Engine.Tweens.IsTweening(star.Transform))
                {
                    return false;
                }
            }

            return !Engine.Tweens.IsTweening(newBest.Transform);
        }
    }

    /// <summary>
    /// Handler of the level-loaded event: the record of the level just built is what a slap that does
    /// not beat it shows, so its text is made now rather than while the panel comes up.
    /// </summary>
    public void Prepare()
    {
        var level = keeper.currentLevelObject.Value;
        if (level is not null && keeper.Records.TryGet(LevelRecordKeeper.RecordKey(level), out var record))
        {
            BestText(record.BestSpeed);
        }
    }

    /// <summary>Handler of the panel's show event.</summary>
    public void Fill()
    {
        var earned = keeper.LastStars;
        var delay = firstDelay;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            star.Transform.KillTweens();
            star.SetActive(i < earned);
            if (i < earned)
            {
                Pop(star, delay);
                delay += stagger;
            }
        }

        var isNew = keeper.LastWasNewBest;
        newBest.Transform.KillTweens();
        newBest.SetActive(isNew);
        if (isNew)
        {
            Pop(newBest, delay + 0.05f);
        }

        var best = keeper.PreviousBest;
        bestLine.SceneObject.SetActive(!isNew && best is not null);
        if (!isNew && best is { } speed)
        {
            bestLine.Text = BestText(speed);
        }
    }

    private void Pop(SceneObject item, float delay)
    {
        item.Transform.LocalScale = new Vector3(0.01f);
        item.Transform.TweenScale(Vector3.One, popDuration).SetDelay(delay).SetEase(Ease.OutBack);
    }

    private string BestText(int speed)
    {
        if (speed != bestTextSpeed)
        {
            bestText = bestPrefix + speed.ToString(CultureInfo.InvariantCulture) + "MPH";
            bestTextSpeed = speed;
        }

        return bestText;
    }
}
