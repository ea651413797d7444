using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>A shared list of sound sets, with added and removed notifications.</summary>
public sealed class Corvane_Managers_SoundSetValueList : SharedList<SoundSet>
{
}
