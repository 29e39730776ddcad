namespace HouseEscape.Game.Ads;

/// <summary>The app analytics service and its platform's dependency check.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and where it can, fixes) what the platform needs; the task may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The platform's default app; meaningful once the check reported available.</summary>
    AnalyticsApp DefaultApp { get; }

    void LogEvent(string name);

    /// <summary>Logs an event with its parameters, in the given order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
