using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>A developer's note left on an object in scene data; it does nothing.</summary>
public class DevCommentary : Component
{
    public string commentaryText = string.Empty;
}
