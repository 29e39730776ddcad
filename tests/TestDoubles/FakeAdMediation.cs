/*
 * Plays the ad network for tests by raising the same per-format events a real one would,
 * synchronously and inside the call that causes them. Full-screen formats go from Load through the
 * ready set to Show and FinishShow, while banner and MRec go through the view methods and are only
 * tracked as visible or hidden. Each step updates the fake's state before raising its event, so a
 * handler may call straight back in. Calls are recorded in lists, and the main ones also on the
 * timeline.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>
/// A scripted ad network. Loads fill (or fail) at once unless <see cref="HoldLoads"/> is set;
/// a full-screen show stays up until the test ends it with <see cref="FinishShow"/>.
/// </summary>
public sealed class FakeAdMediation : IAdMediation
{
    /// <summary>
    /// Holds an entry for each defined format from construction on, so lookups need no check.
    /// </summary>
    private readonly Dictionary<AdFormat, AdFormatEvents> events = new();
    /// <summary>
    /// Keyed by format alone: the ad unit id plays no part in whether an ad is ready.
    /// </summary>
    private readonly HashSet<AdFormat> ready = new();
    private readonly List<(AdFormat Format, string AdUnitId)> pendingLoads = new();
    private readonly Timeline timeline;

    public FakeAdMediation(Timeline? timeline = null)
    {
        this.timeline = timeline ?? new Timeline();
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            events[format] = new AdFormatEvents(format);
        }
    }

    public event Action? SdkInitialized;

    public Timeline Timeline => timeline;

    /// <summary>Whether loads fill; false makes every load fail with no fill.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Report initialisation as soon as it is asked for; false is a network that never answers.</summary>
    public bool Initializes { get; set; } = true;

    /// <summary>Keep loads pending until <see cref="CompleteLoads"/>.</summary>
    public bool HoldLoads { get; set; }

    /// <summary>Fail the next full-screen show with a display failure.</summary>
    public bool FailNextDisplay { get; set; }

    public double Revenue { get; set; } = 0.0125;

    public string NetworkName { get; set; } = "HouseAds";

    public ConsentGeography ConsentFlowUserGeography { get; set; } = ConsentGeography.Unknown;

    /// <summary>
    /// An event without handlers is null, which counts as 0; a test can use this to see whether
    /// handlers were removed.
    /// </summary>
    public int SdkInitializedHandlerCount => SdkInitialized?.GetInvocationList().Length ?? 0;

    public int InitializeCalls { get; private set; }

    public string? UserId { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdFormat? Showing { get; private set; }

    public string? ShowingPlacement { get; private set; }

    /// <summary>
    /// Kept from Show because FinishShow takes no id but must report the same unit in its events.
    /// </summary>
    private string showingUnit = "";

    public List<(AdFormat Format, string AdUnitId)> Loads { get; } = new();

    public List<(AdFormat Format, string? Placement)> Shows { get; } = new();

    /// <summary>
    /// A missing key means no view exists; false means one was created but is hidden.
    /// </summary>
    public Dictionary<AdFormat, bool> ViewVisible { get; } = new();

    public List<string> ViewCalls { get; } = new();

    public int DebuggerOpened { get; private set; }

    public AdFormatEvents Events(AdFormat format) => events[format];

    public void Initialize()
    {
        InitializeCalls++;
        timeline.Add("mediation.Initialize");
        if (Initializes)
        {
            ReportInitialized();
        }
    }

    /// <summary>Raises the initialised event, as a slow network finally does.</summary>
    public void ReportInitialized() => SdkInitialized?.Invoke();

    public void SetUserId(string userId)
    {
        UserId = userId;
        timeline.Add("mediation.SetUserId");
    }

    public void SetMuted(bool muted) => Muted = muted;

    public void Load(AdFormat format, string adUnitId)
    {
        // Recorded before the hold check, so LoadCount includes loads that are still pending.
        Loads.Add((format, adUnitId));
        timeline.Add("mediation.Load " + format);
        if (HoldLoads)
        {
            pendingLoads.Add((format, adUnitId));
            return;
        }

        Deliver(format, adUnitId);
    }

    /// <summary>Answers the loads held so far.</summary>
    public void CompleteLoads()
    {
        // Copied and cleared before delivery because a handler may call Load again. With HoldLoads
        // still set, that load joins the emptied list and waits for the next CompleteLoads instead
        // of changing the list being walked.
        var loads = pendingLoads.ToArray();
        pendingLoads.Clear();
        foreach (var (format, id) in loads)
        {
            Deliver(format, id);
        }
    }

    public int LoadCount(AdFormat format) => Loads.Count(l => l.Format == format);

    public bool IsReady(AdFormat format, string adUnitId) => ready.Contains(format);

    /// <summary>Makes a format ready without a load, as if it had loaded earlier.</summary>
    public void SetReady(AdFormat format, bool isReady = true)
    {
        if (isReady)
        {
            ready.Add(format);
        }
        else
        {
            ready.Remove(format);
        }
    }

    /// <summary>
    /// The checks run in a fixed order: not ready, another ad showing, then the scripted failure.
    /// The first two refusals leave FailNextDisplay set for a later show, and being refused because
    /// another ad is up also leaves the format ready.
    /// </summary>
    public void Show(AdFormat format, string adUnitId, string? placement)
    {
        Shows.Add((format, placement));
        timeline.Add("mediation.Show " + format);
        var info = Info(format, adUnitId, placement ?? "");
        if (!ready.Contains(format))
        {
            events[format].RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "not ready"), info);
            return;
        }

        if (Showing is not null)
        {
            events[format].RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "another ad is up"), info);
            return;
        }

        // A show uses up the loaded ad even when the display then fails, so the format needs a new
        // load before it can show again.
        ready.Remove(format);
        if (FailNextDisplay)
        {
            FailNextDisplay = false;
            events[format].RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.AdDisplayFailed, "display failed"), info);
            return;
        }

        // Set before the events, so a handler of the displayed event already sees this ad as
        // showing.
        Showing = format;
        ShowingPlacement = placement;
        showingUnit = adUnitId;
        events[format].RaiseDisplayed(adUnitId, info);
        events[format].RaiseRevenuePaid(adUnitId, info);
    }

    /// <summary>Closes the full-screen ad on screen; a rewarded ad watched to the end pays its reward first.</summary>
    public void FinishShow(bool earned = true)
    {
        // With nothing on screen the call does nothing and raises no events.
        if (Showing is not { } format)
        {
            return;
        }

        // The id and info are taken first and the showing state cleared before any event, so a
        // reward or hidden handler can show the next ad without being refused as already showing.
        var id = showingUnit;
        var info = Info(format, id, ShowingPlacement ?? "");
        Showing = null;
        ShowingPlacement = null;
        if (format == AdFormat.Rewarded && earned)
        {
            events[format].RaiseReceivedReward(id, new AdReward("coins", 1), info);
        }

        events[format].RaiseHidden(id, info);
    }

    /// <summary>
    /// Uses a made-up unit id such as "unit-Banner", whatever id was loaded, and needs no ad to be
    /// showing.
    /// </summary>
    public void Click(AdFormat format) => events[format].RaiseClicked("unit-" + format, Info(format, "unit-" + format, ""));

    /// <summary>
    /// A view starts hidden and loads at once, even with HoldLoads set, and the load is not added
    /// to Loads. Visibility is set before delivery so that a loaded handler calling ShowView is not
    /// overwritten.
    /// </summary>
    public void CreateView(AdFormat format, string adUnitId, AdViewPosition position)
    {
        ViewCalls.Add($"create {format} {position}");
        ViewVisible[format] = false;
        Deliver(format, adUnitId);
    }

    public void SetViewWidth(AdFormat format, string adUnitId, float width) => ViewCalls.Add($"width {format} {width}");

    public void SetViewBackgroundColor(AdFormat format, string adUnitId, Color color) => ViewCalls.Add($"background {format} {color.A}");

    public void ShowView(AdFormat format, string adUnitId)
    {
        ViewCalls.Add($"show {format}");
        ViewVisible[format] = true;
    }

    public void HideView(AdFormat format, string adUnitId)
    {
        ViewCalls.Add($"hide {format}");
        ViewVisible[format] = false;
    }

    public void DestroyView(AdFormat format, string adUnitId)
    {
        ViewCalls.Add($"destroy {format}");
        ViewVisible.Remove(format);
    }

    public bool IsViewVisible(AdFormat format) => ViewVisible.TryGetValue(format, out var v) && v;

    public void ShowMediationDebugger() => DebuggerOpened++;

    private static string FormatText(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        AdFormat.MRec => "MREC",
        AdFormat.Interstitial => "INTER",
        _ => "REWARDED",
    };

    private AdInfo Info(AdFormat format, string adUnitId, string placement) =>
        new(adUnitId, FormatText(format), NetworkName, placement, Revenue);

    /// <summary>
    /// Fill is read here, not in Load, so a held load ends as Fill stands when CompleteLoads runs.
    /// A failed load leaves an earlier ready state untouched.
    /// </summary>
    private void Deliver(AdFormat format, string adUnitId)
    {
        if (Fill)
        {
            // Banner and MRec appear through ShowView and so never become ready by loading. The
            // others are marked ready before the loaded event, so its handler can call Show
            // directly.
            if (format is not AdFormat.Banner and not AdFormat.MRec)
            {
                ready.Add(format);
            }

            timeline.Add("loaded " + format);
            events[format].RaiseLoaded(adUnitId, Info(format, adUnitId, ""));
        }
        else
        {
            timeline.Add("load failed " + format);
            events[format].RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NoFill, "no fill"));
        }
    }
}
