/*
 * Compares the default values kept with the game's sources with those kept for the configuration
 * server, so a change to one must be made in the other. It also holds lower limits for the ad
 * timing.
 */
using System.Text.Json;

namespace HouseEscape.Services.Tests;

public sealed class ShippedRemoteValuesTests
{
    private static Dictionary<string, JsonElement> Read(params string[] path)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one with the solution file. Past the root,
        // dir becomes null and the assertion below fails.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "HouseEscape.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var json = File.ReadAllText(Path.Combine([dir.FullName, .. path]));
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;
    }

    [Fact]
    public void TheGameAndTheServerShipTheSameCadenceWithInterstitialsAMinuteApartAtLeast()
    {
        var embedded = Read("src", "Services", "RemoteConfig", "remote-defaults.json");
        var served = Read("tools", "ConfigServer", "values.json");

        // Keys are sorted first, so their order in the files is free. Values are compared as text,
        // so 60 and 60.0 would count as different.
        Assert.Equal(embedded.Keys.Order(), served.Keys.Order());
        Assert.All(embedded, kv => Assert.Equal(kv.Value.ToString(), served[kv.Key].ToString()));

        Assert.False(embedded["GameSwitch"].GetBoolean());
        Assert.True(embedded["AdsDelay"].GetInt64() >= 60);
        Assert.True(embedded["timerAdGP"].GetInt64() >= 180);
    }
}
