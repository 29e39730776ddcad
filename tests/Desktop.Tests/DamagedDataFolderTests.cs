/*
 * Damages one file in a fresh data folder, runs the real game headless on it, and checks the exit
 * code, the log and a second folder standing for everything outside. Each case is a sentence that
 * serves as test name, file name and key: the test cuts the file name from its start, and Setup
 * switches on the whole text to make the damage and return the words the warning must contain.
 */
using System.Diagnostics;
using System.Text;

namespace HouseEscape.Desktop.Tests;

/// <summary>
/// Files in the data folder damaged or replaced from outside, as a hostile or unlucky machine
/// would: the game still starts, runs and quits, writes nothing outside the folder, and says in its
/// log which file it could not use.
/// </summary>
public sealed class DamagedDataFolderTests
{
    /// <summary>
    /// Each text must start with the file name and a space, and match a case in Setup exactly; an
    /// unmatched one throws there.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "settings.json with a byte that is not UTF-8 in a string",
        "settings.json cut short",
        "settings.json a folder",
        "preferences.json a folder",
        "game.log a folder",
        "store-reviews.jsonl a named pipe",
        "store-reviews.jsonl a link to an endless device",
        "game.log a link out of the folder",
        "attribution.jsonl a link out of the folder",
        "deployment.json with a member given twice",
        "deployment.json with a misspelt member",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStartsRunsAndQuitsAndNamesTheFile(string damage)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("pipes and devices as Linux has them");
        }

        using var data = new TempFolder();
        using var outside = new TempFolder();
        // "game.log a folder" gives "game.log".
        var file = damage[..damage.IndexOf(' ', StringComparison.Ordinal)];
        var path = data.File(file);
        var target = outside.File("not-the-game's.txt");
        // The link cases point here, so a write that followed the link would change this text.
        File.WriteAllText(target, "someone else's file\n");
        var says = Setup(damage, path, target);

        var result = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data.Path);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal("someone else's file\n", File.ReadAllText(target));
        // Catches a new file left beside the target, which comparing its contents would miss.
        Assert.Single(Directory.GetFiles(outside.Path));
        // In the game.log cases this also proves that a readable log took the place of the folder
        // or link.
        var log = File.ReadAllLines(data.File("game.log"));
        // One and the same line must be a warning, quote the full path and give the reason.
        Assert.Contains(log, l => l.Contains("[WARN]", StringComparison.Ordinal) && l.Contains($"'{path}'", StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));
    }

    // Puts the damage in place; returns what the warning must say besides the file's name.
    private static string Setup(string damage, string path, string outsideFile)
    {
        switch (damage)
        {
            case "settings.json with a byte that is not UTF-8 in a string":
                // 0xFF can never occur in UTF-8. It sits inside a string value, so the JSON around
                // it is otherwise well formed.
                File.WriteAllBytes(path, [.. "{\"MouseSensitivity\":2,\"WindowMode\":\"Full"u8, 0xFF, .. "screen\"}"u8]);
                return "not UTF-8";
            case "settings.json cut short":
                // The text ends inside "true", so only MouseSensitivity is complete, which is the
                // 1 in the expected message.
                File.WriteAllText(path, "{\"MouseSensitivity\":2,\"InvertY\":tr");
                return "Kept the 1 settings";
            case "settings.json a folder":
            case "preferences.json a folder":
                Directory.CreateDirectory(path);
                return "set aside";
            case "game.log a folder":
                Directory.CreateDirectory(path);
                return "was a folder; set aside";
            case "store-reviews.jsonl a named pipe":
                // A pipe with no writer blocks whoever opens it for reading, so a game that opened
                // it blindly would hang until the 60-second limit.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                return "not a regular file";
            case "store-reviews.jsonl a link to an endless device":
                // Reading /dev/zero never reaches an end, so loading the whole file would not
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                return "not a regular file";
            case "game.log a link out of the folder":
            case "attribution.jsonl a link out of the folder":
                File.CreateSymbolicLink(path, outsideFile);
                return "was a link to somewhere else; set aside";
            case "deployment.json with a member given twice":
                // Both values are the same, so the warning has to come from the repetition itself.
                File.WriteAllText(path, "{\"remoteConfigUrl\":\"\",\"remoteConfigUrl\":\"\"}", Encoding.UTF8);
                return "gives 'remoteConfigUrl' more than once";
            case "deployment.json with a misspelt member":
                // The misspelling is one level down, so the message must give the dotted path and
                // not just the member's name.
                File.WriteAllText(path, "{\"houseAds\":{\"filRate\":0.5}}");
                return "'houseAds.filRate', which is not a setting the game knows";
            default:
                throw new ArgumentException(damage);
        }
    }
}
