using System.Globalization;

namespace HouseEscape.Game.Ads;

/// <summary>What the mediation network tells about one ad: its unit, format text, network and revenue (USD).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"[AdInfo adUnitIdentifier: {AdUnitIdentifier}, adFormat: {AdFormat}, networkName: {NetworkName}, placement: {Placement}, revenue: {Revenue}]");
}
