namespace HouseEscape.Engine.Storage;

/// <summary>
/// One thread of its own that runs a write when woken. Waking it allocates nothing, unlike a
/// pool task: under load the pool makes its new threads on the thread that queues the work, and
/// that thread is the game's main thread.
/// </summary>
internal sealed class BackgroundWriter : IDisposable
{
    private readonly Action work;
    private readonly AutoResetEvent wake = new(false);
    private readonly ManualResetEventSlim idle = new(true);
    private readonly Thread thread;
    private volatile bool stopping;

    public BackgroundWriter(string name, Action work)
    {
        this.work = work;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Whether a write is under way.</summary>
    public bool IsBusy => !idle.IsSet;

    /// <summary>Starts the write; the caller checks <see cref="IsBusy"/> first.</summary>
    public void Run()
    {
        idle.Reset();
        wake.Set();
    }

    /// <summary>Waits for the write under way, if any; false if it is still running after <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => idle.Wait(timeout);

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(5));
        wake.Dispose();
        idle.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            wake.WaitOne();
            if (stopping)
            {
                return;
            }

            try
            {
                work();
            }
            finally
            {
                idle.Set();
            }
        }
    }
}
