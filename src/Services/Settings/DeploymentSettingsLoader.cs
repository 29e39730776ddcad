/*
 * Builds one DeploymentSettings from up to two JSON files, so a later file can replace single
 * values of an earlier one. Load takes each folder in turn: ReadObject parses the file into a node
 * tree and warns of unknown names, HasRightTypes tries the tree against the settings type, and
 * Merge lays it over what came before. The combined tree is then deserialized once, and Validate
 * repairs nulls and out-of-range values in place. Bad content ends in a log line and a fallback,
 * not in an exception to the caller. Nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

using HouseEscape.Services.Review;

namespace HouseEscape.Services.Settings;

/// <summary>Reads the deployment settings: the file beside the program, then the data folder's override.</summary>
public static class DeploymentSettingsLoader
{
    /// <summary>
    /// 262,144 bytes, handed to the file read as the limit for one settings file.
    /// </summary>
    private const int MaxBytes = 256 * 1024;

    /// <summary>
    /// Comments and trailing commas have to be allowed here, since the text is parsed into a
    /// document first and the settings reader sees only the nodes built from it.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The settings from "deployment.json" in <paramref name="programFolder"/>, overridden member by
    /// member by the one in <paramref name="dataFolder"/>. A missing file is skipped quietly; a bad
    /// one is a log line and is skipped as a whole; out-of-range values are a log line and their default.
    /// </summary>
    public static DeploymentSettings Load(string? programFolder, string? dataFolder, Log log)
    {
        var merged = new JsonObject();
        var sources = new List<string>();
        // Order decides precedence: the data folder comes last, so its members win over those
        // beside the program.
        foreach (var folder in new[] { programFolder, dataFolder })
        {
            if (string.IsNullOrEmpty(folder))
            {
                continue;
            }

            var path = Path.Combine(folder, DeploymentSettings.FileName);
            // Both checks run before the merge, so a rejected file leaves the tree as the other
            // file made it and is not listed as a source.
            if (ReadObject(path, log) is { } layer && HasRightTypes(path, layer, log))
            {
                Merge(merged, layer);
                sources.Add(path);
            }
        }

        DeploymentSettings settings;
        try
        {
            // Members absent from the tree keep the initial values of the settings class, so an
            // empty tree gives the defaults.
            settings = merged.Deserialize(DeploymentSettingsJson.Default.DeploymentSettings) ?? new DeploymentSettings();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A member of the wrong type: the message names it, never its value.
            log.Error($"Deployment settings: {e.Message} Using the defaults.");
            settings = new DeploymentSettings();
            // The values no longer come from the files, so Sources must not name them.
            sources.Clear();
        }

        // Runs on the defaults too, so the settings leave here checked whichever way they were
        // obtained.
        Validate(settings, log);
        settings.Sources = sources;
        log.Info(sources.Count == 0
            ? "Deployment settings: no settings file found; using the defaults."
            : $"Deployment settings read from {string.Join(", ", sources)}.");
        return settings;
    }

    /// <summary>
    /// Gives the file's root object, or null when there is nothing to merge. Only a missing file is
    /// silent; an unreadable file, invalid JSON or a root that is not an object logs an error
    /// first.
    /// </summary>
    private static JsonObject? ReadObject(string path, Log log)
    {
        var status = AtomicFile.TryReadText(path, out var text, out var problem, MaxBytes);
        if (status == StoredFileStatus.Missing)
        {
            return null;
        }

        if (status == StoredFileStatus.Damaged)
        {
            log.Error($"Deployment settings file '{path}' cannot be read ({problem}); it is ignored.");
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                var obj = (JsonObject)ToNode(document.RootElement, path, "", log);
                // Comes before the type check, so misspelt names are reported even for a file that
                // is then rejected.
                WarnUnknown(path, obj, DeploymentSettingsJson.Default.DeploymentSettings, "", log);
                return obj;
            }

            log.Error($"Deployment settings file '{path}' does not hold a JSON object; it is ignored.");
        }
        catch (JsonException e)
        {
            log.Error($"Deployment settings file '{path}' is not valid JSON ({e.Message}); it is ignored.");
        }

        return null;
    }

    // Names are matched as the reader matches them, without regard to case; a member given twice
    // is valid JSON, so the last one counts, as with most readers, and the first is named.
    private static JsonNode ToNode(JsonElement element, string path, string at, Log log)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // Ignoring case lets ContainsKey catch repeats spelt differently: {"adLogs": true,
                // "AdLogs": false} ends as the single member AdLogs, false. A repeated section is
                // replaced whole, not combined with the first.
                var obj = new JsonObject(new JsonNodeOptions { PropertyNameCaseInsensitive = true });
                foreach (var member in element.EnumerateObject())
                {
                    var name = at + member.Name;
                    if (obj.ContainsKey(member.Name))
                    {
                        log.Warning($"Deployment settings file '{path}' gives '{name}' more than once; the last one is used.");
                        obj.Remove(member.Name);
                    }

                    obj[member.Name] = ToNode(member.Value, path, name + ".", log);
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray())
                {
                    // Items get the array's own prefix without an index, so a warning from inside
                    // an array names the array but not the position.
                    array.Add(ToNode(item, path, at, log));
                }

                return array;
            default:
                // The clone outlives the JsonDocument, which ReadObject disposes before the tree
                // is used. A JSON null becomes a null node here, which is why Merge and Validate
                // allow for null.
                return JsonValue.Create(element.Clone())!;
        }
    }

    // A misspelt name would otherwise leave its setting at the default without a word.
    private static void WarnUnknown(string path, JsonObject layer, JsonTypeInfo type, string at, Log log)
    {
        // Compares against the JSON names in the generated metadata and goes down only where both
        // the value and the setting are objects, extending the prefix so that a nested name is
        // logged as "adUnits.banners". Unknown members stay in the tree; deserializing passes over
        // them.
        foreach (var (name, value) in layer)
        {
            JsonPropertyInfo? known = null;
            foreach (var p in type.Properties)
            {
                if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    known = p;
                    break;
                }
            }

            if (known is null)
            {
                log.Warning($"Deployment settings file '{path}' has '{at}{name}', which is not a setting the game knows; it is ignored.");
            }
            else if (value is JsonObject child && DeploymentSettingsJson.Default.GetTypeInfo(known.PropertyType) is { Kind: JsonTypeInfoKind.Object } childType)
            {
                WarnUnknown(path, child, childType, $"{at}{name}.", log);
            }
        }
    }

    // A member of the wrong type spoils its file alone; the message names the member, never its value.
    private static bool HasRightTypes(string path, JsonObject layer, Log log)
    {
        try
        {
            // The result is thrown away; only whether it can be made matters. Null passes for
            // strings and sections but fails for numbers and booleans.
            _ = layer.Deserialize(DeploymentSettingsJson.Default.DeploymentSettings);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log.Error($"Deployment settings file '{path}' has a value of the wrong type ({e.Message}); it is ignored.");
            return false;
        }
    }

    /// <summary>
    /// Combines sections member by member and replaces anything else, arrays included, whole. With
    /// {"adUnits": {"banner": "a", "mRec": "b"}} below and {"AdUnits": {"banner": "c"}} on top,
    /// banner becomes "c" and mRec stays "b". A null on top replaces the whole section, which
    /// Validate then fills with defaults.
    /// </summary>
    private static void Merge(JsonObject into, JsonObject layer)
    {
        foreach (var (key, value) in layer.ToArray())
        {
            // The root tree tells names apart by case, so the search has to ignore it; otherwise
            // "adUnits" and "AdUnits" would stand side by side.
            var existingKey = into.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
            if (value is JsonObject child && existingKey is not null && into[existingKey] is JsonObject target)
            {
                Merge(target, child);
                continue;
            }

            // The old spelling goes before the new one is set. The value is then cloned because a
            // node can have only one parent and this one still belongs to its layer.
            if (existingKey is not null)
            {
                into.Remove(existingKey);
            }

            into[key] = value?.DeepClone();
        }
    }

    /// <summary>
    /// Changes the settings in place. Sections come first, since the later checks read their
    /// members, and each fallback is taken from a freshly made settings object.
    /// </summary>
    private static void Validate(DeploymentSettings s, Log log)
    {
        s.AdUnits ??= new AdUnitSettings();
        s.HouseAds ??= new HouseAdSettings();
        s.InAppReview ??= new InAppReviewSettings();
        var defaults = new DeploymentSettings();
        // Only null is replaced here; an empty string stays as given.
        s.MaxSdkKey ??= defaults.MaxSdkKey;
        s.SolarEngineAppKey ??= defaults.SolarEngineAppKey;
        s.AnalyticsDependencyStatus ??= defaults.AnalyticsDependencyStatus;
        s.ConsentGeography ??= defaults.ConsentGeography;
        s.AnalyticsCollectorToken = s.AnalyticsCollectorToken?.Trim() ?? "";
        s.RemoteConfigUrl = CheckUrl(s.RemoteConfigUrl, "remoteConfigUrl", log);
        s.AnalyticsCollectorUrl = CheckUrl(s.AnalyticsCollectorUrl, "analyticsCollectorUrl", log);
        // Written as a negated range so that NaN, for which both comparisons are false, also gets
        // the default.
        if (!(s.RemoteConfigTimeoutSeconds > 0 && s.RemoteConfigTimeoutSeconds <= 600))
        {
            log.Warning($"Deployment settings: remoteConfigTimeoutSeconds must be above 0 and at most 600; using {defaults.RemoteConfigTimeoutSeconds}.");
            s.RemoteConfigTimeoutSeconds = defaults.RemoteConfigTimeoutSeconds;
        }

        var units = s.AdUnits;
        var unitDefaults = new AdUnitSettings();
        units.AppOpen = NonEmpty(units.AppOpen, unitDefaults.AppOpen, "adUnits.appOpen", log);
        units.Banner = NonEmpty(units.Banner, unitDefaults.Banner, "adUnits.banner", log);
        units.MRec = NonEmpty(units.MRec, unitDefaults.MRec, "adUnits.mRec", log);
        units.Interstitial = NonEmpty(units.Interstitial, unitDefaults.Interstitial, "adUnits.interstitial", log);
        units.Rewarded = NonEmpty(units.Rewarded, unitDefaults.Rewarded, "adUnits.rewarded", log);

        var h = s.HouseAds;
        var hd = new HouseAdSettings();
        h.FillRate = Share(h.FillRate, hd.FillRate, "houseAds.fillRate", log);
        h.LoadFailureRate = Share(h.LoadFailureRate, hd.LoadFailureRate, "houseAds.loadFailureRate", log);
        h.DisplayFailureRate = Share(h.DisplayFailureRate, hd.DisplayFailureRate, "houseAds.displayFailureRate", log);
        h.MinLoadLatencySeconds = Seconds(h.MinLoadLatencySeconds, hd.MinLoadLatencySeconds, "houseAds.minLoadLatencySeconds", log);
        h.MaxLoadLatencySeconds = Seconds(h.MaxLoadLatencySeconds, hd.MaxLoadLatencySeconds, "houseAds.maxLoadLatencySeconds", log);
        // Compared after each has passed its own range check. A minimum of 5 with a maximum of 2
        // gives 5 for both; a minimum set alone above the default maximum ends the same way.
        if (h.MaxLoadLatencySeconds < h.MinLoadLatencySeconds)
        {
            log.Warning("Deployment settings: houseAds.maxLoadLatencySeconds is below the minimum; using the minimum for both.");
            h.MaxLoadLatencySeconds = h.MinLoadLatencySeconds;
        }

        h.InitDelaySeconds = Seconds(h.InitDelaySeconds, hd.InitDelaySeconds, "houseAds.initDelaySeconds", log);
        h.RewardedSeconds = Seconds(h.RewardedSeconds, hd.RewardedSeconds, "houseAds.rewardedSeconds", log);
        h.CloseDelaySeconds = Seconds(h.CloseDelaySeconds, hd.CloseDelaySeconds, "houseAds.closeDelaySeconds", log);
        h.ViewRefreshSeconds = Seconds(h.ViewRefreshSeconds, hd.ViewRefreshSeconds, "houseAds.viewRefreshSeconds", log);

        var r = s.InAppReview;
        var rd = new InAppReviewSettings();
        // Zero is accepted and means that no sheet is shown.
        if (r.SheetsPerPeriod < 0)
        {
            log.Warning($"Deployment settings: inAppReview.sheetsPerPeriod must be 0 or more; using {rd.SheetsPerPeriod}.");
            r.SheetsPerPeriod = rd.SheetsPerPeriod;
        }

        // The review service passes this to TimeSpan.FromDays and subtracts it from the current
        // time; the limit of about ten years keeps both in range.
        if (!(r.PeriodDays >= 0 && r.PeriodDays <= 3650))
        {
            log.Warning($"Deployment settings: inAppReview.periodDays must be from 0 to 3650; using {rd.PeriodDays}.");
            r.PeriodDays = rd.PeriodDays;
        }
    }

    /// <summary>
    /// Blank is a valid choice and returns empty without a warning. An accepted address comes back
    /// in Uri's normalized form, so it can differ from the file's text, for example by a slash
    /// added after a bare host.
    /// </summary>
    private static string CheckUrl(string? url, string name, Log log)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return "";
        }

        if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return uri.ToString();
        }

        log.Warning($"Deployment settings: {name} is not an http or https address; it is left unset.");
        return "";
    }

    /// <summary>
    /// Text of only spaces counts as empty; other text is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string? value, string fallback, string name, Log log)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            return value;
        }

        log.Warning($"Deployment settings: {name} is empty; using the default.");
        return fallback;
    }

    /// <summary>
    /// Both ends are allowed. A value outside is not clamped: 1.5 gives the fallback, not 1. NaN
    /// fails the pattern as well.
    /// </summary>
    private static double Share(double value, double fallback, string name, Log log)
    {
        if (value is >= 0 and <= 1)
        {
            return value;
        }

        log.Warning($"Deployment settings: {name} must be between 0 and 1; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>
    /// Accepts zero up to one day, both included; -1 or 86401 gives the fallback. The invariant
    /// culture keeps a decimal point in the logged number on every system.
    /// </summary>
    private static double Seconds(double value, double fallback, string name, Log log)
    {
        if (double.IsFinite(value) && value >= 0 && value <= 86400)
        {
            return value;
        }

        log.Warning($"Deployment settings: {name} must be a number of seconds from 0 to 86400; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
