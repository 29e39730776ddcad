using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>A scripted analytics service: the dependency check reports <see cref="Status"/>; events are recorded.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    private readonly Timeline timeline;

    public FakeAnalytics(Timeline? timeline = null)
    {
        this.timeline = timeline ?? new Timeline();
    }

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Finish the check on a thread-pool thread, as the real platform may.</summary>
    public bool CompleteOnThreadPool { get; set; }

    public int CheckCount { get; private set; }

    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();

    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        timeline.Add("analytics.CheckDependencies");
        return CompleteOnThreadPool ? Task.Run(() => Status) : Task.FromResult(Status);
    }

    public void LogEvent(string name) => Events.Add((name, Array.Empty<AnalyticsParameter>()));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));
}
