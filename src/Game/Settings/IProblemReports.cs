namespace HouseEscape.Game.Settings;

/// <summary>
/// Problem reports: one zip in the data folder with what a developer needs to see the problem
/// again. Nothing is sent anywhere.
/// </summary>
public interface IProblemReports
{
    /// <summary>Takes the picture for the next report of the screen as it is now; <paramref name="taken"/> runs on the main thread once it is (at once without a window).</summary>
    void CaptureScreen(Action taken);

    /// <summary>Writes the report with the player's <paramref name="note"/>; the zip's path, or null with <paramref name="problem"/> saying why.</summary>
    string? Write(string note, out string problem);

    /// <summary>Shows the folder the reports are in, where the platform can; false when it cannot.</summary>
    bool OpenFolder(string path);
}
