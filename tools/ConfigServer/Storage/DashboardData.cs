namespace HouseEscape.ConfigServer.Storage;

/// <summary>Everything the dashboard draws, read in one go.</summary>
public sealed record DashboardData(
    long TotalEvents,
    IReadOnlyList<DashboardRow> ByFormat,
    IReadOnlyList<DashboardRow> ByPlacement,
    IReadOnlyList<DashboardRow> ByDay,
    IReadOnlyList<SessionRow> Sessions);
