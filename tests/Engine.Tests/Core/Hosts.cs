/*
 * Gives the tests two shortcuts on a headless host: reading logged messages of one level, and
 * building a scene with one probe.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Tests.Core;

public static class Hosts
{
    public static IEnumerable<string> Lines(this HeadlessHost host, LogLevel level) =>
        host.World.MemoryLog.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Builds one object carrying a probe in a new additive scene.</summary>
    public static Probe AddProbe(this HeadlessHost host, string label, List<string> calls, bool hidden = false)
    {
        Probe? probe = null;
        host.World.Scenes.BuildAdditive(label, scene =>
        {
            var o = scene.CreateObject(label);
            probe = o.AddComponent<Probe>();
            probe.Label = label;
            probe.Calls = calls;
            // Hiding inside the build callback, before the deferred created call, keeps enabled
            // from being recorded until a test shows the object.
            if (hidden)
            {
                o.SetActive(false);
            }
        });
        return probe!;
    }
}
