namespace HouseEscape.ConfigServer.Collect;

/// <summary>One posted line, checked and split into the columns the dashboard reads; the line itself is kept whole.</summary>
public sealed record CollectedEvent(
    string? EventId,
    string Stream,
    string Name,
    string Time,
    string Day,
    string? InstallId,
    string? Format,
    string? Placement,
    string? Network,
    double? Revenue,
    double? Ecpm,
    string? Country,
    string? GameVersion,
    bool? Filled,
    string Raw);
