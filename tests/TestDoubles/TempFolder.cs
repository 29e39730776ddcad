namespace HouseEscape.TestDoubles;

/// <summary>
/// A fresh folder under the system's temp directory for one test or fixture, removed with everything
/// in it afterwards. Reads as its path where a path is asked for.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "he-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return folder.Path;
    }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public override string ToString() => Path;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temp cleaner; a test's result does not depend on it.
        }
    }
}
