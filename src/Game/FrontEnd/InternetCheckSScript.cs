using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Platform;
using HouseEscape.Engine.Time;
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

    private const string SettingsError = "Settings open nahi ho saki: ";

    public SceneObject? popup;

    private RoutineHandle internetCoroutine;
    private int nextDelay = OnlineCheckDelay;
    private Action<bool>? resultHandler;

    public void OnTryAgain() => InternetStatusReader(0);

    public void OpenNetworkSettings()
    {
        try
        {
            var opener = World.Services.Find<INetworkSettingsOpener>()
                ?? throw new PlatformNotSupportedException("no network settings screen is known on this platform");
            opener.OpenNetworkSettings();
        }
        catch (Exception e)
        {
            Log.Error(SettingsError + e.Message);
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
        World.Time.Hold(this);
        popup?.SetActive(true);
        nextDelay = OfflineCheckDelay;
    }

    private void Thaw() => World.Time.Release(this);
}
