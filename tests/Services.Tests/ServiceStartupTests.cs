/*
 * Checks that settings read by ServiceStartup.Begin, before any World exists, are taken over by
 * DesktopServices.Register when the world uses the same data folder, and read anew when it uses
 * another. Log lines from the early read have no log to go to yet, so they reach the world's log
 * during registration.
 */
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Platform;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Services.Network;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

public sealed class ServiceStartupTests : IDisposable
{
    private readonly TempFolder program = new();
    private readonly TempFolder data = new();

    public void Dispose()
    {
        program.Dispose();
        data.Dispose();
    }

    [Fact]
    public void SettingsReadBeforeTheWorldExistsAreItsSettingsAndTheirLinesReachItsLog()
    {
        // A fillRate of 7 lies outside 0 to 1, so it must be replaced by the default with a
        // warning, while the valid banner in the same file is kept.
        File.WriteAllText(program.File(DeploymentSettings.FileName), """{ "adUnits": { "banner": "1111111111111111" }, "houseAds": { "fillRate": 7 } }""");
        var startup = ServiceStartup.Begin(program.Path, data.Path, TimeProvider.System);

        using var world = new World(new WorldOptions { DataFolder = data.Path });
        var lines = new MemoryLogSink();
        // The sink is added before the two registrations, so that it receives the lines they pass
        // on.
        world.Log.AddSink(lines);
        OsNetworkReachability.RegisterIn(world, forcedOffline: true, startup);
        var services = DesktopServices.Register(world, startup);

        Assert.Equal("1111111111111111", services.Settings.AdUnits.Banner);
        Assert.Equal("1111111111111111", world.Services.Find<AdsSettings>()!.BannerAdUnitId);
        Assert.Equal(new HouseAdSettings().FillRate, services.Settings.HouseAds.FillRate);
        var messages = lines.Messages.ToList();
        var warning = messages.FindIndex(m => m.Contains("houseAds.fillRate must be between 0 and 1", StringComparison.Ordinal));
        var read = messages.FindIndex(m => m.StartsWith("Deployment settings read from", StringComparison.Ordinal));
        var registered = messages.FindIndex(m => m.StartsWith("Outside services:", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing message. A warning index of at least 0 and strictly
        // rising indexes therefore prove that all three are present and in order.
        Assert.True(warning >= 0 && warning < read && read < registered, string.Join(" | ", messages));

        var reachability = world.Services.Find<INetworkReachabilitySource>();
        Assert.Equal(NetworkReachability.NotReachable, reachability!.Reachability);
        world.Shutdown();
    }

    [Fact]
    public void AWorldWithAnotherDataFolderReadsItsOwnSettings()
    {
        var startup = ServiceStartup.Begin(program.Path, data.Path, TimeProvider.System);
        using var other = new TempFolder();
        // Only this folder holds a settings file, so the banner below cannot come from the earlier
        // Begin.
        File.WriteAllText(other.File(DeploymentSettings.FileName), """{ "adUnits": { "banner": "2222222222222222" } }""");

        using var world = new World(new WorldOptions { DataFolder = other.Path });
        var services = DesktopServices.Register(world, startup);

        Assert.Equal("2222222222222222", services.Settings.AdUnits.Banner);
        world.Shutdown();
    }
}
