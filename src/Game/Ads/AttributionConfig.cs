namespace HouseEscape.Game.Ads;

/// <summary>The attribution SDK's start-up settings the game sets; everything else is the SDK's default.</summary>
public sealed record AttributionConfig(bool LogEnabled, bool IsGdprArea, bool DebugMode = false);
