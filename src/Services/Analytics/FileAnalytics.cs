using HouseEscape.Engine;
using HouseEscape.Game.Ads;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// The analytics service on the desktop: events go as JSON lines to "analytics.jsonl" in the data
/// folder (and to the collector, when set), where a person can read what would have been sent.
/// The dependency check reports what the deployment settings name, so a setting can make it fail.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly World world;
    private readonly JsonLinesWriter writer;
    private readonly DependencyStatus status;

    public FileAnalytics(World world, JsonLinesWriter writer, string dependencyStatus)
    {
        this.world = world;
        this.writer = writer;
        if (!Enum.TryParse(dependencyStatus, ignoreCase: true, out status) || !Enum.IsDefined(status))
        {
            world.Log.Warning($"Deployment settings: analyticsDependencyStatus \"{dependencyStatus}\" is not a status the check knows; it reports {DependencyStatus.UnavailableOther}.");
            status = DependencyStatus.UnavailableOther;
        }
    }

    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]");

    /// <summary>Completes on the thread pool, as the platform's own check does.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var result = status;
        return Task.Run(() => result);
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var line = new EventLine("analytics", world.Time.RealClock.GetUtcNow(), "event", name ?? "");
        var w = line.Writer;
        w.WriteStartObject("parameters");
        foreach (var p in parameters)
        {
            if (p.DoubleValue is { } d)
            {
                line.Add(p.Name, d);
            }
            else
            {
                line.Add(p.Name, p.StringValue);
            }
        }

        w.WriteEndObject();
        writer.Append(line.Finish());
    }
}
