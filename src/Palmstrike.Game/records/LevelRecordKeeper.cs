using Corvane.LevelManager;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Keeps the best slap and the stars of each level won, in the engine's level records, and remembers
/// what the last win earned for the win panel. A level's record is kept under its template's id, so
/// the records follow the level wherever it stands in the list.
/// </summary>
public sealed class LevelRecordKeeper : Component
{
    /// <summary>The measured slap speed.</summary>
    public FloatVariable currentSpeed = null!;

    public LevelSettings currentLevelSetting = null!;

    /// <summary>The live level instance.</summary>
    public SceneObjectVariable currentLevelObject = null!;

    public StarRating starRating = null!;

    private LevelRecords? ownRecords;

    /// <summary>Stars of the last win (0 before any).</summary>
    public int LastStars { get; private set; }

    /// <summary>True when the last win beat the level's record.</summary>
    public bool LastWasNewBest { get; private set; }

    /// <summary>The level's best speed before the last win; null when it had none.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>The records this game keeps: the engine's, or (in an engine set up without them) the keeper's own for the run.</summary>
    public LevelRecords Records => Engine.GetService<LevelRecords>() ?? (ownRecords ??= new LevelRecords());

    /// <summary>The name a level's record is kept under: its template's id, else its name.</summary>
    public static string RecordKey(SceneObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.DataId ?? level.Name;
    }

    /// <summary>The speed as the game shows it, in whole MPH rounded up.</summary>
    public static int ShownSpeed(float speed) =>
        float.IsFinite(speed) ? (int)Math.Clamp(Math.Ceiling((double)speed), 0, LevelRecords.MaxSpeed) : 0;

    /// <summary>Handler of the level-win event: keeps the slap if it is the level's best.</summary>
    public void OnLevelWin()
    {
        var level = currentLevelObject.Value;
        if (level is null)
        {
            return;
        }

        var key = RecordKey(level);
        var records = Records;
        var speed = ShownSpeed(currentSpeed.Value);
        PreviousBest = records.TryGet(key, out var old) ? old.BestSpeed : null;
        LastStars = Math.Max(1, starRating.Stars(speed, currentLevelSetting.speedToWin));
        LastWasNewBest = records.Record(key, speed, LastStars);
    }
}
