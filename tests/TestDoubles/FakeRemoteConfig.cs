using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>How a scripted fetch task ends.</summary>
public enum FetchOutcome
{
    Completed,
    Canceled,
    Faulted,

    /// <summary>The task never ends (a fetch that hangs).</summary>
    Never,
}

/// <summary>A scripted remote configuration: each fetch ends as <see cref="Outcome"/> says and leaves the info record set.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    private readonly Timeline timeline;
    private Dictionary<string, RemoteConfigValue> active = new();

    public FakeRemoteConfig(Timeline? timeline = null)
    {
        this.timeline = timeline ?? new Timeline();
    }

    public FetchOutcome Outcome { get; set; } = FetchOutcome.Completed;

    /// <summary>The status the info record reports after a fetch that completes (a canceled or faulted one reports a failure, a hanging one pending).</summary>
    public LastFetchStatus Status { get; set; } = LastFetchStatus.Success;

    public FetchFailureReason Reason { get; set; } = FetchFailureReason.Error;

    public DateTime ThrottledEndTime { get; set; } = new(2026, 1, 1, 21, 0, 0, DateTimeKind.Utc);

    public DateTime FetchTime { get; set; } = new(2026, 1, 1, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>The values the service holds; activation copies them in.</summary>
    public Dictionary<string, string> Values { get; } = new();

    /// <summary>Throw when the game reads the values.</summary>
    public bool ThrowOnRead { get; set; }

    public int FetchCount { get; private set; }

    public int ActivateCount { get; private set; }

    public List<TimeSpan> CacheExpirations { get; } = new();

    /// <summary>The managed thread of every fetch request.</summary>
    public List<int> FetchThreads { get; } = new();

    public RemoteConfigInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues =>
        ThrowOnRead ? throw new InvalidOperationException("values unreadable") : active;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCount++;
        CacheExpirations.Add(cacheExpiration);
        timeline.Add("remote.Fetch");
        FetchThreads.Add(Environment.CurrentManagedThreadId);
        var status = Outcome switch
        {
            FetchOutcome.Canceled or FetchOutcome.Faulted => LastFetchStatus.Failure,
            FetchOutcome.Never => LastFetchStatus.Pending,
            _ => Status,
        };
        Info = new RemoteConfigInfo(status, Reason, ThrottledEndTime, FetchTime);
        return Outcome switch
        {
            FetchOutcome.Canceled => Task.FromCanceled(new CancellationToken(true)),
            FetchOutcome.Faulted => Task.FromException(new InvalidOperationException("fetch failed")),
            FetchOutcome.Never => new TaskCompletionSource().Task,
            _ => Task.CompletedTask,
        };
    }

    public Task<bool> ActivateAsync()
    {
        ActivateCount++;
        active = Values.ToDictionary(p => p.Key, p => new RemoteConfigValue(p.Value));
        return Task.FromResult(true);
    }
}
