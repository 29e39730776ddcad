using System.Diagnostics;

namespace HouseEscape.Engine.Tests.Storage;

/// <summary>Named pipes in the data folder, and a guard that fails a test instead of hanging it.</summary>
public static class Pipes
{
    public static void Make(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/>; if it blocks on one of <paramref name="pipes"/>, fails and unblocks it.</summary>
    public static async Task<T> Within<T>(Func<T> work, params string[] pipes)
    {
        var running = Task.Run(work, TestContext.Current.CancellationToken);
        var first = await Task.WhenAny(running, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        if (!ReferenceEquals(first, running))
        {
            // Opening a pipe for both reading and writing never blocks, and releases either side.
            foreach (var pipe in pipes.Where(File.Exists))
            {
                using var release = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
            }

            Assert.Fail("blocked on a named pipe");
        }

        return await running;
    }
}
