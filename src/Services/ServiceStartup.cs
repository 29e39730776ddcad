using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Services.Network;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services;

/// <summary>
/// The services' start-up work that needs no world: reading the deployment settings and the
/// network interfaces. Begun on worker threads before the window opens, it overlaps the window's
/// own start-up instead of following it; the world takes the results when it registers the
/// services, and its log gets the settings' lines then, in the order they were written.
/// </summary>
public sealed class ServiceStartup
{
    private readonly string? programFolder;
    private readonly string? dataFolder;
    private readonly Task<(DeploymentSettings Settings, IReadOnlyList<LogEntry> Lines)>? settings;
    private Task<OsNetworkReachability>? reachability;

    private ServiceStartup(string? programFolder, string? dataFolder, TimeProvider wallClock, bool withSettings)
    {
        this.programFolder = programFolder;
        this.dataFolder = dataFolder;
        reachability = Task.Run(() => new OsNetworkReachability(wallClock));
        if (withSettings)
        {
            settings = Task.Run(() =>
            {
                var log = new Log();
                var lines = new MemoryLogSink();
                log.AddSink(lines);
                var read = DeploymentSettingsLoader.Load(programFolder, dataFolder, log);
                return (read, lines.Entries);
            });
        }
    }

    /// <param name="programFolder">Where the shipped deployment settings are.</param>
    /// <param name="dataFolder">The data folder the world will have (its settings override the shipped ones).</param>
    /// <param name="wallClock">The clock the network reader polls on: the world's <see cref="WorldOptions.WallClock"/>.</param>
    /// <param name="withSettings">False when only the network reader is wanted (the demo room has no services).</param>
    public static ServiceStartup Begin(string? programFolder, string? dataFolder, TimeProvider wallClock, bool withSettings = true) =>
        new(programFolder, dataFolder, wallClock, withSettings);

    /// <summary>The reader, made aside; the caller owns it. A second call makes none.</summary>
    internal OsNetworkReachability? TakeReachability()
    {
        var task = Interlocked.Exchange(ref reachability, null);
        return task?.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The settings read aside, their lines written to <paramref name="world"/>'s log; read now
    /// when they were not read aside for this world's data folder.
    /// </summary>
    internal DeploymentSettings TakeSettings(World world)
    {
        if (settings is null || !string.Equals(dataFolder, world.DataFolder, StringComparison.Ordinal))
        {
            return DeploymentSettingsLoader.Load(programFolder, world.DataFolder, world.Log);
        }

        var (read, lines) = settings.GetAwaiter().GetResult();
        foreach (var line in lines)
        {
            world.Log.Write(line.Level, line.Message);
        }

        return read;
    }
}
