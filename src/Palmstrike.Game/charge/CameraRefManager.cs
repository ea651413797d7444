using Corvane;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Pulls the camera's reference point back along z as the charge grows, from the level's initial zoom.
/// </summary>
public class CameraRefManager : Component
{
    /// <summary>Kept for scene data; the pull-back comes from the level settings' maxZoom.</summary>
    public FloatVariable? maxZoomOut;

    private float originalZPosition;

    public FloatVariable? currentPercentage;

    /// <summary>Share of the remaining gap closed per second.</summary>
    public FloatVariable? zoomOutSpeed;

    public LevelSettings? currentLevelSettings;

    /// <summary>Handler of the level-loaded event: snaps to the new level's initial zoom.</summary>
    public void OnLevelLoad()
    {
        originalZPosition = this.Require(currentLevelSettings, nameof(currentLevelSettings)).initialZoom;
        var position = Transform.Position;
        position.Z = originalZPosition;
        Transform.Position = position;
    }

    protected override void OnUpdate()
    {
        var percentage = this.Require(currentPercentage, nameof(currentPercentage)).Value;
        var targetZ = (percentage * this.Require(currentLevelSettings, nameof(currentLevelSettings)).maxZoom) + originalZPosition;
        var speed = this.Require(zoomOutSpeed, nameof(zoomOutSpeed)).Value;

        var t = Math.Clamp(speed * Engine.Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        position.Z += (targetZ - position.Z) * t;
        Transform.Position = position;
    }
}
