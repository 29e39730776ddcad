namespace HouseEscape.Game.Ads;

/// <summary>The analytics platform's handle of the running app.</summary>
public sealed record AnalyticsApp(string Name);
