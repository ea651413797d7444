namespace Palmstrike.Platform.Audio;

/// <summary>
/// One sound the silent backend was asked to play, as a test reads it back. A value, so that keeping
/// the record of a play costs no allocation; read it again to see later volume changes or a stop.
/// </summary>
public record struct AudioPlayback(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, double StartedAt)
{
    /// <summary>The volume it has now (changed by later volume or mute settings).</summary>
    public float CurrentVolume { get; internal set; } = Volume;

    public bool Stopped { get; internal set; }
}
