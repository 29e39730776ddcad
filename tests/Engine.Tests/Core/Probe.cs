using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Core;

/// <summary>Records every lifecycle call as "label.call" into a list the test shares between probes.</summary>
public class Probe : Component
{
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "p";

    /// <summary>Runs after the call is recorded; tests use it to act (or throw) inside a given callback.</summary>
    public Action<Probe, string>? Hook { get; set; }

    public int Frames { get; set; }

    public void Ping() => Record("ping");

    public void Pong() => Record("pong");

    public IEnumerator<Wait> EveryFrame()
    {
        var step = 0;
        while (true)
        {
            Record($"routine{step++}");
            yield return Wait.NextFrame;
        }
    }

    public void Record(string call)
    {
        Calls.Add($"{Label}.{call}");
        Hook?.Invoke(this, call);
    }

    protected override void OnCreated() => Record("created");

    protected override void OnEnabled() => Record("enabled");

    protected override void OnDisabled() => Record("disabled");

    protected override void OnFirstFrame() => Record("first");

    protected override void OnFrame()
    {
        Frames++;
        Record("frame");
    }

    protected override void OnTriggerEntered(Collider other) => Record("trigger");

    protected override void OnAppPaused(bool paused) => Record(paused ? "paused" : "resumed");

    protected override void OnDestroyed() => Record("destroyed");
}
