namespace HouseEscape.TestDoubles;

/// <summary>
/// Managed bytes a piece of steady work allocates on this thread. A collection started by another
/// thread while it runs can show up here as a jump of about one allocation block (8 KiB) that the
/// work never made, so the work is measured a few times and the least is taken: work that really
/// allocates does so every time.
/// </summary>
public static class SteadyAllocation
{
    public static long Of(Action work, int attempts = 3)
    {
        ArgumentNullException.ThrowIfNull(work);
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
