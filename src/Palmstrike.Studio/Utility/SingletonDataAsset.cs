using Palmstrike.Platform;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>
/// Base of a data asset that exists once per type: <see cref="Instance"/> is the first loaded asset
/// of the type in the engine running on this thread. While none is loaded it looks again on every
/// access; once found it is kept until it stops existing.
/// </summary>
/// <typeparam name="T">The concrete asset type.</typeparam>
#pragma warning disable CA1000 // The static look-up on the generic type is the point of the base.
public abstract class SingletonDataAsset<T> : SharedAsset
    where T : SingletonDataAsset<T>
{
    private static T? _instance;

    protected SingletonDataAsset()
    {
    }

    public static T? Instance
    {
        get
        {
            if (_instance is null || !_instance.Exists)
            {
                _instance = Engine.Current?.Assets.All.OfType<T>().FirstOrDefault(static asset => asset.Exists);
            }

            return _instance;
        }
    }
}
#pragma warning restore CA1000
