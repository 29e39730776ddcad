using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Benchmarks;

/// <summary>Starts timed routines that wait far longer than any benchmark runs (a million game seconds).</summary>
public sealed class Sleeper : Component
{
    public int Routines { get; set; } = 10;

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < Routines; i++)
        {
            StartRoutine(WaitLong());
        }
    }

    private static IEnumerator<Wait> WaitLong()
    {
        while (true)
        {
            yield return Wait.ForSeconds(1_000_000f);
        }
    }
}
