namespace HouseEscape.Engine.Storage;

public enum StoredFileStatus
{
    /// <summary>No file: a first start.</summary>
    Missing,

    /// <summary>Read whole; its content still has to be checked.</summary>
    Read,

    /// <summary>Too large, not a regular file, or unreadable; set it aside.</summary>
    Damaged,
}
