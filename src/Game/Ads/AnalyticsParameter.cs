namespace HouseEscape.Game.Ads;

/// <summary>One named parameter of an analytics event: a text or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? StringValue, double? DoubleValue)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value, null);

    public static AnalyticsParameter Of(string name, double value) => new(name, null, value);
}
