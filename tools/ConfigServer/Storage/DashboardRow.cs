namespace HouseEscape.ConfigServer.Storage;

/// <summary>Impressions and revenue of one format, placement or day; eCPM is revenue per thousand impressions.</summary>
public sealed record DashboardRow(string Label, long Impressions, double Revenue)
{
    public double Ecpm => Impressions == 0 ? 0 : Revenue / Impressions * 1000d;
}
