using HouseEscape.Engine;
using HouseEscape.Engine.Storage;
using HouseEscape.Game.Ads;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// The attribution SDK on the desktop: its start, impression and click reports go as JSON
/// lines to "attribution.jsonl" in the data folder (and to the collector, when set). Its own install
/// id lives in a file of its own, so clearing the game's preference store does not change it.
/// The app key is a secret and is written nowhere.
/// </summary>
public sealed class FileAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";
    public const string IdFileName = "attribution-id.txt";

    private readonly World world;
    private readonly JsonLinesWriter writer;
    private string? distinctId;

    public FileAttribution(World world, JsonLinesWriter writer)
        : this(world, writer, null)
    {
    }

    /// <param name="knownId">The id already read with <see cref="LoadOrCreateId"/>, so both agree even when it could not be stored.</param>
    internal FileAttribution(World world, JsonLinesWriter writer, string? knownId)
    {
        this.world = world;
        this.writer = writer;
        distinctId = knownId;
    }

    public string DistinctId => distinctId ??= LoadOrCreateId(world);

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The key is reduced to a yes or no; null and empty both give false.
    /// </summary>
    public void PreInitialize(string appKey) =>
        Write("preinit", l => l.Add("appKeySet", !string.IsNullOrEmpty(appKey)));

    public void Initialize(string appKey, AttributionConfig config)
    {
        // Set before the report is written, so it does not depend on any file succeeding.
        IsInitialized = true;
        Write("start", l => l
            .Add("appKeySet", !string.IsNullOrEmpty(appKey))
            .Add("logEnabled", config.LogEnabled)
            .Add("isGdprArea", config.IsGdprArea)
            .Add("debugMode", config.DebugMode)
            .Add("distinctId", DistinctId));
    }

    public void SetGdprArea(bool isGdprArea) => Write("gdpr_area", l => l.Add("isGdprArea", isGdprArea));

    /// <summary>
    /// A string attribute that is null still gets its member, written as JSON null.
    /// </summary>
    public void TrackAdImpression(AdImpressionAttributes attributes) =>
        Write("impression", l => l
            .Add("adNetworkPlatform", attributes.AdNetworkPlatform)
            .Add("mediationPlatform", attributes.MediationPlatform)
            .Add("adNetworkAppId", attributes.AdNetworkAppId)
            .Add("adNetworkAdId", attributes.AdNetworkAdId)
            .Add("adType", attributes.AdType)
            .Add("ecpm", attributes.Ecpm)
            .Add("currencyType", attributes.CurrencyType)
            .Add("isRenderSuccess", attributes.IsRenderSuccess));

    public void TrackAdClick(AdClickAttributes attributes) =>
        Write("click", l => l
            .Add("adNetworkPlatform", attributes.AdNetworkPlatform)
            .Add("adType", attributes.AdType)
            .Add("adNetworkAdId", attributes.AdNetworkAdId)
            .Add("mediationPlatform", attributes.MediationPlatform));

    /// <summary>
    /// For example, TrackAppLaunch(true) yields stream "attribution", the UTC time, report
    /// "first_launch" and then distinctId.
    /// </summary>
    private void Write(string report, Action<EventLine> fill)
    {
        using var line = new EventLine("attribution", world.Time.RealClock.GetUtcNow(), "report", report);
        // Must run before Finish, which closes the JSON object; nothing can be added after that.
        fill(line);
        writer.Append(line.Finish());
    }

    /// <summary>This install's id from the data folder, made and stored there on first use.</summary>
    internal static string LoadOrCreateId(World world)
    {
        var folder = world.DataFolder;
        var path = folder is null ? null : Path.Combine(folder, IdFileName);
        if (path is not null)
        {
            switch (AtomicFile.TryReadText(path, out var text, out var problem, maxBytes: 256))
            {
                case StoredFileStatus.Read when Guid.TryParse(text.Trim(), out var known):
                    return known.ToString("D");
                case StoredFileStatus.Read:
                    world.Log.Warning($"Attribution id file '{path}' holds no id; a new one is made.");
                    break;
                case StoredFileStatus.Damaged:
                    world.Log.Warning($"Cannot read the attribution id file '{path}' ({problem}); a new id is made.");
                    break;
            }
        }

        var id = Guid.NewGuid().ToString("D");
        if (path is not null)
        {
            try
            {
                AtomicFile.WriteText(path, id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"Cannot store the attribution id in '{path}' ({e.Message}); it lasts this run only.");
            }
        }

        return id;
    }
}
