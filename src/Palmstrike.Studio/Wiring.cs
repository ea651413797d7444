using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane;

/// <summary>
/// Reads a field that scene data should have bound. A missing binding stops the calling hook with
/// one line that names the component and the field, which the engine logs.
/// </summary>
public static class Wiring
{
    public static T Require<T>(this Component owner, T? value, string field)
        where T : class
    {
        if (value is null || value is SharedAsset { Exists: false })
        {
            throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.SceneObject.Name}': '{field}' is not set.");
        }

        return value;
    }
}
