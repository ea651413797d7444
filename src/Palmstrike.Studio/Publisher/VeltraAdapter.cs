using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane;

/// <summary>
/// Reports a level's start, completion and failure to the publisher's services, named after the
/// current level number.
/// </summary>
public class VeltraAdapter : Component
{
    private const string prefix = "Level ";

#pragma warning disable CS0649 // Set by scene data, by its declared name.
    [SerializeField]
    private IntVariable? CurrentLevel;
#pragma warning restore CS0649

    private int namedLevel = int.MinValue;
    private string levelName = string.Empty;

    /// <summary>The services' root object; absent when not configured or after shutdown.</summary>
    private PublisherServices? VeltraInstance => Engine.GetService<PublisherServices>();

    public void Veltra_LevelStart() => Report(ProgressionStatus.Start);

    public void Veltra_LevelComplete() => Report(ProgressionStatus.Complete);

    public void Veltra_LevelFail() => Report(ProgressionStatus.Fail);

    /// <summary>The level's name, made once per level: a win or a loss then reports it without building a string.</summary>
    private string GetLevelProgressionString()
    {
        var level = this.Require(CurrentLevel, nameof(CurrentLevel)).Value;
        if (level != namedLevel)
        {
            namedLevel = level;
            levelName = prefix + level.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
        }

        return levelName;
    }

    private void Report(ProgressionStatus status)
    {
        // Without the services the report is dropped quietly: nothing is queued or retried.
        var services = VeltraInstance;
        if (services is null)
        {
            return;
        }

        services.TrackProgression(status, GetLevelProgressionString(), 0);
    }
}
