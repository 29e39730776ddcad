/*
 * Stands in for the attribution service by storing what it is called with. Setup calls become text
 * in Calls, while impressions and clicks go to lists of their own. Only PreInitialize and
 * Initialize also reach the timeline, where their order against other fakes can be checked.
 */
using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>A recording attribution SDK.</summary>
public sealed class FakeAttribution : IAttribution
{
    private readonly Timeline timeline;

    public FakeAttribution(Timeline? timeline = null)
    {
        // Without a shared timeline the fake gets its own, so the calls below need no null check.
        this.timeline = timeline ?? new Timeline();
    }

    public string DistinctId { get; set; } = "distinct-0001";

    public List<string> Calls { get; } = new();

    public List<AttributionConfig> Configs { get; } = new();

    public List<AdImpressionAttributes> Impressions { get; } = new();

    public List<AdClickAttributes> Clicks { get; } = new();

    public void PreInitialize(string appKey)
    {
        Calls.Add("PreInitialize " + appKey);
        timeline.Add("attribution.PreInitialize");
    }

    public void Initialize(string appKey, AttributionConfig config)
    {
        Calls.Add("Initialize " + appKey);
        Configs.Add(config);
        timeline.Add("attribution.Initialize");
    }

    /// <summary>
    /// The flag is written as "True" or "False", so a test looks for "SetGdprArea True".
    /// </summary>
    public void SetGdprArea(bool isGdprArea) => Calls.Add("SetGdprArea " + isGdprArea);

    public void TrackAdImpression(AdImpressionAttributes attributes) => Impressions.Add(attributes);

    public void TrackAdClick(AdClickAttributes attributes) => Clicks.Add(attributes);
}
