namespace Palmstrike.Session;

/// <summary>How a game starts: where its content is, at which level, and whether the built-in player plays.</summary>
public sealed record GameStart
{
    /// <summary>The level to start at, counted from 1 as players count; null continues the stored progress.</summary>
    public int? Level { get; init; }

    /// <summary>Forget the stored level progress before starting.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>Let the built-in player play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The built-in player's attempts in turn ("plain,charged,lazy"); it plays them and stops. Implies autoplay.</summary>
    public string? AutoplayPlan { get; init; }

    /// <summary>The content folder to load the game from; null picks the one shipped with the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// Content files played from these bytes instead of what is on the disk, by path: a level the editor
    /// play-tests or checks before it is saved. The files must exist; only their text is replaced.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]>? ContentTexts { get; init; }
}
