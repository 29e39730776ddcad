/*
 * Holds ManualClock to the readings of FakeTimeProvider, then checks its timers and a Task.Delay
 * built on it. Each test makes its own clock starting at Evening and moves it by Advance, so due
 * times are exact and do not depend on how fast the test runs.
 */
using HouseEscape.Engine.Time;
using Microsoft.Extensions.Time.Testing;

namespace HouseEscape.Engine.Tests.Core;

public class ManualClockTests
{
    private static readonly DateTimeOffset Evening = new(2026, 1, 1, 20, 0, 0, TimeSpan.Zero);

    [Fact]
    public void ReadsLikeTheTestingClockItReplaces()
    {
        // Seeds and file stamps come from these readings: a headless run must see the same numbers.
        var ours = new ManualClock(Evening);
        var theirs = new FakeTimeProvider(Evening);
        foreach (var step in new[] { 0.0, 1.0 / 60, 2.5, 86400.0 })
        {
            ours.Advance(TimeSpan.FromSeconds(step));
            theirs.Advance(TimeSpan.FromSeconds(step));
            Assert.Equal(theirs.GetUtcNow(), ours.GetUtcNow());
            Assert.Equal(theirs.GetTimestamp(), ours.GetTimestamp());
            Assert.Equal(theirs.TimestampFrequency, ours.TimestampFrequency);
        }

        // Just ours is stepped back; theirs stays put, so equality here means a negative step
        // leaves the reading unchanged.
        ours.Advance(TimeSpan.FromSeconds(-5));
        Assert.Equal(theirs.GetUtcNow(), ours.GetUtcNow());
    }

    [Fact]
    public void TimersFireWhenTheClockPassesThemInDueOrderAndNotAfterDisposal()
    {
        var clock = new ManualClock(Evening);
        var fired = new List<string>();
        using var late = clock.CreateTimer(_ => fired.Add("late"), null, TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan);
        using var early = clock.CreateTimer(_ => fired.Add("early"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        using var every = clock.CreateTimer(_ => fired.Add("tick"), null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2));
        var gone = clock.CreateTimer(_ => fired.Add("gone"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        gone.Dispose();

        clock.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Empty(fired);
        // The clock goes from 0.9 s to 5 s in one step, passing due times 1, 2, 3 and 4. The
        // periodic timer must fire twice inside that step, in turn with the others by due time and
        // not by creation order.
        clock.Advance(TimeSpan.FromSeconds(4.1));
        Assert.Equal(["early", "tick", "late", "tick"], fired);

        fired.Clear();
        // An infinite due time stops the timer; otherwise its next tick, at 6 s, would fall inside
        // the following step.
        every.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Empty(fired);
    }

    [Fact]
    public async Task ATaskDelayOnTheClockEndsOnlyOnceTheClockHasMoved()
    {
        var clock = new ManualClock(Evening);
        var delay = Task.Delay(TimeSpan.FromMilliseconds(300), clock, TestContext.Current.CancellationToken);
        clock.Advance(TimeSpan.FromMilliseconds(299));
        Assert.False(delay.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        // The five seconds are real time, so a delay that is never completed fails the test
        // instead of hanging it.
        await delay.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        Assert.True(delay.IsCompletedSuccessfully);
    }
}
