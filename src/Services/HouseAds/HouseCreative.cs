using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.UI;

namespace HouseEscape.Services.HouseAds;

/// <summary>One made-up game of ours that the house network advertises, with its pictures painted in code.</summary>
public sealed class HouseCreative
{
    internal HouseCreative(string title, string tagline, string networkName, Color primary, Color secondary, Picture icon, Picture art)
    {
        Title = title;
        Tagline = tagline;
        NetworkName = networkName;
        Primary = primary;
        Secondary = secondary;
        Icon = icon;
        Art = art;
    }

    public string Title { get; }

    public string Tagline { get; }

    /// <summary>The demand source that "paid" for the impression, as the mediation reports it.</summary>
    public string NetworkName { get; }

    public Color Primary { get; }

    public Color Secondary { get; }

    public Picture Icon { get; }

    /// <summary>A landscape for the full-screen formats.</summary>
    public Picture Art { get; }
}
