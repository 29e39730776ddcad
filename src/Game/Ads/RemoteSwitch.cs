using System.Globalization;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Game.Ads;

/// <summary>
/// One remote value the ad service reads: the field holding its key name, the field it sets and
/// the label of its log line. <see cref="All"/> is the table, in the order the values are read.
/// </summary>
internal sealed class RemoteSwitch
{
    /// <summary>The six remote values. The master switch comes first and is skipped while ads are removed.</summary>
    public static readonly IReadOnlyList<RemoteSwitch> All =
    [
        Flag("isAdsStatus", static a => a.AdsStatus, static (a, v) => a.isAdsStatus = v, isMasterSwitch: true),
        Flag("isResetTimerAd", static a => a.ResetTimerAd, static (a, v) => a.isResetTimerAd = v),
        Flag("isGameSwitch", static a => a.GameSwitch, static (a, v) => a.isGameSwitch = v),
        Seconds("adsDelayTime", static a => a.AdsDelay, AdsManager.MinRemoteDelaySeconds, static a => a.adsDelayTime, static (a, v) => a.adsDelayTime = v),
        Seconds("timerAdMM", static a => a.TimerAdMM, AdsManager.MinRemoteTimerSeconds, static a => a.timerAdMM, static (a, v) => a.timerAdMM = v),
        Seconds("timerAdGP", static a => a.TimerAdGP, AdsManager.MinRemoteTimerSeconds, static a => a.timerAdGP, static (a, v) => a.timerAdGP = v),
    ];

    private readonly Func<AdsManager, string> keyName;
    private readonly Action<AdsManager, RemoteConfigValue, Log> apply;

    private RemoteSwitch(string label, bool isMasterSwitch, Func<AdsManager, string> keyName, Action<AdsManager, RemoteConfigValue, Log> apply)
    {
        Label = label;
        IsMasterSwitch = isMasterSwitch;
        this.keyName = keyName;
        this.apply = apply;
    }

    public string Label { get; }

    public bool IsMasterSwitch { get; }

    /// <summary>Whether a delivered key belongs to this value: its key name contains it, as the scene's names are matched.</summary>
    public bool Matches(AdsManager ads, string key) => keyName(ads).Contains(key, StringComparison.Ordinal);

    public void Apply(AdsManager ads, RemoteConfigValue value, Log log) => apply(ads, value, log);

    private static RemoteSwitch Flag(string label, Func<AdsManager, string> keyName, Action<AdsManager, bool> set, bool isMasterSwitch = false) =>
        new(label, isMasterSwitch, keyName, (ads, value, log) =>
        {
            var on = value.BooleanValue;
            set(ads, on);
            log.Error(label + AdsManager.BoolText(on));
        });

    // One bad number from the server must not make the game unplayable: a countdown of 0 would
    // show an interstitial after every close. Out of range is refused and the value in force kept.
    private static RemoteSwitch Seconds(string label, Func<AdsManager, string> keyName, long min, Func<AdsManager, float> get, Action<AdsManager, float> set) =>
        new(label, false, keyName, (ads, value, log) =>
        {
            var seconds = value.LongValue;
            if (seconds < min || seconds > AdsManager.MaxRemoteSeconds)
            {
                log.Warning($"Remote value {label} {seconds.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {AdsManager.MaxRemoteSeconds.ToString(CultureInfo.InvariantCulture)} s; keeping {AdsManager.NumberText(get(ads))}.");
                return;
            }

            float taken = seconds;
            set(ads, taken);
            log.Error(label + AdsManager.NumberText(taken));
        });
}
