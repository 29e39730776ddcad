/*
 * Checks that a POSIX signal ends a running headless game in an orderly way: the expected exit
 * status, a last log line naming the signal, and the saved game intact. The test writes a save,
 * starts the program, waits for a line on standard error that shows the level is up, sends the
 * signal with libc's kill and only then reads the files. The event set by the output handler is
 * what links the reader's thread to the test's.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace HouseEscape.Desktop.Tests;

public partial class QuitSignalTests
{
    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void ASignalQuitsLikeClosingTheWindowWithTheShellsExitStatus(int signal, string name)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "POSIX signals sent with kill(2)");
        using var data = new TempFolder();
        // A saved game from an earlier run: the quit must keep it whole.
        File.WriteAllText(data.File("preferences.json"), """{ "Version": 1, "Ints": { "CurrentTaskIndex": 2, "Tourch": 1, "CoinsCollected": 40 }, "Floats": {}, "Strings": {} }""");

        // env resets SIGINT, which a shell's background job (a test runner's, too) starts ignoring.
        var start = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // No --frames here, so only the signal should end the run. env replaces itself with dotnet
        // and keeps the process id, so the signal sent to process.Id reaches the game.
        foreach (var a in new[] { "--default-signal=INT", "dotnet", HostProcess.ProgramPath(), "--headless", "--scene", "2", "--data-dir", data.Path })
        {
            start.ArgumentList.Add(a);
        }

        using var process = new Process { StartInfo = start };
        using var running = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null once the stream closes, hence the null-conditional call.
            if (e.Data?.Contains("saveFilePath", StringComparison.Ordinal) == true)
            {
                running.Set();
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        // Standard output is drained although nothing reads it here: a full pipe would block the
        // child.
        process.BeginOutputReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken), "the level did not start");
            Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not quit on the signal");
        }
        finally
        {
            // Reached with the process alive only when an assertion above failed; the game must
            // not outlive its test.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        // The shell's convention for a death by signal: 130 for SIGINT, 143 for SIGTERM, 129 for
        // SIGHUP.
        Assert.Equal(128 + signal, process.ExitCode);
        var log = File.ReadAllLines(data.File("game.log"));
        Assert.Contains($"{name} received: quitting.", log[^1], StringComparison.Ordinal);
        using var store = JsonDocument.Parse(File.ReadAllText(data.File("preferences.json")));
        var ints = store.RootElement.GetProperty("Ints");
        Assert.Equal((2, 1, 40), (ints.GetProperty("CurrentTaskIndex").GetInt32(), ints.GetProperty("Tourch").GetInt32(), ints.GetProperty("CoinsCollected").GetInt32()));
        // A leftover temporary file would mean that a write was cut off before it was finished.
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp*"));
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
