using HouseEscape.Engine.Storage;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The stored values that belong to the install rather than to a game: the bought "Remove Ads"
/// and the user id and launch flag the attribution reports rely on. Wiping a game keeps them.
/// </summary>
public sealed class InstallKeys
{
    private readonly List<(string Key, int? Int, string? Text)> values = new();

    private InstallKeys()
    {
    }

    /// <summary>Reads the install's values that are present.</summary>
    public static InstallKeys Capture(PreferenceStore prefs)
    {
        var kept = new InstallKeys();
        kept.values.Add((AdsManager.RemoveAdsKey, prefs.HasKey(AdsManager.RemoveAdsKey) ? prefs.GetInt(AdsManager.RemoveAdsKey) : null, null));
        kept.values.Add((AdsManager.UniqueUserIdKey, null, prefs.HasKey(AdsManager.UniqueUserIdKey) ? prefs.GetString(AdsManager.UniqueUserIdKey) : null));
        kept.values.Add((AdsManager.AppLaunchedKey, prefs.HasKey(AdsManager.AppLaunchedKey) ? prefs.GetInt(AdsManager.AppLaunchedKey) : null, null));
        return kept;
    }

    /// <summary>Writes the captured values back.</summary>
    public void Restore(PreferenceStore prefs)
    {
        foreach (var (key, i, text) in values)
        {
            if (i is { } n)
            {
                prefs.SetInt(key, n);
            }
            else if (text is not null)
            {
                prefs.SetString(key, text);
            }
        }
    }
}
