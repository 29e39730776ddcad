using System.Diagnostics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Scenes;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

/// <summary>The real game, headless on the fake clock, with the desktop's outside services registered.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(string dataFolder, DeploymentSettings settings)
    {
        Host = new HeadlessHost(dataFolder);
        Services = DesktopServices.Register(Host.World, settings);
        GameScenes.RegisterAll(Host.World);
        Host.World.Scenes.LoadNow(0);
    }

    public HeadlessHost Host { get; }

    public DesktopServices Services { get; }

    public AdsManager Ads => AdsManager.Of(Host.World) ?? throw new InvalidOperationException("no AdsManager");

    /// <summary>Frames until <paramref name="condition"/> holds; real network answers get real time to arrive.</summary>
    public bool RunUntil(Func<bool> condition, double wallSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds)
            {
                return false;
            }

            Host.RunFrame();
            Thread.Sleep(1);
        }

        return true;
    }

    public string Log => string.Join("\n", Host.World.MemoryLog.Messages);

    public void Dispose()
    {
        Services.Dispose();
        Host.Dispose();
    }
}
