using HouseEscape.Engine.Geometry;
using HouseEscape.Game.Ads;

namespace HouseEscape.Services.HouseAds;

/// <summary>A banner or medium rectangle: where it sits, whether the game shows it, what it holds.</summary>
public sealed class AdView
{
    internal AdView(AdFormat format, string adUnitId, AdViewPosition position, float width)
    {
        Format = format;
        AdUnitId = adUnitId;
        Position = position;
        Width = width;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public AdViewPosition Position { get; internal set; }

    /// <summary>Width in density-independent points (320 for a standard banner).</summary>
    public float Width { get; internal set; }

    public Color Background { get; internal set; } = Color.Clear;

    public bool Shown { get; internal set; }

    /// <summary>The creative loaded into the view, if a load succeeded.</summary>
    public HouseCreative? Creative { get; internal set; }

    /// <summary>The impression of the current creative has been paid.</summary>
    internal bool Paid { get; set; }

    internal int Generation { get; set; }

    internal double ShownSeconds { get; set; }

    internal AdInfo? Info { get; set; }
}
