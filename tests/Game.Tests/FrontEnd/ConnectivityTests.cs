/*
 * Drives the connectivity check and its popup with a scripted network and counts how often the
 * network is read. Start builds a host, registers the services, then loads the scene that holds
 * the check, in that order. The expected timing is a first check at 2 s, then one 10 s after a
 * success or 3 s after a failure, counted in unscaled time because being offline sets the time
 * scale to zero. Most tests go offline, wait for the popup with SecondsUntilPopup, and then act on
 * its buttons or the network.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Platform;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Tests.Support;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.FrontEnd;

public sealed class ConnectivityTests : IDisposable
{
    private readonly ScriptedReachability network = new();
    /// <summary>
    /// Filled by Start, which the constructor calls; check is set when the scene builder runs.
    /// </summary>
    private HeadlessHost host = null!;
    private InternetCheckSScript check = null!;

    public ConnectivityTests() => Start(network);

    // Services are the host's before the first scene: a test that wants others starts over with them.
    private void Start(INetworkReachabilitySource source, INetworkSettingsOpener? opener = null, AdServices? ads = null)
    {
        // Null on the constructor's call. Later calls drop the earlier host along with its scene
        // and popup.
        host?.Dispose();
        host = new HeadlessHost();
        host.World.Services.Register(source);
        if (opener is not null)
        {
            host.World.Services.Register(opener);
        }

        ads?.RegisterIn(host.World);

        host.World.Scenes.Register(0, "Checked", scene => check = ConnectivityPopup.Build(scene));
        // An empty scene to leave for, used to show that the freeze does not outlive the check.
        host.World.Scenes.Register(1, "Other", _ => { });
        host.World.Scenes.LoadNow(0);
    }

    public void Dispose() => host.Dispose();

    private bool PopupShown => check.popup!.ActiveSelf;

    /// <summary>
    /// True for any holder of a pause, not just the popup.
    /// </summary>
    private bool Frozen => host.World.Time.TimeScale == 0f;

    /// <summary>Runs until the popup reaches <paramref name="shown"/>; the real seconds that took.</summary>
    private double SecondsUntilPopup(bool shown, float limit)
    {
        var start = host.World.Time.UnscaledTime;
        // The limit becomes frames at 60 a second plus two for rounding, so 10 s allows 602
        // frames. A popup already in the wanted state ends the wait at once.
        Assert.True(host.RunUntil(() => PopupShown == shown, (int)(limit * 60) + 2), $"popup not {(shown ? "shown" : "hidden")} within {limit} s");
        return host.World.Time.UnscaledTime - start;
    }

    [Fact]
    public void GoingOfflineFreezesBehindThePopupWithinTenSecondsAndComingBackClearsItWithinThree()
    {
        // Brackets the first check at 2 s: none by 1.9 s, one by 2.1 s.
        host.RunSeconds(1.9f);
        Assert.Equal(0, network.Reads);
        host.RunSeconds(0.2f);
        Assert.Equal(1, network.Reads);
        Assert.False(PopupShown || Frozen);

        network.Value = NetworkReachability.NotReachable;
        var toPopup = SecondsUntilPopup(true, 10f);
        // The last check was at 2 s and the clock stood at about 2.1 s, so the next one, at 12 s,
        // is about 9.9 s away.
        Assert.InRange(toPopup, 9.5, 10.05);
        Assert.True(Frozen);

        // Offline, the check comes every 3 s and the game stays frozen.
        host.RunSeconds(6.1f);
        // One read at 2 s, one at 12 s that raised the popup, then two more at 3 s spacing.
        Assert.Equal(4, network.Reads);
        Assert.True(PopupShown && Frozen);

        network.Value = NetworkReachability.ViaCarrierDataNetwork;
        Assert.InRange(SecondsUntilPopup(false, 3f), 0, 3.05);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void TryAgainChecksOnTheNextFrame()
    {
        network.Value = NetworkReachability.NotReachable;
        SecondsUntilPopup(true, 2.1f);
        var tryAgain = check.popup!.FindChild("Card")!.FindChild(ConnectivityPopup.TryAgainName)!.GetComponent<Button>()!;
        var reads = network.Reads;

        // Still offline: the popup stays.
        Assert.True(tryAgain.Click());
        // The click only asks for a check; the read happens in the frame that follows.
        host.RunFrame();
        Assert.Equal(reads + 1, network.Reads);
        Assert.True(PopupShown);

        network.Value = NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(tryAgain.Click());
        // Still up straight after the click, because no frame has run to read the network.
        Assert.True(PopupShown);
        host.RunFrame();
        Assert.False(PopupShown || Frozen);

        // The cycle restarts from the try: the next check is 10 s on, not the old 3 s one.
        reads = network.Reads;
        host.RunSeconds(9.9f);
        Assert.Equal(reads, network.Reads);
        host.RunSeconds(0.2f);
        Assert.Equal(reads + 1, network.Reads);
    }

    [Fact]
    public void ASuccessfulCheckNeverEndsAPauseSomeoneElseHolds()
    {
        var pauseMenu = new object();
        host.World.Time.Hold(pauseMenu);
        host.RunSeconds(12.5f);
        // The checks at 2 s and 12 s both ran although time was stopped, and both succeeded
        // without lifting the pause.
        Assert.Equal(2, network.Reads);
        Assert.True(Frozen);

        // Offline and back: the popup comes and goes, the pause stays.
        network.Value = NetworkReachability.NotReachable;
        SecondsUntilPopup(true, 10f);
        network.Value = NetworkReachability.ViaLocalAreaNetwork;
        SecondsUntilPopup(false, 3f);
        Assert.True(Frozen);

        // The popup's own hold is already gone, so releasing this last one starts time again.
        host.World.Time.Release(pauseMenu);
        Assert.False(Frozen);
    }

    [Fact]
    public void LeavingTheSceneWhileOfflineLiftsTheFreeze()
    {
        network.Value = NetworkReachability.NotReachable;
        SecondsUntilPopup(true, 2.1f);
        Assert.True(Frozen);

        host.World.Scenes.LoadScene(1);
        // The scene change needs a frame to take effect, and leaving must give up the hold that
        // the check had on time.
        host.RunFrame();
        Assert.False(Frozen);
    }

    [Fact]
    public void AReachabilitySourceThatThrowsReadsAsOffline()
    {
        Start(new ThrowingReachability());
        SecondsUntilPopup(true, 2.1f);
        // The words in brackets are the message of the exception thrown by ThrowingReachability.
        Assert.True(host.World.MemoryLog.Contains("Network state unknown (no interfaces); reading it as not reachable.", LogLevel.Warning));
    }

    [Fact]
    public void TryAgainReadsCheckingWhileTheCheckRunsAndThenSaysHowItWent()
    {
        network.Value = NetworkReachability.NotReachable;
        SecondsUntilPopup(true, 2.1f);
        var card = check.popup!.FindChild("Card")!;
        var tryAgain = card.FindChild(ConnectivityPopup.TryAgainName)!.GetComponent<Button>()!;
        // Looks the label up on each call, so the asserts see the current text.
        string Caption() => tryAgain.SceneObject.FindChild("Caption")!.GetComponent<TextLabel>()!.Text;
        string Status() => card.FindChild(ConnectivityPopup.StatusName)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("Try Again", Caption());

        var reads = network.Reads;
        Assert.True(tryAgain.Click());
        // Changed by the click itself, before any frame has run.
        Assert.Equal("Checking...", Caption());
        host.RunFrames(2);
        Assert.Equal(reads + 1, network.Reads);
        // The check is already done by now, but the caption is held for CheckingSeconds so that
        // the player has time to see it.
        Assert.Equal("Checking...", Caption());

        host.RunSeconds(InternetCheckSScript.CheckingSeconds);
        Assert.Equal("Try Again", Caption());
        Assert.Equal(InternetCheckSScript.StillOffline, Status());

        // Back online: the popup goes at once, however long "Checking..." had left.
        network.Value = NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(tryAgain.Click());
        host.RunFrame();
        Assert.False(PopupShown || Frozen);
    }

    /// <summary>
    /// The first case has no opener registered. In the second the opener throws, and its exception
    /// message ends the logged line.
    /// </summary>
    [Theory]
    [InlineData(false, "Settings open nahi ho saki: no network settings screen is known on this platform", InternetCheckSScript.NoSettingsTool)]
    [InlineData(true, "Settings open nahi ho saki: no such program", InternetCheckSScript.SettingsFailed)]
    public void TheSettingsButtonFailsIntoItsErrorLineAndSaysSoOnThePopup(bool registerOpener, string line, string shown)
    {
        if (registerOpener)
        {
            // The same network object goes into the new host, so setting its value below still
            // takes effect.
            Start(network, new FailingOpener());
        }

        network.Value = NetworkReachability.NotReachable;
        SecondsUntilPopup(true, 2.1f);
        var settings = check.popup!.FindChild("Card")!.FindChild(ConnectivityPopup.SettingsName)!.GetComponent<Button>()!;
        Assert.True(settings.Click());

        Assert.True(host.World.MemoryLog.Contains(line, LogLevel.Error));
        // A failed attempt to open settings must leave the popup and the freeze as they were.
        Assert.True(PopupShown && Frozen);
        Assert.Equal(shown, check.popup!.FindChild("Card")!.FindChild(ConnectivityPopup.StatusName)!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void SuccessfulChecksAskTheAdServiceToFinishStartingUntilItHas()
    {
        var services = new AdServices();
        Start(network, ads: services);
        services.Analytics.Status = DependencyStatus.UnavailableOther;
        // Added beside the checked scene, which has to stay loaded for its checks to go on.
        host.World.Scenes.BuildAdditive("boot", scene => BootScene.BuildAdsManager(scene));
        // Ends before the first connectivity check at 2 s, so what follows is the result of
        // booting alone.
        host.RunSeconds(1.5f);

        // The failed analytics check leaves the chain stopped before the ad network.
        Assert.False(host.World.State.Get<AdsRunState>().isAdsInitializeReady);
        Assert.Equal(0, services.Mediation.InitializeCalls);
        var checks = services.Analytics.CheckCount;

        // The first connectivity check, at 2 s, asks for both steps again.
        host.RunSeconds(0.9f);
        Assert.Equal(checks + 1, services.Analytics.CheckCount);
        // The ad network starts even though the analytics check has just failed again; the retry
        // does not make one wait for the other.
        Assert.Equal(1, services.Mediation.InitializeCalls);
        Assert.True(host.World.State.Get<AdsRunState>().isAdsInitializeReady);

        services.Analytics.Status = DependencyStatus.Available;
        host.RunSeconds(10f);
        // The check at 12 s asks analytics once more, and this time it succeeds.
        Assert.Equal(checks + 2, services.Analytics.CheckCount);
        Assert.True(AdsManager.Of(host.World)!.isFirebaseReady);

        // Both steps done: later checks ask for neither.
        host.RunSeconds(20f);
        Assert.Equal(checks + 2, services.Analytics.CheckCount);
        Assert.Equal(1, services.Mediation.InitializeCalls);
    }

    private sealed class ThrowingReachability : INetworkReachabilitySource
    {
        public NetworkReachability Reachability => throw new InvalidOperationException("no interfaces");
    }

    private sealed class FailingOpener : INetworkSettingsOpener
    {
        public void OpenNetworkSettings() => throw new InvalidOperationException("no such program");
    }
}
