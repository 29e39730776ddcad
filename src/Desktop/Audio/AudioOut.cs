using HouseEscape.Engine.Audio;

namespace HouseEscape.Desktop.Audio;

/// <summary>The <c>--audio-out</c> file: the game's mix written as a WAV instead of played.</summary>
internal static class AudioOut
{
    /// <summary>A mixer writing to <paramref name="path"/> (replaced if it exists); null with the reason when it cannot be opened.</summary>
    public static SoftwareMixer? Open(string path, out string? problem)
    {
        problem = null;
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new SoftwareMixer(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            problem = $"cannot write the sound to '{path}': {e.Message}";
            return null;
        }
    }
}
