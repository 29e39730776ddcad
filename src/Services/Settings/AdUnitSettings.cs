namespace HouseEscape.Services.Settings;

/// <summary>The ad units of the five formats, as the ad network knows them.</summary>
public sealed class AdUnitSettings
{
    public string AppOpen { get; set; } = "289182645da595cf";

    public string Banner { get; set; } = "dbe05d3a98561d88";

    public string MRec { get; set; } = "6519b7fa1071aecc";

    public string Interstitial { get; set; } = "9d203576da0af9c8";

    public string Rewarded { get; set; } = "e7379c74fecca4ff";
}
