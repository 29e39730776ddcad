using System.Runtime.InteropServices;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// The kind of a name without opening it. On Linux this asks the C library's stat or lstat, which
/// tell a pipe or a device from an empty file; elsewhere it falls back to what .NET reports: on
/// Windows the file's attributes, on other systems a length of zero read as "special" (pipes and
/// devices have none) and an empty file with it.
/// </summary>
internal static class FileNode
{
    private const uint TypeMask = 0xF000;
    private const uint RegularType = 0x8000;
    private const uint DirectoryType = 0x4000;
    private const uint LinkType = 0xA000;

    // Where st_mode sits in the kernel's struct stat: the x86-64 layout, and the generic one of arm64;
    // -1 where that is unknown or the C library lacks stat and lstat (the managed view serves then).
    // A fact of the platform, worked out once; nothing here changes while the game runs.
    private static readonly int ModeOffset = OperatingSystem.IsLinux() && HasStatCalls()
        ? RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        }
        : -1;

    /// <summary>The kind of <paramref name="path"/>; <paramref name="followLinks"/> false reports a link as a link.</summary>
    public static NodeKind Probe(string path, bool followLinks)
    {
        if (ModeOffset < 0)
        {
            return Managed(path, followLinks);
        }

        var buffer = new byte[256];
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        var result = followLinks ? stat(name, buffer) : lstat(name, buffer);
        if (result != 0)
        {
            // Not there (or not reachable): the caller's own open reports anything stranger.
            return NodeKind.Missing;
        }

        return (BitConverter.ToUInt32(buffer, ModeOffset) & TypeMask) switch
        {
            RegularType => NodeKind.Regular,
            DirectoryType => NodeKind.Directory,
            LinkType => NodeKind.Link,
            _ => NodeKind.Special,
        };
    }

    private static NodeKind Managed(string path, bool followLinks)
    {
        if (Directory.Exists(path))
        {
            return !followLinks && new DirectoryInfo(path).LinkTarget is not null ? NodeKind.Link : NodeKind.Directory;
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return NodeKind.Missing;
        }

        if (!followLinks && info.LinkTarget is not null)
        {
            return NodeKind.Link;
        }

        // Windows has no pipes or devices among a folder's files: an empty file there is just empty.
        if (OperatingSystem.IsWindows())
        {
            return (info.Attributes & FileAttributes.Device) != 0 ? NodeKind.Special : NodeKind.Regular;
        }

        return info.Length > 0 ? NodeKind.Regular : NodeKind.Special;
    }

    // An older C library names these differently (__xstat); the managed view is close enough there.
    private static bool HasStatCalls()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc", typeof(FileNode).Assembly, null, out libc))
        {
            return false;
        }

        return NativeLibrary.TryGetExport(libc, "stat", out _) && NativeLibrary.TryGetExport(libc, "lstat", out _);
    }

#pragma warning disable SYSLIB1054 // two byte buffers: nothing the source generator would improve
    [DllImport("libc", SetLastError = true)]
    private static extern int stat(byte[] path, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int lstat(byte[] path, byte[] buffer);
#pragma warning restore SYSLIB1054
}
