namespace HouseEscape.Services.Settings;

/// <summary>The ad units of the five formats, as the ad network knows them.</summary>
public sealed class AdUnitSettings
{
    public string AppOpen { get; set; } = "729fae923d5a4fd1";

    public string Banner { get; set; } = "2aabfe228f219e9c";

    public string MRec { get; set; } = "b0eb53f16947ccf2";

    public string Interstitial { get; set; } = "5ec84d8dbc742547";

    public string Rewarded { get; set; } = "70f58904dba41ecc";
}
