namespace Palmstrike.Platform.Scenes;

/// <summary>
/// A settings value that knows how to copy itself when its object is copied, pointing the copy at
/// the copied objects and components (callback lists, references).
/// </summary>
public interface ICopyRemapped
{
    object CopyRemapped(ObjectRemapper remapper);
}
