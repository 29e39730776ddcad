/*
 * Builds single JSON event lines for tests, where the offset ends the "_id", so equal offsets from
 * one method give equal ids and different offsets give distinct ones.
 */
namespace HouseEscape.ConfigServer.Tests;

/// <summary>Lines as the game writes them, with the "_id" the client adds when posting.</summary>
internal static class Lines
{
    public const string Install = "92be3e46-0884-4253-8b84-35c6a526b4bc";

    /// <summary>
    /// The value is formatted with the invariant culture, since a decimal comma would break the
    /// JSON: 0.0005 must stay 0.0005.
    /// </summary>
    public static string Impression(long offset, string format = "BANNER", string unit = "2aabfe228f219e9c", double value = 0.0005, string day = "2026-01-01") =>
        $$"""{"stream":"analytics","time":"{{day}}T20:00:05.0333336Z","event":"ad_impression","parameters":{"ad_platform":"AppLovin","ad_source":"House Ads Direct","ad_unit_name":"{{unit}}","ad_format":"{{format}}","value":{{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"currency":"USD","user_id":"{{Install}}"},"_id":"analytics:{{Install}}:{{offset}}"}""";

    public static string Start(long offset, string day = "2026-01-01") =>
        $$"""{"stream":"attribution","time":"{{day}}T20:00:00.01Z","report":"start","appKeySet":true,"distinctId":"4f3e7d1a","_id":"attribution:4f3e7d1a:{{offset}}"}""";

    /// <summary>
    /// The flag is spelled out because bool.ToString gives "True", which is not valid JSON.
    /// </summary>
    public static string Rendered(long offset, bool rendered, string day = "2026-01-01") =>
        $$"""{"stream":"attribution","time":"{{day}}T20:00:05Z","report":"impression","adNetworkPlatform":"House Ads Direct","adNetworkAdId":"2aabfe228f219e9c","adType":5,"ecpm":0.5,"isRenderSuccess":{{(rendered ? "true" : "false")}},"_id":"attribution:4f3e7d1a:{{offset}}"}""";
}
