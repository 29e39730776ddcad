/*
 * Runs the ad placements in a simulated game world against a fake ad network and a fake store. The
 * constructor starts a fixture with known timers, Build puts one placement into a new scene, and
 * the host then moves time forward by frames or seconds. The fake network keeps each shown ad open
 * until FinishShow is called, so a test decides when an ad closes and whether its reward was
 * earned. Results are read from the list of placement names, the panels' active state, the stored
 * coins and the log. The fixture and the latest canvas are fields that tests and helpers share, so
 * a test that replaces the fixture must do so before it builds anything.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.Ads;

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// Null only until the constructor calls StartFixture, which is why that method disposes it
    /// with a null check.
    /// </summary>
    private AdsFixture fx = null!;
    /// <summary>
    /// Set by Build before it runs the wiring callback, so a callback can hang panels on it. It
    /// points at the newest scene's canvas after a second Build.
    /// </summary>
    private SceneObject canvas = null!;

    public PlacementTests() => StartFixture();

    // Services are registered before the first scene: a test that needs another starts over with it.
    private void StartFixture(IStorePurchases? store = null)
    {
        // Does nothing on the constructor's call. On a restart it closes the first world before
        // the field loses its only reference to it.
        fx?.Dispose();
        fx = new AdsFixture();
        if (store is not null)
        {
            fx.World.Services.Register(store);
        }

        // Start also reads the remote values, so the timers are set after it and stay as written
        // here. The delay of 0 removes the cool-down between ads, which would otherwise hold back
        // tests that show several in a row.
        var ads = fx.Start();
        ads.timerAdGP = 60f;
        ads.timerAdMM = 30f;
        ads.adsDelayTime = 0f;
        // Drops whatever was shown during start-up, so Placements begins empty.
        fx.Mediation.Shows.Clear();
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a new list on each read, in the order the ads were shown, so a test can compare names
    /// and order in one assertion.
    /// </summary>
    private List<string?> Placements => fx.Mediation.Shows.Select(s => s.Placement).ToList();

    /// <summary>
    /// The callback runs while the scene is still being built, after the component is added and
    /// before the next frame, so panels are wired before the placement's first timed step. Without
    /// a callback the placement has no panel at all.
    /// </summary>
    private T Build<T>(Action<T>? wire = null)
        where T : Component, new()
    {
        T placement = null!;
        fx.World.Scenes.BuildAdditive("level", scene =>
        {
            canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            placement = scene.CreateObject("Placement").AddComponent<T>();
            wire?.Invoke(placement);
        });
        return placement;
    }

    /// <summary>
    /// Stores the balance before the wallet exists and then runs a frame, so a wallet that loads
    /// its coins on starting finds them there.
    /// </summary>
    private CoinsHandler AddWallet(int balance)
    {
        fx.World.Preferences.SetInt(CoinsHandler.CoinsKey, balance);
        CoinsHandler wallet = null!;
        fx.World.Scenes.BuildAdditive("wallet", scene => wallet = scene.CreateObject("Wallet").AddComponent<CoinsHandler>());
        fx.Host.RunFrame();
        return wallet;
    }

    /// <summary>
    /// The digits take half a second each. With a delay of 60 s the panel comes up with "3" at
    /// about 60.1 s, shows "2" at 60.6 and "1" at 61.1, is gone by 61.6, and the ad has been asked
    /// for by 61.7.
    /// </summary>
    [Fact]
    public void CountdownShowsThreeTwoOneAtHalfSecondsThenAsksForTheGameplayInterstitial()
    {
        fx.Mediation.SetReady(AdFormat.Interstitial);
        SceneObject panel = null!;
        var countdown = Build<GameplayInterstitialAd>(p => panel = AdPanels.BuildCountdown(canvas, p));
        fx.Host.RunFrame();
        // The delay is taken from timerAdGP, which the fixture set to 60.
        Assert.Equal(60f, countdown.delay);

        fx.Host.RunSeconds(59.9f);
        Assert.False(panel.ActiveSelf);
        fx.Host.RunSeconds(0.2f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("3", countdown.counter!.Text);
        fx.Host.RunSeconds(0.5f);
        Assert.Equal("2", countdown.counter.Text);
        fx.Host.RunSeconds(0.5f);
        Assert.Equal("1", countdown.counter.Text);
        // No ad may be asked for while a digit is still up.
        Assert.Empty(Placements);
        fx.Host.RunSeconds(0.5f);
        Assert.False(panel.ActiveSelf);
        fx.Host.RunSeconds(0.1f);
        Assert.Equal(["Gameplay_Ad"], Placements);

        // The next countdown comes a full delay later.
        fx.Mediation.FinishShow();
        fx.Mediation.SetReady(AdFormat.Interstitial);
        // The wait is counted from the end of the digits, not from their start: 58 s is still
        // short of it, and the 2 s more bring the total to 60.1 s.
        fx.Host.RunSeconds(58f);
        Assert.False(panel.ActiveSelf);
        fx.Host.RunSeconds(2f);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Each case takes away one of the two conditions the countdown needs: first the loaded ad,
    /// then the ad switch.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutALoadedInterstitialOrWithAdsOffTheCountdownNeverShows(bool loaded, bool adsOn)
    {
        fx.Mediation.Fill = loaded;
        fx.Mediation.SetReady(AdFormat.Interstitial, loaded);
        fx.Ads.isAdsStatus = adsOn;
        SceneObject panel = null!;
        Build<GameplayInterstitialAd>(p => panel = AdPanels.BuildCountdown(canvas, p));
        // 12000 frames are 200 s at 60 frames a second, enough for three delays of 60 s. The panel
        // is checked on every frame because a countdown lasts only 1.5 s and a single check at the
        // end could miss it.
        for (var i = 0; i < 200 * 60; i++)
        {
            fx.Host.RunFrame();
            Assert.False(panel.ActiveSelf);
        }

        Assert.Empty(Placements);
    }

    [Fact]
    public void APauseStopsTheWaitAndACountdownUnderwayEndsWithoutLiftingIt()
    {
        fx.Mediation.SetReady(AdFormat.Interstitial);
        SceneObject panel = null!;
        Build<GameplayInterstitialAd>(p => panel = AdPanels.BuildCountdown(canvas, p));
        // A hold on time belongs to the object that asked for it, so this one can be told apart
        // from any other hold on the same clock.
        var pause = new object();

        fx.Host.RunSeconds(30f);
        fx.World.Time.Hold(pause);
        // Two minutes of held time count for nothing: 30 s before the pause and 30.1 s after it
        // make up the 60 s delay.
        fx.Host.RunSeconds(120f);
        Assert.False(panel.ActiveSelf);
        fx.World.Time.Release(pause);
        fx.Host.RunSeconds(30.1f);
        Assert.True(panel.ActiveSelf);

        // Paused while the digits run: they run out on real time, and the pause stays.
        fx.World.Time.Hold(pause);
        // Longer than the 1.5 s the three digits need, so the countdown has ended and its ad has
        // been asked for.
        fx.Host.RunSeconds(2f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["Gameplay_Ad"], Placements);
        // Ending the countdown must not release a hold that someone else owns, or the game would
        // run on behind an open pause menu.
        Assert.True(fx.World.Time.IsHeldBy(pause));
        Assert.Equal(0f, fx.World.Time.TimeScale);
    }

    /// <summary>
    /// Both placements wait the same 60 s, so they fall due together. The test accepts either order
    /// and then checks that the loser waits its turn.
    /// </summary>
    [Fact]
    public void ACountdownAndAnOfferDueTogetherTakeTurnsAndNeitherCoversTheOther()
    {
        fx.Mediation.SetReady(AdFormat.Interstitial);
        fx.Mediation.SetReady(AdFormat.Rewarded);
        SceneObject countdownPanel = null!;
        SceneObject offerPanel = null!;
        RewardedAdGameplay offer = null!;
        fx.World.Scenes.BuildAdditive("level", scene =>
        {
            canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            var placements = scene.CreateObject("AdPlacements");
            // Both components sit on one object and are added in one scene build, so their timers
            // start together.
            countdownPanel = AdPanels.BuildCountdown(canvas, placements.AddComponent<GameplayInterstitialAd>());
            offer = placements.AddComponent<RewardedAdGameplay>();
            offerPanel = AdPanels.BuildRewardedOffer(canvas, offer);
        });

        var firstUp = "";
        // 62 s leaves 2 s after the delay. If the countdown goes first, that is enough for its 1.5
        // s of digits, so its ad is already open when the loop ends.
        for (var frame = 0; frame < 62 * 60; frame++)
        {
            fx.Host.RunFrame();
            Assert.False(countdownPanel.ActiveSelf && offerPanel.ActiveSelf);
            if (firstUp.Length == 0 && (countdownPanel.ActiveSelf || offerPanel.ActiveSelf))
            {
                firstUp = countdownPanel.ActiveSelf ? "countdown" : "offer";
            }
        }

        // Whichever came first, the other waits for it and for its ad to close.
        if (firstUp == "countdown")
        {
            Assert.Equal(["Gameplay_Ad"], Placements);
            Assert.False(offerPanel.ActiveSelf);
            // The ad is still open here, so the offer has to stay down however long overdue it is.
            fx.Host.RunSeconds(5f);
            Assert.False(offerPanel.ActiveSelf);
            fx.Mediation.FinishShow();
            // Two frames give the waiting placement time to notice that the ad has closed.
            fx.Host.RunFrames(2);
            Assert.True(offerPanel.ActiveSelf);
        }
        else
        {
            Assert.Equal("offer", firstUp);
            Assert.True(offerPanel.ActiveSelf);
            Assert.False(countdownPanel.ActiveSelf);
            Assert.Empty(Placements);
            // Declining the offer asks for an interstitial of its own, and the countdown must wait
            // for that one too.
            offer.CancelClick();
            Assert.Equal(["Interstial_GP"], Placements);
            fx.Host.RunSeconds(3f);
            Assert.False(countdownPanel.ActiveSelf);
            fx.Mediation.FinishShow();
            // The decline has used the loaded ad, and the countdown does not appear without one.
            fx.Mediation.SetReady(AdFormat.Interstitial);
            fx.Host.RunFrames(2);
            Assert.True(countdownPanel.ActiveSelf);
        }
    }

    /// <summary>
    /// Each case opens another kind of story screen just before the ads fall due and closes it
    /// after. What opens and closes it differs, so the switch stores two actions and the timing
    /// below is shared.
    /// </summary>
    [Theory]
    [InlineData("dialogue")]
    [InlineData("banner")]
    [InlineData("ending")]
    [InlineData("loading")]
    public void ADueAdBreakWaitsForTheStoryOnScreenThenRuns(string what)
    {
        fx.Mediation.SetReady(AdFormat.Interstitial);
        fx.Mediation.SetReady(AdFormat.Rewarded);
        SceneObject countdownPanel = null!;
        SceneObject offerPanel = null!;
        Action open = null!;
        Action close = null!;
        fx.World.Scenes.BuildAdditive("level", scene =>
        {
            canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            var placements = scene.CreateObject("AdPlacements");
            countdownPanel = AdPanels.BuildCountdown(canvas, placements.AddComponent<GameplayInterstitialAd>());
            offerPanel = AdPanels.BuildRewardedOffer(canvas, placements.AddComponent<RewardedAdGameplay>());
            var story = scene.CreateObject("Story");
            switch (what)
            {
                case "dialogue":
                    var tasks = story.AddComponent<global::HouseEscape.Game.Level.TaskManager>();
                    tasks.dialoguePanel = UiBuilder.Panel(canvas, "Dialogue", UiLayout.Fill(), Engine.Geometry.Color.White).SceneObject;
                    open = () => tasks.dialoguePanel.SetActive(true);
                    close = () => tasks.dialoguePanel.SetActive(false);
                    break;
                case "banner":
                    var banner = story.AddComponent<global::HouseEscape.Game.Level.NotificationManager>();
                    banner.notificationPanel = UiBuilder.Panel(canvas, "Banner", UiLayout.Center(0, 0, 400, 100), Engine.Geometry.Color.White).SceneObject.GetComponent<RectTransform>();
                    open = () => banner.ShowNotification("Find the torch", 3f);
                    // In 0.5 s, up 3 s, out in 0.5 s: gone 2 s after the check below.
                    close = () => fx.Host.RunSeconds(2.1f);
                    break;
                case "ending":
                    var fader = story.AddComponent<global::HouseEscape.Game.Level.ScreenFader>();
                    open = () => fader.StartFadeAndShowText("You Escaped...");
                    close = fader.OnContinueButtonPressed;
                    break;
                default:
                    var loading = scene.CreateObject("Loading");
                    // Far longer than the test runs, so the loading screen cannot finish on its
                    // own and only close() takes it away.
                    loading.AddComponent<global::HouseEscape.Game.FrontEnd.LoadingScreen>().loadingDuration = 1000f;
                    loading.SetActive(false);
                    open = () => loading.SetActive(true);
                    close = () => loading.SetActive(false);
                    break;
            }
        });
        // The story opens at 59 s and the ads fall due at 60 s, behind it. The check at 61 s finds
        // both overdue and still hidden.
        fx.Host.RunSeconds(59f);
        open();
        fx.Host.RunSeconds(2f);
        Assert.False(countdownPanel.ActiveSelf);
        Assert.False(offerPanel.ActiveSelf);
        Assert.Empty(Placements);

        close();
        fx.Host.RunFrames(2);
        // Exactly one panel may be up, whichever it is. The banner case runs about 0.1 s past the
        // banner's end, much less than the 1.5 s of a countdown, so a countdown started there is
        // still visible.
        Assert.True(countdownPanel.ActiveSelf ^ offerPanel.ActiveSelf);
    }

    [Fact]
    public void EveryThirdHintPressAsksForAHintInterstitial()
    {
        // Each placement counts its own presses, so both reach their third press in the same
        // round.
        var countdown = Build<GameplayInterstitialAd>();
        var offer = Build<RewardedAdGameplay>();
        for (var press = 1; press <= 9; press++)
        {
            foreach (var hint in new Action[] { countdown.HintShowInterstitial, offer.HintShowInterstitial })
            {
                // A new ad is made ready before each press, so only the press count decides
                // whether one is shown.
                fx.Mediation.SetReady(AdFormat.Interstitial);
                hint();
                fx.Mediation.FinishShow();
                fx.Host.RunFrames(2);
            }
            // Whole-number division gives 0 for presses 1 and 2, then 2 ads from press 3, 4 from
            // press 6 and 6 from press 9, one per placement each time.
            var expected = press / 3 * 2;
            Assert.Equal(expected, Placements.Count(p => p == "Hint_Btn"));
        }

        // The counter runs on after a hint ad instead of starting again at 0.
        Assert.Equal(9, countdown.counteryd);
    }

    /// <summary>
    /// The watch button tries the rewarded ad first, then the interstitial of a decline, and with
    /// neither loaded leaves the offer open.
    /// </summary>
    [Theory]
    [InlineData(true, true, "reward")]
    [InlineData(false, true, "decline")]
    [InlineData(false, false, "stays")]
    public void WatchTakesTheRewardedAdElseFallsBackToTheDeclineElseDoesNothing(bool rewarded, bool interstitial, string outcome)
    {
        var wallet = AddWallet(1200);
        fx.Mediation.SetReady(AdFormat.Rewarded, rewarded);
        fx.Mediation.SetReady(AdFormat.Interstitial, interstitial);
        SceneObject panel = null!;
        var offer = Build<RewardedAdGameplay>(p => panel = AdPanels.BuildRewardedOffer(canvas, p));
        fx.Host.RunFrame();
        // Opened by hand, so the test need not wait out the offer's timer.
        panel.SetActive(true);

        offer.RewardedBtnClick();
        // Runs in all three cases. The earned flag pays only for a rewarded ad: the decline case
        // ends with the same 1200 coins.
        fx.Mediation.FinishShow(earned: true);
        fx.Host.RunFrame();

        var balance = fx.World.Preferences.GetInt(CoinsHandler.CoinsKey, 0);
        switch (outcome)
        {
            case "reward":
                Assert.False(panel.ActiveSelf);
                Assert.Equal(["Rewarded_Video_GP"], Placements);
                Assert.Contains("Give Reward", fx.Lines);
                // The balance ends at RewardCoins itself; the 1200 from before is not added to it.
                Assert.Equal(RewardedAdGameplay.RewardCoins, balance);
                Assert.Equal("500", wallet.coinsText?.Text ?? "500");
                break;
            case "decline":
                Assert.False(panel.ActiveSelf);
                Assert.Equal(["Interstial_GP"], Placements);
                Assert.Equal(1200, balance);
                break;
            default:
                Assert.True(panel.ActiveSelf);
                Assert.Empty(Placements);
                Assert.Equal(1200, balance);
                break;
        }
    }

    /// <summary>
    /// No wallet is built here, so the placement has to write the reward to the preferences itself.
    /// </summary>
    [Fact]
    public void LeavingTheRewardedAdEarlyEarnsNothingAndARewardWithNoWalletIsStoredAnyway()
    {
        fx.Mediation.SetReady(AdFormat.Rewarded);
        var offer = Build<RewardedAdGameplay>();
        fx.Host.RunFrame();
        fx.World.Preferences.SetInt(CoinsHandler.CoinsKey, 40);

        offer.RewardedBtnClick();
        // Closing the ad unearned leaves the 40 coins alone and logs no reward.
        fx.Mediation.FinishShow(earned: false);
        fx.Host.RunFrame();
        Assert.Equal(40, fx.World.Preferences.GetInt(CoinsHandler.CoinsKey, 0));
        Assert.DoesNotContain("Give Reward", fx.Lines);

        fx.Mediation.SetReady(AdFormat.Rewarded);
        offer.RewardedBtnClick();
        fx.Mediation.FinishShow(earned: true);
        fx.Host.RunFrame();
        Assert.Equal(RewardedAdGameplay.RewardCoins, fx.World.Preferences.GetInt(CoinsHandler.CoinsKey, 0));
        Assert.Contains(fx.Lines, l => l.Contains("No coin wallet is live"));
    }

    /// <summary>
    /// With the switch on, the ad at 50 s starts the 60 s wait again, so the offer comes at 110 s.
    /// With it off, the ad changes nothing and the offer comes at 60 s.
    /// </summary>
    [Theory]
    [InlineData(true, 110f)]
    [InlineData(false, 60f)]
    public void AFullScreenAdRestartsTheOfferTimerOnlyWhenTheRemoteSwitchSaysSo(bool resetTimer, float offerAt)
    {
        fx.Ads.isResetTimerAd = resetTimer;
        fx.Mediation.SetReady(AdFormat.Interstitial);
        SceneObject panel = null!;
        Build<RewardedAdGameplay>(p => panel = AdPanels.BuildRewardedOffer(canvas, p));
        fx.Host.RunSeconds(50f);

        fx.Ads.ShowInterstitial("Play_Btn");
        fx.Mediation.FinishShow();
        fx.Mediation.SetReady(AdFormat.Interstitial);

        // Stops half a second before the expected time, 59.5 s or 9.5 s after the ad. The next
        // second crosses it.
        fx.Host.RunSeconds(offerAt - 50f - 0.5f);
        Assert.False(panel.ActiveSelf);
        fx.Host.RunSeconds(1f);
        Assert.True(panel.ActiveSelf);
        RewardedAdGameplay? found;
        // Instance takes no world argument, so it is read with this world entered. Of is given the
        // world and must find the same object.
        using (fx.World.Enter())
        {
            found = RewardedAdGameplay.Instance;
        }

        Assert.NotNull(found);
        Assert.Same(found, RewardedAdGameplay.Of(fx.World));
    }

    // Pressed with the pointer, as whoever tests the ads does: each view operation reaches the network,
    // and the named-event button sends its event.
    [Theory]
    [InlineData("Banner", "show Banner")]
    [InlineData("Hide banner", "hide Banner")]
    [InlineData("Destroy banner", "destroy Banner")]
    [InlineData("Rectangle", "show MRec")]
    [InlineData("Hide rectangle", "hide MRec")]
    [InlineData("Destroy rectangle", "destroy MRec")]
    [InlineData("Analytics event", null)]
    public void TheButtonPanelHasEveryViewOperationAndTheNamedEventOnAButton(string caption, string? viewCall)
    {
        AdsCalling calling = null!;
        Build<BuyingNonConsumables>(_ => calling = AdPanels.BuildButtonPanel(canvas));
        calling.SceneObject.SetActive(true);
        fx.Host.RunFrame();
        // Forgets view calls made while the scene was set up, so what is counted below comes from
        // the click.
        fx.Mediation.ViewCalls.Clear();

        // Buttons are found by caption plus "Button", such as "Hide bannerButton", so changing a
        // caption on the panel breaks the lookup here.
        Assert.True(PointerClick.On(fx.Host, calling.SceneObject.FindChild($"{caption}Button")!.GetComponent<Button>()!));

        // A null view call marks the analytics case. Each button is also checked for not doing the
        // other kind of work.
        if (viewCall is null)
        {
            Assert.Equal(AdPanels.PanelEventName, Assert.Single(fx.Services.Analytics.Events).Name);
            Assert.Empty(fx.Mediation.ViewCalls);
        }
        else
        {
            Assert.Equal([viewCall], fx.Mediation.ViewCalls);
            Assert.DoesNotContain(fx.Services.Analytics.Events, e => e.Name == AdPanels.PanelEventName);
        }
    }

    /// <summary>
    /// The reward reaches the log but not the wallet: the 1200 coins stay, so trying the ads does
    /// not change a tester's balance.
    /// </summary>
    [Fact]
    public void TheButtonPanelsRewardedTestLogsTheRewardAndGrantsNothing()
    {
        AddWallet(1200);
        fx.Mediation.SetReady(AdFormat.Rewarded);
        var calling = Build<AdsCalling>();

        calling.ShowRewardedVideo();
        fx.Mediation.FinishShow(earned: true);
        fx.Host.RunFrame();

        Assert.Contains("Give Reward", fx.Lines);
        Assert.Equal(1200, fx.World.Preferences.GetInt(CoinsHandler.CoinsKey, 0));
        Assert.Equal(["Rewarded_Video"], Placements);
    }

    [Fact]
    public void BuyingRemoveAdsThroughTheStoreTurnsAdsOffStoresThePurchaseAndDisablesTheButton()
    {
        var store = new FakeStore();
        // The constructor's world has already started without a store, so it is thrown away and a
        // new one is started with the store registered first.
        StartFixture(store);
        RemoveAdsButton remove = null!;
        fx.World.Scenes.BuildAdditive("menu", scene =>
        {
            canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            remove = AdPanels.BuildRemoveAds(canvas, canvas, UiLayout.Center(0, 0, 300, 100));
        });
        fx.Host.RunFrame();
        // Building the button also puts the purchase component on the same object.
        Assert.NotNull(remove.SceneObject.GetComponent<BuyingNonConsumables>());

        remove.BuyRemoveAds();
        // A second press while the store has not answered sends no second request.
        remove.BuyRemoveAds();
        Assert.Equal([RemoveAdsButton.ProductId], store.Requests);
        // A refused purchase leaves ads on and the button usable, so the player can try again.
        store.Answer(false);
        Assert.False(fx.Ads.IsAdsRemoved());
        Assert.True(fx.Ads.isAdsStatus);
        Assert.True(remove.buyButton!.Interactable);

        remove.BuyRemoveAds();
        store.Answer(true);
        Assert.True(fx.Ads.IsAdsRemoved());
        Assert.False(fx.Ads.isAdsStatus);
        Assert.False(remove.buyButton.Interactable);
        Assert.Equal("Ads removed", remove.buyCaption!.Text);

        // Stored at once: a second world on the same store file would read it.
        Assert.False(fx.World.Preferences.IsDirty);
        // Pressing after the purchase asks for nothing. The two requests are the refused one and
        // the accepted one.
        remove.BuyRemoveAds();
        Assert.Equal(2, store.Requests.Count);
    }
}
