namespace HouseEscape.Engine.Storage;

/// <summary>What a name in the data folder is, as the file system reports it.</summary>
internal enum NodeKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,

    /// <summary>A named pipe, a socket or a device: opening one can block, or never end.</summary>
    Special,
}
