using HouseEscape.Desktop.Demo;
using HouseEscape.Desktop.Journal;
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.Services;
using HouseEscape.Services.Network;
using HouseEscape.Game.Audio;

namespace HouseEscape.Desktop;

/// <summary>Puts the game's scenes into a world and picks what plays it under --autoplay.</summary>
public static class GameSetup
{
    /// <summary>Registers the game's scenes; build index 0 is the one that opens.</summary>
    public static void RegisterScenes(World world) => GameScenes.RegisterAll(world);

    /// <summary>The bot that plays the game under --autoplay.</summary>
    public static IFrameDriver CreateAutoplay(World world) => new AutoplayBot();

    /// <summary>Starts the services' work that needs no world, so it runs while the window opens.</summary>
    public static ServiceStartup BeginServices(HostOptions options) =>
        ServiceStartup.Begin(AppContext.BaseDirectory, options.DataDirectory, TimeProvider.System, withSettings: !options.Demo);

    /// <summary>
    /// Puts the desktop's stand-ins for the outside services into the world, before any scene is
    /// built; from what <paramref name="startup"/> prepared, when given.
    /// </summary>
    public static void RegisterServices(World world, HostOptions options, ServiceStartup? startup = null)
    {
        OsNetworkReachability.RegisterIn(world, options.Offline, startup, live => SessionJournal.Pin(world, live));
        world.Services.Register<INetworkSettingsOpener>(new SystemNetworkSettings());
        SessionJournal.AddSeams(world);
        // Only a person's window shows them the folder; headless runs just say the path.
        world.Services.Register<IProblemReports>(new ProblemReports(world, options.Headless ? null : ProblemReports.SystemFolderOpener()));
        if (options.Demo)
        {
            return;
        }

        if (!options.Headless)
        {
            // Headless runs (tests, bots) record links; only a person's window opens a browser.
            world.App.UrlOpener ??= new DesktopUrlOpener(world.Log);
        }

        if (startup is null)
        {
            DesktopServices.Register(world, AppContext.BaseDirectory, new JournalPins(world));
        }
        else
        {
            DesktopServices.Register(world, startup, new JournalPins(world));
        }
    }

    /// <summary>Registers the services and opens the scenes the options ask for; returns the driver, if any.</summary>
    public static IFrameDriver? Start(World world, HostOptions options, ServiceStartup? startup = null)
    {
        RegisterServices(world, options, startup);
        if (world.Audio.Backend.IsAvailable && !options.Demo)
        {
            // Made aside before any scene plays them; with no device nobody hears them, so they are never made.
            var preparing = SoundBank.PrepareAll();
            if (world.Audio.Backend is SoftwareMixer)
            {
                // The mix runs on the game's own thread: made first, no frame stops to make a clip.
                preparing.GetAwaiter().GetResult();
            }
        }

        if (options.Demo)
        {
            world.Scenes.Register(0, DemoRoom.SceneName, DemoRoom.Build);
        }
        else
        {
            RegisterScenes(world);
        }

        if (world.Scenes.SceneCount == 0)
        {
            world.Log.Error("No scenes are registered; nothing to show.");
            return null;
        }

        var opening = options.Demo ? 0 : options.Scene;
        if (opening >= world.Scenes.SceneCount)
        {
            world.Log.Error($"Scene {opening} is not in the build; opening scene 0.");
            opening = 0;
        }

        try
        {
            world.Scenes.LoadNow(opening);
        }
        catch (ArgumentOutOfRangeException e)
        {
            world.Log.Error($"The opening scene could not be loaded: {e.Message}");
            return null;
        }

        if (!options.Autoplay)
        {
            return options.Ads.Count > 0 && !options.Demo ? new AdShowcase(options.Ads) : null;
        }

        return options.Demo ? new DemoAutoplay() : CreateAutoplay(world);
    }
}
