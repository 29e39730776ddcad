using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.Ads;

/// <summary>A headless world with the scripted services and the boot scene's ad service.</summary>
public sealed class AdsFixture : IDisposable
{
    public AdsFixture(string? dataFolder = null, bool registerServices = true)
    {
        Host = new HeadlessHost(dataFolder);
        // A returning player: the first-start screens would hold the boot scene.
        World.State.Add(new PlayerSettings { NoticeSeen = true, BrightnessCalibrated = true });
        if (registerServices)
        {
            Services.RegisterIn(World);
        }
    }

    public HeadlessHost Host { get; }

    public AdServices Services { get; } = new();

    public FakeAdMediation Mediation => Services.Mediation;

    public FakeRemoteConfig Remote => Services.RemoteConfig;

    public World World => Host.World;

    public AdsManager Ads { get; private set; } = null!;

    public List<string> Lines => World.MemoryLog.Messages.ToList();

    public List<string> Errors => World.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Builds the ad service; <paramref name="configure"/> sets scene values before its creation.</summary>
    public AdsManager Build(Action<AdsManager>? configure = null)
    {
        World.Scenes.BuildAdditive("boot", scene =>
        {
            Ads = BootScene.BuildAdsManager(scene);
            configure?.Invoke(Ads);
        });
        return Ads;
    }

    /// <summary>Builds the service and runs until the ad network has initialised (or 2 s went by).</summary>
    public AdsManager Start(Action<AdsManager>? configure = null)
    {
        Build(configure);
        Host.RunUntil(() => AdsManager.isAdsInitializeReady, 120);
        return Ads;
    }

    public void ClearLog() => World.MemoryLog.Clear();

    public void Dispose() => Host.Dispose();
}
