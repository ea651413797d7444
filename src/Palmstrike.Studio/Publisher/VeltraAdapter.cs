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

    /// <summary>The services' root object; absent when not configured or after shutdown.</summary>
    private PublisherServices? VeltraInstance => Engine.GetService<PublisherServices>();

    public void Veltra_LevelStart() => Report(ProgressionStatus.Start);

    public void Veltra_LevelComplete() => Report(ProgressionStatus.Complete);

    public void Veltra_LevelFail() => Report(ProgressionStatus.Fail);

    private string GetLevelProgressionString() => prefix + this.Require(CurrentLevel, nameof(CurrentLevel)).Value.ToString("D3");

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
