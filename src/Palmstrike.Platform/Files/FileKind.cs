namespace Palmstrike.Platform.Files;

/// <summary>What a path names, looked at without following a link at its end.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}
