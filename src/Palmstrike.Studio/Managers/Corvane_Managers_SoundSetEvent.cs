using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>A shared event that carries the sound set to play, so scene data can route sound requests.</summary>
public sealed class Corvane_Managers_SoundSetEvent : GameEvent<SoundSet>
{
}

/// <summary>Binds a sound-set event to callbacks in scene data, for instance <see cref="AudioBehaviour.PlaySound"/>.</summary>
public sealed class SoundSetEventListener : GameEventListener<SoundSet>
{
}
