using HouseEscape.Engine;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Services;

/// <summary>The world's log belongs to the main thread: lines from other threads are handed to it.</summary>
internal static class MainThreadLog
{
    public static void Post(World world, LogLevel level, string text) =>
        world.SyncContext.Post(
            static s =>
            {
                var (w, l, t) = ((World, LogLevel, string))s!;
                w.Log.Write(l, t);
            },
            (world, level, text));
}
