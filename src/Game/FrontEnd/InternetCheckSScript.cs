using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Platform;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.FrontEnd;

/// <summary>
/// Polls the device's reachability on real time: while it is reachable the game runs and the ad
/// service is nudged to finish starting; while it is not, the game is frozen behind a popup.
/// </summary>
public sealed class InternetCheckSScript : Component
{
    public const int FirstCheckDelay = 2;
    public const int OnlineCheckDelay = 10;
    public const int OfflineCheckDelay = 3;

    /// <summary>Real seconds "Checking..." stays up at least, so a check that answers at once is still seen.</summary>
    public const float CheckingSeconds = 1f;

    public const string CheckingCaption = "Checking...";
    public const string TryAgainCaption = "Try Again";
    public const string StillOffline = "Still no connection.";
    public const string NoSettingsTool = "No network settings tool was found here. Open your network settings yourself, then press Try Again.";
    public const string SettingsFailed = "The network settings could not be opened. Open them yourself, then press Try Again.";

    private const string SettingsError = "Settings open nahi ho saki: ";

    public SceneObject? popup;

    /// <summary>The Try Again button's caption: it reads "Checking..." while a check the player asked for runs.</summary>
    public TextLabel? tryAgainCaption;

    /// <summary>A line on the popup saying how the last try went.</summary>
    public TextLabel? statusText;

    private RoutineHandle internetCoroutine;
    private int nextDelay = OnlineCheckDelay;
    private Action<bool>? resultHandler;
    private bool checking;
    private bool answered;
    private bool lastAnswer;
    private double checkingUntil;

    public void OnTryAgain()
    {
        checking = true;
        answered = false;
        checkingUntil = Time.UnscaledTime + CheckingSeconds;
        SetCaption(CheckingCaption);
        SetStatus("");
        InternetStatusReader(0);
    }

    public void OpenNetworkSettings()
    {
        try
        {
            var opener = World.Services.Find<INetworkSettingsOpener>()
                ?? throw new PlatformNotSupportedException("no network settings screen is known on this platform");
            opener.OpenNetworkSettings();
            SetStatus("");
        }
        catch (Exception e)
        {
            Log.Error(SettingsError + e.Message);

            // Say so on the popup rather than leave the button doing nothing.
            SetStatus(e is PlatformNotSupportedException ? NoSettingsTool : SettingsFailed);
        }
    }

    protected override void OnFrame()
    {
        // The answer of a try is shown once "Checking..." has been up long enough to be read.
        if (checking && answered && Time.UnscaledTime >= checkingUntil)
        {
            checking = false;
            SetCaption(TryAgainCaption);
            SetStatus(lastAnswer ? "" : StillOffline);
        }
    }

    private void SetCaption(string text)
    {
        if (tryAgainCaption is not null)
        {
            tryAgainCaption.Text = text;
        }
    }

    private void SetStatus(string text)
    {
        if (statusText is not null)
        {
            statusText.Text = text;
        }
    }

    protected override void OnCreated()
    {
        Thaw();
        InternetStatusReader(FirstCheckDelay);
    }

    protected override void OnDisabled()
    {
        // The check routine ends with the object; a freeze left behind would never be lifted.
        Thaw();
    }

    protected override void OnDestroyed() => Thaw();

    private void InternetStatusReader(int delay)
    {
        if (internetCoroutine.IsValid)
        {
            StopRoutine(internetCoroutine);
        }

        internetCoroutine = StartRoutine(InternetStatus(delay));
    }

    // One routine that keeps checking, rather than a new one per check: each start of an iterator
    // allocates, and the checks go on for the whole game.
    private IEnumerator<Wait> InternetStatus(int delay)
    {
        resultHandler ??= OnResult;
        while (true)
        {
            // Real time: the wait runs on while the game is frozen.
            yield return Wait.ForRealSeconds(delay);
            CheckInternetConnection(resultHandler);
            delay = nextDelay;
        }
    }

    private void CheckInternetConnection(Action<bool> callback)
    {
        var reachability = ReadReachability();
        callback(reachability is NetworkReachability.ViaCarrierDataNetwork or NetworkReachability.ViaLocalAreaNetwork);
    }

    private NetworkReachability ReadReachability()
    {
        var source = World.Services.Find<INetworkReachabilitySource>();
        if (source is null)
        {
            return World.App.Reachability;
        }

        try
        {
            return source.Reachability;
        }
        catch (Exception e)
        {
            Log.Warning($"Network state unknown ({e.Message}); reading it as not reachable.");
            return NetworkReachability.NotReachable;
        }
    }

    private void OnResult(bool available)
    {
        answered = true;
        lastAnswer = available;
        if (available)
        {
            Thaw();
            nextDelay = OnlineCheckDelay;
            var ads = AdsManager.Of(World);
            if (ads is not null)
            {
                if (!AdsManager.isAdsInitializeReady)
                {
                    ads.IntializeMaxAds();
                }

                if (!ads.isFirebaseReady)
                {
                    ads.IntializeFireBase();
                }
            }

            popup?.SetActive(false);
            return;
        }

        // A hold of our own: lifting it never ends a pause someone else is holding.
        GameHolds.Offline(World, this, offline: true);
        popup?.SetActive(true);
        nextDelay = OfflineCheckDelay;
    }

    private void Thaw() => GameHolds.Offline(World, this, offline: false);
}
