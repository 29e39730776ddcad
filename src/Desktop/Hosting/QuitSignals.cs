using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Ctrl+C, a logout's hang-up and the system's shutdown quit the game the way closing its window
/// does, so the store, the position and the logs are written. The handler only notes the signal;
/// the main loop sees it at the next frame and leaves on its own thread. A second signal once the
/// quit is under way is not held back: its default action ends the process at once, for a quit
/// that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this system: that signal keeps its default action.
            }
        }
    }

    /// <summary>The signal's number (2 for SIGINT, 15 for SIGTERM, 1 for SIGHUP), or 0 while none came.</summary>
    public int Received => Volatile.Read(ref received);

    /// <summary>The exit status a shell expects of a program a signal ended: 128 and its number.</summary>
    public int ExitStatus => 128 + Received;

    public string Name => Received switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => "a signal",
    };

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }

        registrations.Clear();
    }

    /// <summary>The conventional number of a signal (the runtime's own values are not those).</summary>
    internal static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, Number(context.Signal), 0) == 0)
        {
            context.Cancel = true;
        }
    }
}
