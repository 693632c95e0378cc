namespace Gorvale.Engine.Platform;

/// <summary>What stands at a path, as the system tells it apart.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>A symbolic link (only when the link itself is asked about).</summary>
    Link,
    Other,
}
