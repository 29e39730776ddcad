using System.Globalization;
using HouseEscape.Engine;
using HouseEscape.Engine.Geometry;
using HouseEscape.Game;
using HouseEscape.Game.Ads;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.HouseAds;

/// <summary>
/// Our own in-process ad network. It "fills" requests with creatives for made-up games of ours and
/// draws them as engine UI on a canvas above every scene (<see cref="HouseAdLayer"/>). Fill rate,
/// load latency, load and display failures and a slow or silent start-up come from the deployment
/// settings. Every event reaches the game on the main thread, never inside the call that caused
/// it. A full-screen ad is modal: the game is held still under it, its sound muted and its input
/// taken, until it closes; each show ends in exactly one hidden or one display-failed event, and
/// a show while another full-screen ad is up fails to display.
/// </summary>
public sealed class HouseAdNetwork : IAdMediation, IDisposable
{
    public const float DefaultViewWidth = 320f;

    private readonly World world;
    private readonly HouseAdSettings settings;
    private readonly ConsentGeography geography;
    private readonly Random dice;
    private readonly TimeProvider clock;
    private readonly AdFormatEvents[] events;
    private readonly Dictionary<(AdFormat, string), AdSlotState> slots = new();
    private readonly Dictionary<(AdFormat, string), (HouseCreative Creative, AdInfo Info)> loaded = new();
    private readonly Dictionary<(AdFormat, string), AdView> views = new();
    private readonly HashSet<(AdFormat, string)> reloadAfterClose = new();
    private readonly HashSet<ITimer> timers = new();
    private readonly object timerGate = new();
    private readonly Task<HouseCreatives> creatives;
    private HouseAdLayer? layer;
    private int nextCreative;
    private bool disposed;

    public HouseAdNetwork(World world, HouseAdSettings settings, ConsentGeography geography)
    {
        this.world = world;
        this.settings = settings;
        this.geography = geography;
        clock = world.Time.RealClock;
        dice = new Random(settings.Seed != 0 ? settings.Seed : (int)(clock.GetTimestamp() & 0x7fffffff));
        // Painting the pictures takes longer than the rest of start-up's services together, and
        // no ad needs them before the network's first load completes: paint them aside.
        creatives = Task.Run(() => new HouseCreatives());
        events = new AdFormatEvents[Enum.GetValues<AdFormat>().Length];
        foreach (var f in Enum.GetValues<AdFormat>())
        {
            events[(int)f] = new AdFormatEvents(f);
        }
    }

    public event Action? SdkInitialized;

    public ConsentGeography ConsentFlowUserGeography => geography;

    public int SdkInitializedHandlerCount => SdkInitialized?.GetInvocationList().Length ?? 0;

    public HouseCreatives Creatives => creatives.GetAwaiter().GetResult();

    public bool IsInitialized { get; private set; }

    /// <summary>How many times the game asked the network to initialise.</summary>
    public int InitializeCalls { get; private set; }

    public string? UserId { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Current { get; private set; }

    public IReadOnlyDictionary<(AdFormat, string), AdView> Views => views;

    /// <summary>The canvas the ads are drawn on, made the first time something is drawn.</summary>
    public HouseAdLayer Layer => layer is { IsDestroyed: false } ? layer : layer = HouseAdLayer.Create(world, this);

    public AdFormatEvents Events(AdFormat format) => events[(int)format];

    public void Initialize()
    {
        InitializeCalls++;
        if (settings.InitNeverReports)
        {
            world.Log.Info("House ads: initialising (set never to report).");
            return;
        }

        world.Log.Info("House ads: initialising.");
        After(settings.InitDelaySeconds, () =>
        {
            IsInitialized = true;
            world.Log.Info("House ads: initialised.");
            SdkInitialized?.Invoke();
        });
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        world.Log.Info("House ads: user id received.");
    }

    public void SetMuted(bool muted) => Muted = muted;

    public void Load(AdFormat format, string adUnitId)
    {
        if (IsView(format))
        {
            world.Log.Warning($"House ads: {format} is an ad view; it loads when it is created.");
            return;
        }

        var key = (format, adUnitId);
        var state = slots.GetValueOrDefault(key);
        if (state is AdSlotState.Loading or AdSlotState.Ready)
        {
            // A unit loads one ad at a time and keeps a loaded one until it is shown.
            return;
        }

        if (state == AdSlotState.Showing)
        {
            // The unit's next ad loads as the one on screen closes.
            reloadAfterClose.Add(key);
            return;
        }

        StartLoad(key);
    }

    public bool IsReady(AdFormat format, string adUnitId) => slots.GetValueOrDefault((format, adUnitId)) == AdSlotState.Ready;

    public void Show(AdFormat format, string adUnitId, string? placement)
    {
        var key = (format, adUnitId);
        var fallbackInfo = new AdInfo(adUnitId, FormatText(format), "", placement ?? "", 0);
        if (IsView(format))
        {
            Raise(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.AdDisplayFailed, $"{format} is an ad view, not a full-screen ad"), fallbackInfo));
            return;
        }

