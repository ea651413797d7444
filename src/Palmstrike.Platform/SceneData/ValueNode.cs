namespace Palmstrike.Platform.SceneData;

/// <summary>
/// A value read and checked from a file, built only once every object and asset exists.
/// Checking and building are split so that a bad file builds nothing.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Build(BuildContext context);
}
