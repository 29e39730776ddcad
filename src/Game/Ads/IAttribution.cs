namespace HouseEscape.Game.Ads;

/// <summary>The attribution and ad-analytics SDK.</summary>
public interface IAttribution
{
    /// <summary>The SDK's own id of this install.</summary>
    string DistinctId { get; }

    void PreInitialize(string appKey);

    void Initialize(string appKey, AttributionConfig config);

    void SetGdprArea(bool isGdprArea);

    void TrackAdImpression(AdImpressionAttributes attributes);

    void TrackAdClick(AdClickAttributes attributes);
}