        if (Current is not null)
        {
            Raise(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "another full-screen ad is on screen"), fallbackInfo));
            return;
        }

        if (slots.GetValueOrDefault(key) != AdSlotState.Ready || !loaded.TryGetValue(key, out var ready))
        {
            Raise(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "no ad is loaded for this unit"), fallbackInfo));
            return;
        }

        // A show uses the loaded ad up, whether or not it makes it to the screen.
        loaded.Remove(key);
        var creative = ready.Creative;
        // The impression pays what the loaded ad was priced at.
        var info = ready.Info with { Placement = placement ?? "" };
        if (Roll(settings.DisplayFailureRate))
        {
            slots[key] = AdSlotState.Empty;
            world.Log.Info($"House ads: {format} failed to display (simulated).");
            Raise(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(AdErrorCode.AdDisplayFailed, "the creative could not be rendered"), info));
            return;
        }

        slots[key] = AdSlotState.Showing;
        var ad = new FullScreenAd(format, adUnitId, placement, creative, info);
        Current = ad;
        GameHolds.FullScreenAd(world, this, shown: true);
        world.Audio.Mute(this);
        Layer.Open(ad, format == AdFormat.Rewarded ? settings.RewardedSeconds : settings.CloseDelaySeconds);
        world.Log.Info($"House ads: showing {format} \"{creative.Title}\" (placement {placement ?? "none"}).");
        Raise(() =>
        {
            Events(format).RaiseDisplayed(adUnitId, info);
            Events(format).RaiseRevenuePaid(adUnitId, info);
        });
    }

    public void CreateView(AdFormat format, string adUnitId, AdViewPosition position)
    {
        if (!IsView(format))
        {
            world.Log.Warning($"House ads: {format} is not an ad view.");
            return;
        }

        var key = (format, adUnitId);
        if (!views.TryGetValue(key, out var view))
        {
            view = new AdView(format, adUnitId, position, format == AdFormat.MRec ? 300f : DefaultViewWidth);
            views[key] = view;
        }

        // Creating again puts the view where asked and starts a fresh load, as a real network does.
        view.Position = position;
        LoadView(view);
        Layer.Refresh(view);
    }

    public void SetViewWidth(AdFormat format, string adUnitId, float width)
    {
        if (views.TryGetValue((format, adUnitId), out var view) && float.IsFinite(width) && width > 0f)
        {
            view.Width = width;
            Layer.Refresh(view);
        }
    }

    public void SetViewBackgroundColor(AdFormat format, string adUnitId, Color color)
    {
        if (views.TryGetValue((format, adUnitId), out var view))
        {
            view.Background = color;
            Layer.Refresh(view);
        }
    }

    public void ShowView(AdFormat format, string adUnitId)
    {
        if (!views.TryGetValue((format, adUnitId), out var view))
        {
            world.Log.Warning($"House ads: show asked for {format} {adUnitId}, which is not created or was destroyed.");
            return;
        }

        view.Shown = true;
        Layer.Refresh(view);
        PayViewIfVisible(view);
    }

    public void HideView(AdFormat format, string adUnitId)
    {
        if (views.TryGetValue((format, adUnitId), out var view))
        {
            view.Shown = false;
            Layer.Refresh(view);
        }
    }

    public void DestroyView(AdFormat format, string adUnitId)
    {
        if (views.Remove((format, adUnitId), out var view))
        {
            view.Generation++;
            view.Shown = false;
            view.Creative = null;
            Layer.Remove(view);
        }
    }

    public void ShowMediationDebugger() => Layer.OpenDebugger();

    /// <summary>One line per ad unit, for the debugger screen.</summary>
    public IEnumerable<string> DescribeUnits()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"Initialised: {(IsInitialized ? "yes" : "no")}   Consent geography: {geography}   Fill rate: {settings.FillRate:P0}");
        foreach (var ((format, unit), state) in slots)
        {
            yield return $"{format,-13} {unit}  {state}";
        }

        foreach (var ((format, unit), view) in views)
        {
            yield return $"{format,-13} {unit}  {(view.Creative is null ? "not loaded" : "loaded")}, {(view.Shown ? "shown" : "hidden")}";
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        lock (timerGate)
        {
            foreach (var t in timers)
            {
                t.Dispose();
            }

            timers.Clear();
        }

        if (Current is not null)
        {
            Current = null;
            GameHolds.FullScreenAd(world, this, shown: false);
            world.Audio.Unmute(this);
        }
    }

    /// <summary>The full-screen ad's close button: hidden follows, with the reward first if it was earned.</summary>
    internal void Close(FullScreenAd ad)
    {
        if (ad.Closed || !ReferenceEquals(ad, Current))
        {
            return;
        }

        ad.Closed = true;
        Current = null;
        GameHolds.FullScreenAd(world, this, shown: false);
        world.Audio.Unmute(this);
        Layer.CloseFullScreen();
        var key = (ad.Format, ad.AdUnitId);
        if (slots.GetValueOrDefault(key) == AdSlotState.Showing)
        {
            slots[key] = AdSlotState.Empty;
            if (reloadAfterClose.Remove(key))
            {
                StartLoad(key);
            }
        }

        world.Log.Info(ad.Format == AdFormat.Rewarded && !ad.RewardEarned
            ? $"House ads: {ad.Format} closed early; no reward."
            : $"House ads: {ad.Format} closed.");
        Raise(() => Events(ad.Format).RaiseHidden(ad.AdUnitId, ad.Info));
    }

    /// <summary>The rewarded countdown reached its end.</summary>
    internal void EarnReward(FullScreenAd ad)
    {
        if (ad.RewardEarned || ad.Closed || ad.Format != AdFormat.Rewarded)
        {
            return;
        }

        ad.RewardEarned = true;
        world.Log.Info("House ads: rewarded ad played to its end; reward paid.");
        Raise(() => Events(AdFormat.Rewarded).RaiseReceivedReward(ad.AdUnitId, new AdReward("coins", 1), ad.Info));
    }

    internal void Click(AdFormat format, string adUnitId, HouseCreative creative, AdInfo info)
    {
        world.Log.Info($"House ads: {format} \"{creative.Title}\" clicked (its store page is made up, so nothing opens).");
        Raise(() => Events(format).RaiseClicked(adUnitId, info));
    }

    /// <summary>Called by the layer every frame with the real time that passed, for the views' refresh.</summary>
    internal void AdvanceViews(float realSeconds)
    {
        if (settings.ViewRefreshSeconds <= 0)
        {
            return;
        }

        foreach (var view in views.Values)
        {
            if (!view.Shown || view.Creative is null)
            {
                continue;
            }

            view.ShownSeconds += realSeconds;
            if (view.ShownSeconds >= settings.ViewRefreshSeconds)
            {
                view.ShownSeconds = 0;
                LoadView(view);
            }
        }
    }

    private void StartLoad((AdFormat Format, string AdUnitId) key)
    {
        slots[key] = AdSlotState.Loading;
        After(LoadLatency(), () => FinishLoad(key.Format, key.AdUnitId));
    }

    private void FinishLoad(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        if (slots.GetValueOrDefault(key) != AdSlotState.Loading)
        {
            return;
        }

        if (Roll(settings.LoadFailureRate))
        {
            slots[key] = AdSlotState.Empty;
            Events(format).RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NetworkError, "the house network could not be reached (simulated)"));
            return;
        }

        if (!Roll(settings.FillRate))
        {
            slots[key] = AdSlotState.Empty;
            Events(format).RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NoFill, "no house ad to fill this request"));
            return;
        }

        var creative = NextCreative();
        var info = new AdInfo(adUnitId, FormatText(format), creative.NetworkName, "", Revenue(format));
        loaded[key] = (creative, info);
        slots[key] = AdSlotState.Ready;
        Events(format).RaiseLoaded(adUnitId, info);
    }

    private void LoadView(AdView view)
    {
        var generation = ++view.Generation;
        After(LoadLatency(), () =>
        {
            if (view.Generation != generation || !views.ContainsKey((view.Format, view.AdUnitId)))
            {
                return;
            }

            if (Roll(settings.LoadFailureRate) || !Roll(settings.FillRate))
            {
                // A failed refresh keeps what the view already shows.
                var code = view.Creative is null && settings.FillRate < 1 ? AdErrorCode.NoFill : AdErrorCode.NetworkError;
                Events(view.Format).RaiseLoadFailed(view.AdUnitId, new AdErrorInfo(code, code == AdErrorCode.NoFill ? "no house ad to fill this request" : "the house network could not be reached (simulated)"));
                return;
            }

            var creative = NextCreative();
            view.Creative = creative;
            view.Paid = false;
            view.Info = new AdInfo(view.AdUnitId, FormatText(view.Format), creative.NetworkName, "", Revenue(view.Format));
            Layer.Refresh(view);
            Events(view.Format).RaiseLoaded(view.AdUnitId, view.Info);
            PayViewIfVisible(view);
        });
    }

    private void PayViewIfVisible(AdView view)
    {
        if (!view.Shown || view.Paid || view.Creative is null || view.Info is null)
        {
            return;
        }

        view.Paid = true;
        var info = view.Info;
        Raise(() => Events(view.Format).RaiseRevenuePaid(view.AdUnitId, info));
    }

    private HouseCreative NextCreative()
    {
        var all = Creatives.All;
        var c = all[nextCreative % all.Count];
        nextCreative++;
        return c;
    }

    /// <summary>What one impression pays, in US dollars: a plausible eCPM for the format.</summary>
    private double Revenue(AdFormat format)
    {
        var (low, high) = format switch
        {
            AdFormat.Banner => (0.15, 0.8),
            AdFormat.MRec => (0.4, 2.0),
            AdFormat.Interstitial => (4.0, 14.0),
            AdFormat.Rewarded => (8.0, 25.0),
            _ => (3.0, 10.0),
        };
        var ecpm = low + (dice.NextDouble() * (high - low));
        return Math.Round(ecpm / 1000.0, 6);
    }

    /// <summary>The format text the network reports, as the game's analytics expect to read it.</summary>
    public static string FormatText(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        AdFormat.MRec => "MREC",
        AdFormat.Interstitial => "INTERSTITIAL",
        _ => "REWARDED",
    };

    private static bool IsView(AdFormat format) => format is AdFormat.Banner or AdFormat.MRec;

    private double LoadLatency() =>
        settings.MinLoadLatencySeconds + (dice.NextDouble() * (settings.MaxLoadLatencySeconds - settings.MinLoadLatencySeconds));

    private bool Roll(double chance) => chance >= 1 || (chance > 0 && dice.NextDouble() < chance);

    // Events go out on the main thread, in the frame's continuation step, never inside the caller's call.
    private void Raise(Action raise) => world.SyncContext.Post(static s => ((Action)s!)(), raise);

    /// <summary>Runs <paramref name="action"/> on the main thread after real seconds of the world's clock.</summary>
    private void After(double seconds, Action action)
    {
        if (disposed)
        {
            return;
        }

        if (seconds <= 0)
        {
            Raise(action);
            return;
        }

        // The callback takes the same lock, so it cannot look for its timer before the timer is listed.
        lock (timerGate)
        {
            ITimer? timer = null;
            timer = clock.CreateTimer(
                _ =>
                {
                    lock (timerGate)
                    {
                        if (timer is null || !timers.Remove(timer))
                        {
                            return;
                        }
                    }

                    timer.Dispose();
                    world.SyncContext.Post(static s => ((Action)s!)(), action);
                },
                null,
                TimeSpan.FromSeconds(seconds),
                Timeout.InfiniteTimeSpan);
            timers.Add(timer);
        }
    }
}
