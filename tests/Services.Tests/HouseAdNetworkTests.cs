/*
 * Drives the house ad network directly, without the game, on a headless host whose clock moves
 * when frames are run. Make must come first in each test: it builds the network and writes the
 * events of all formats into one list of names, which the tests compare whole, so order and number
 * both count. LoadReady then brings an ad to the ready state, Show or the view calls put it on
 * screen, and the layer's buttons stand in for the player.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Services.HouseAds;
using HouseEscape.Services.Settings;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Services.Tests;

public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// The full-screen formats share this one unit id, so the format is what tells their loads
    /// apart.
    /// </summary>
    private const string Unit = "5ec84d8dbc742547";

    private readonly HeadlessHost host = new();
    /// <summary>
    /// Names in the order raised, without the format, so two views that load give "Loaded" twice.
    /// </summary>
    private readonly List<string> events = new();
    /// <summary>
    /// Set by Make. Dispose uses it unchecked, so a test that skips Make fails there.
    /// </summary>
    private HouseAdNetwork network = null!;

    /// <summary>
    /// The network is built on the host's world, so it goes first, while that world still exists.
    /// </summary>
    public void Dispose()
    {
        network.Dispose();
        host.Dispose();
    }

    [Fact]
    public void InitialisationReportsAfterItsDelayOnTheMainThreadAndASilentNetworkNeverDoes()
    {
        Make(new HouseAdSettings { InitDelaySeconds = 1 });
        var initialised = 0;
        network.SdkInitialized += () => initialised++;

        network.Initialize();
        Assert.Equal(0, initialised);
        // 0.9 s and then 0.2 s more put the checks at 0.9 and 1.1, either side of the 1 s delay.
        host.RunSeconds(0.9f);
        Assert.Equal(0, initialised);
        host.RunSeconds(0.2f);
        Assert.Equal(1, initialised);

        // The silent network gets its own host but adds to the same counter, so the counter
        // staying at 1 after 120 s shows that it did not report.
        using var silentHost = new HeadlessHost();
        using var silent = new HouseAdNetwork(silentHost.World, new HouseAdSettings { InitNeverReports = true }, ConsentGeography.Unknown);
        silent.SdkInitialized += () => initialised++;
        silent.Initialize();
        silentHost.RunSeconds(120);
        Assert.Equal(1, initialised);
    }

    /// <summary>
    /// Fill rate, failure rate and expected event. In the last row a certain failure wins over a
    /// certain fill. The rates are 0 or 1, so the outcome does not hang on the seed.
    /// </summary>
    public static TheoryData<double, double, string> LoadOutcomes => new()
    {
        { 1.0, 0.0, "Loaded" },
        { 0.0, 0.0, "LoadFailed:NoFill" },
        { 1.0, 1.0, "LoadFailed:NetworkError" },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void ALoadEndsAfterItsLatencyAsTheFillAndFailureRatesSay(double fill, double failure, string expected)
    {
        // Equal bounds make the latency exactly 0.5 s, so nothing may have come at 0.45 s and the
        // result must be there at 0.55 s.
        Make(new HouseAdSettings { FillRate = fill, LoadFailureRate = failure, MinLoadLatencySeconds = 0.5, MaxLoadLatencySeconds = 0.5 });

        network.Load(AdFormat.Interstitial, Unit);
        network.Load(AdFormat.Interstitial, Unit);
        host.RunSeconds(0.45f);
        Assert.Empty(events);
        host.RunSeconds(0.1f);

        // One request at a time per unit: the second load joined the first.
        Assert.Equal([expected], events);
        Assert.Equal(expected == "Loaded", network.IsReady(AdFormat.Interstitial, Unit));
    }

    [Fact]
    public void AnInterstitialHoldsTheGameMutesItTakesItsClicksAndEndsInOneHidden()
    {
        Make(new HouseAdSettings { CloseDelaySeconds = 2 });
        // Built before the ad is shown, so there is a live button with a hotkey under it to
        // protect.
        var gameButton = GameButton();
        LoadReady(AdFormat.Interstitial);

        network.Show(AdFormat.Interstitial, Unit, "Settings");
        host.RunFrame();

        Assert.Equal(["Displayed", "RevenuePaid"], events);
        Assert.True(host.World.Time.IsHeld);
        Assert.True(host.World.Audio.IsMuted);
        var layer = network.Layer;
        Assert.True(layer.FullScreen.ActiveInHierarchy);
        // The backdrop takes a click over the game's button, and its silent buttons take the hotkey.
        Assert.NotSame(gameButton, host.World.Ui.ButtonAt(gameButton.SceneObject.GetComponent<RectTransform>()!.ScreenCenter));
        // Pause is the game button's own hotkey. If the ad let it through, the click counter would
        // go to 1.
        host.World.Input.Press(InputAction.Pause);
        host.RunFrame();
        Assert.Equal(0, gameButtonClicks);
        // The close button refuses until the 2 s delay is over, while the install button works at
        // once and raises "Clicked".
        Assert.False(layer.CloseButton.Click());
        Assert.True(layer.InstallButton.Click());

        host.RunSeconds(2.1f);
        Assert.True(layer.CloseButton.Click());
        // The second click is refused, which is why a double click still ends in one "Hidden".
        Assert.False(layer.CloseButton.Click());
        host.RunFrame();

        Assert.Equal(["Displayed", "RevenuePaid", "Clicked", "Hidden"], events);
        Assert.False(host.World.Time.IsHeld);
        Assert.False(host.World.Audio.IsMuted);
        Assert.False(layer.FullScreen.ActiveInHierarchy);
        // Showing uses the ad up, so the unit needs a new load before the next show.
        Assert.False(network.IsReady(AdFormat.Interstitial, Unit));
        Assert.Equal("Settings", lastInfo?.Placement);
    }

    [Fact]
    public void ARewardedAdPaysOnlyWhenItPlaysToItsEnd()
    {
        Make(new HouseAdSettings { RewardedSeconds = 5 });

        LoadReady(AdFormat.Rewarded);
        network.Show(AdFormat.Rewarded, Unit, "Rewarded_Video");
        host.RunSeconds(3);
        // 3 of the 5 seconds have played. Closing is allowed by now but gives up the reward, so
        // the list has no "ReceivedReward".
        Assert.Equal("Reward in 2 s", network.Layer.Status.Text);
        Assert.True(network.Layer.CloseButton.Click());
        host.RunFrame();
        Assert.Equal(["Displayed", "RevenuePaid", "Hidden"], events);

        events.Clear();
        LoadReady(AdFormat.Rewarded);
        network.Show(AdFormat.Rewarded, Unit, "Rewarded_Video");
        // Just past the 5 s. The reward has to come before "Hidden", as the order of the list
        // checks.
        host.RunSeconds(5.1f);
        Assert.Equal("Reward earned!", network.Layer.Status.Text);
        network.Layer.CloseButton.Click();
        host.RunFrame();
        Assert.Equal(["Displayed", "RevenuePaid", "ReceivedReward", "Hidden"], events);
    }

    [Fact]
    public void ShowsThatCannotGoOnScreenEndInOneDisplayFailedEach()
    {
        Make(new HouseAdSettings());
        // Nothing is loaded yet, so this show fails as not ready. The app-open show further down
        // fails for the other reason, an ad already on screen.
        network.Show(AdFormat.Interstitial, Unit, "Play_Btn");
        LoadReady(AdFormat.Interstitial);
        LoadReady(AdFormat.AppOpen);
        network.Show(AdFormat.Interstitial, Unit, "Play_Btn");
        network.Show(AdFormat.AppOpen, Unit, null);
        host.RunFrame();

        Assert.Equal(["DisplayFailed:FullscreenAdNotReady", "Displayed", "RevenuePaid", "DisplayFailed:FullscreenAdAlreadyShowing"], events);
        // The app-open ad that could not show is still loaded for later.
        Assert.True(network.IsReady(AdFormat.AppOpen, Unit));

        using var failingHost = new HeadlessHost();
        using var failing = new HouseAdNetwork(failingHost.World, new HouseAdSettings { DisplayFailureRate = 1, Seed = 3 }, ConsentGeography.Unknown);
        var failed = 0;
        // Counts just the expected error code. A failure with another code adds 0 and the test
        // fails below.
        failing.Events(AdFormat.Interstitial).DisplayFailed += (_, e, _) => failed += e.Code == AdErrorCode.AdDisplayFailed ? 1 : 0;
        failing.Load(AdFormat.Interstitial, Unit);
        failingHost.RunSeconds(2);
        failing.Show(AdFormat.Interstitial, Unit, "Play_Btn");
        failingHost.RunFrame();
        Assert.Equal(1, failed);
        // A show that failed must not leave the clock held or an ad as current, or the game would
        // stand still with nothing to close.
        Assert.False(failingHost.World.Time.IsHeld);
        Assert.Null(failing.Current);
    }

    [Fact]
    public void ALoadAskedWhileItsAdIsOnScreenStartsWhenTheAdCloses()
    {
        Make(new HouseAdSettings { CloseDelaySeconds = 0 });
        LoadReady(AdFormat.Interstitial);
        network.Show(AdFormat.Interstitial, Unit, "Play_Btn");
        network.Load(AdFormat.Interstitial, Unit);
        // LoadReady finds an ad ready within 2 s, so 3 s without one means that the load is
        // waiting and not merely slow.
        host.RunSeconds(3);
        Assert.False(network.IsReady(AdFormat.Interstitial, Unit));

        network.Layer.CloseButton.Click();
        host.RunSeconds(3);
        Assert.True(network.IsReady(AdFormat.Interstitial, Unit));
    }

    [Fact]
    public void ViewsSitWhereAskedPayOncePerCreativeShownAndHideAndGo()
    {
        // With a refresh of 0 each view loads just once in the time run below, which the exact
        // event lists rely on.
        Make(new HouseAdSettings { ViewRefreshSeconds = 0 });
        network.CreateView(AdFormat.Banner, "banner", AdViewPosition.BottomCenter);
        network.CreateView(AdFormat.MRec, "mrec", AdViewPosition.TopRight);
        host.RunSeconds(2);
        Assert.Equal(["Loaded", "Loaded"], events);
        var banner = network.Views[(AdFormat.Banner, "banner")];
        var mrec = network.Views[(AdFormat.MRec, "mrec")];
        Assert.False(network.Layer.NodeOf(banner)!.ActiveInHierarchy);

        network.ShowView(AdFormat.Banner, "banner");
        network.ShowView(AdFormat.MRec, "mrec");
        // Hiding and showing again brings back the same creative, so the banner must not pay a
        // second time: two payments in all, one per view.
        network.HideView(AdFormat.Banner, "banner");
        network.ShowView(AdFormat.Banner, "banner");
        host.RunFrame();
        Assert.Equal(["Loaded", "Loaded", "RevenuePaid", "RevenuePaid"], events);
        Assert.True(network.Layer.NodeOf(banner)!.GetComponentInChildren<Button>()!.Click());
        host.RunFrame();
        Assert.Equal("Clicked", events[^1]);

        var screen = new Vector2(host.World.Screen.Width, host.World.Screen.Height);
        // ScreenRect holds left, bottom, width and height in X, Y, Z and W, measured from the
        // lower left. A banner 640 wide on a screen 1280 wide would have X = 320, and its middle
        // at 640.
        var b = network.Layer.NodeOf(banner)!.GetComponent<RectTransform>()!.ScreenRect;
        var m = network.Layer.NodeOf(mrec)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(0f, b.Y, 0.01f);
        Assert.Equal(screen.X / 2f, b.X + (b.Z / 2f), 0.5f);
        Assert.Equal(screen.X, m.X + m.Z, 0.5f);
        Assert.Equal(screen.Y, m.Y + m.W, 0.5f);
        Assert.True(m.Z > b.W);

        network.HideView(AdFormat.Banner, "banner");
        Assert.False(network.Layer.NodeOf(banner)!.ActiveInHierarchy);
        // Hiding keeps the view's node and switches it off; destroying removes it, so NodeOf gives
        // null after the next frame.
        network.DestroyView(AdFormat.MRec, "mrec");
        host.RunFrame();
        Assert.Null(network.Layer.NodeOf(mrec));
    }

    [Fact]
    public void TheLayerOutlivesASceneLoad()
    {
        Make(new HouseAdSettings());
        // Two empty scenes are enough: loading the second replaces the first, and the ad layer
        // must not go with it.
        host.World.Scenes.Register(0, "A", _ => { });
        host.World.Scenes.Register(1, "B", _ => { });
        host.World.Scenes.LoadNow(0);
        var layer = network.Layer;
        host.World.Scenes.LoadNow(1);
        host.RunFrame();

        Assert.False(layer.IsDestroyed);
        Assert.Same(layer, network.Layer);
    }

    /// <summary>
    /// Goes up by a pointer click or the Pause hotkey, as both end in the button's action.
    /// </summary>
    private int gameButtonClicks;
    /// <summary>
    /// What the last "Displayed" carried; null until an ad has been shown.
    /// </summary>
    private AdInfo? lastInfo;

    /// <summary>
    /// Registers and loads a scene with one button that covers the middle of the screen. The object
    /// is renamed so that Single, which throws on none or on several, can pick it out of all the
    /// world's buttons.
    /// </summary>
    private Button GameButton()
    {
        host.World.Scenes.Register(0, "Game", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "HUD", 0);
            var b = UiBuilder.Button(canvas.SceneObject, "Pause", "Pause", UiLayout.Center(0, 0, 400, 200), () => gameButtonClicks++, InputAction.Pause);
            b.SceneObject.Name = "GamePause";
        });
        host.World.Scenes.LoadNow(0);
        host.RunFrame();
        var found = new List<Button>();
        host.World.FindAll(found);
        return found.Single(x => x.SceneObject.Name == "GamePause");
    }

    /// <summary>
    /// Loads and waits 2 s, then drops the "Loaded" entries, so that a test's event list starts
    /// with its show. Other entries stay.
    /// </summary>
    private void LoadReady(AdFormat format)
    {
        network.Load(format, Unit);
        host.RunSeconds(2);
        Assert.True(network.IsReady(format, Unit));
        events.RemoveAll(e => e == "Loaded");
    }

    /// <summary>
    /// Overwrites the seed of the settings passed in, so the random draws repeat, and subscribes to
    /// each format before anything is loaded.
    /// </summary>
    private void Make(HouseAdSettings settings)
    {
        settings.Seed = 11;
        network = new HouseAdNetwork(host.World, settings, ConsentGeography.Unknown);
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var e = network.Events(format);
            e.Loaded += (_, _) => events.Add("Loaded");
            e.LoadFailed += (_, err) => events.Add($"LoadFailed:{err.Code}");
            e.Displayed += (_, info) =>
            {
                lastInfo = info;
                events.Add("Displayed");
            };
            e.DisplayFailed += (_, err, _) => events.Add($"DisplayFailed:{err.Code}");
            e.Hidden += (_, _) => events.Add("Hidden");
            e.Clicked += (_, _) => events.Add("Clicked");
            // Revenue that is not above zero gets another name, so a list that expects
            // "RevenuePaid" also checks that the amount is positive.
            e.RevenuePaid += (_, info) => events.Add(info.Revenue > 0 ? "RevenuePaid" : "RevenuePaid:zero");
            e.ReceivedReward += (_, _, _) => events.Add("ReceivedReward");
        }
    }
}
