namespace HouseEscape.Engine.Storage;

/// <summary>
/// Opens the files the game appends to (its log, its event and review records) only when they are
/// regular files of their own: a link planted in their place would carry the lines wherever it
/// points, and a pipe or a device would block the open or never fill. Whatever stands in the way
/// is set aside, like a damaged save, and a new file is made.
/// </summary>
public static class AppendFile
{
    /// <summary>
    /// Opens <paramref name="path"/> positioned at its end, creating it when missing. Throws an
    /// <see cref="IOException"/> when it cannot be had safely. <paramref name="setAside"/> tells what
    /// stood there and where it went, for the caller's log.
    /// </summary>
    public static FileStream Open(string path, TimeProvider clock, FileAccess access, out string? setAside)
    {
        setAside = null;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var kind = FileNode.Probe(path, followLinks: false);
        if (kind == NodeKind.Regular)
        {
            var stream = new FileStream(path, FileMode.Open, access, FileShare.ReadWrite);
            // Checked again once open: a link swapped in between the look and the open is caught here.
            if (FileNode.Probe(path, followLinks: false) != NodeKind.Regular)
            {
                stream.Dispose();
                throw new IOException("it changed into something other than a regular file while it was opened");
            }

            stream.Seek(0, SeekOrigin.End);
            return stream;
        }

        if (kind != NodeKind.Missing)
        {
            var what = kind switch
            {
                NodeKind.Link => "a link to somewhere else",
                NodeKind.Directory => "a folder",
                _ => "not a regular file (a pipe, a socket or a device)",
            };
            var aside = AtomicFile.SetAside(path, clock, out var error)
                ?? throw new IOException($"it is {what} and could not be set aside ({error})");
            setAside = $"'{path}' was {what}; set aside as '{aside}' and a new file started";
        }

        // Made new, never through a link: creating exclusively fails on any name that is already taken.
        return new FileStream(path, FileMode.CreateNew, access, FileShare.ReadWrite);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read what was appended, only when it is a regular file of
    /// its own (a link could hand out a file from anywhere); null when it is missing or is not.
    /// </summary>
    public static FileStream? OpenToRead(string path)
    {
        if (FileNode.Probe(path, followLinks: false) != NodeKind.Regular)
        {
            return null;
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (FileNode.Probe(path, followLinks: false) != NodeKind.Regular)
        {
            stream.Dispose();
            return null;
        }

        return stream;
    }
}
