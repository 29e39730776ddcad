namespace HouseEscape.ConfigServer.Storage;

/// <summary>
/// One day's sessions (the attribution "start" reports, one per game run), its impressions, and its
/// fill: the share of reported impressions that rendered.
/// </summary>
public sealed record SessionRow(string Day, long Sessions, long Impressions, long Reported, long Rendered)
{
    public double ImpressionsPerSession => Sessions == 0 ? 0 : (double)Impressions / Sessions;

    public double Fill => Reported == 0 ? 0 : (double)Rendered / Reported;
}
