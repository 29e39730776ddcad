/*
 * Fetches the server's settings and copies them into the fields that steer the ads, and starts the
 * ad network once a fetch has ended. FetchFireBase begins a fetch; its result, good or bad, is
 * posted to the world's SyncContext and handled in FetchComplete. That method starts the ad
 * network if needed, arms the retry routine after a cancelled or faulted fetch, and reads the
 * values when the service reports success. The retry routine and the reading code share
 * isFetchCompleted: once it is set, the routine ends at its next wake-up.
 */
using System.Globalization;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

// Remote configuration: fetch, outcome, reading the six values, one retry at a time.
public sealed partial class AdsManager
{
    public const float FetchRetrySeconds = 5f;

    /// <summary>The shortest remote countdown between interstitials taken, in seconds.</summary>
    public const long MinRemoteTimerSeconds = 5;

    /// <summary>The shortest remote interstitial cool-down taken: none.</summary>
    public const long MinRemoteDelaySeconds = 0;

    /// <summary>The longest remote timer or cool-down taken: a day.</summary>
    public const long MaxRemoteSeconds = 86_400;

    /// <summary>
    /// Owned by FetchIfFailed, which sets it on entry and clears it in its finally block;
    /// ArmFetchRetry reads it to avoid starting a second routine.
    /// </summary>
    private bool fetchRetryRunning;

    /// <summary>Whether the fetch retry routine is waiting to fetch again.</summary>
    public bool IsFetchRetryRunning => fetchRetryRunning;

    /// <summary>
    /// Reached after a successful dependency check and again from the retry routine. The catch
    /// covers only what is thrown while the fetch is being started; a fetch that fails later
    /// arrives in FetchComplete as a faulted task.
    /// </summary>
    private void FetchFireBase()
    {
        try
        {
            _ = FetchDataAsync();
        }
        catch (Exception e)
        {
            AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    private Task FetchDataAsync()
    {
        var remote = RemoteConfig;
        // A missing service becomes a faulted task rather than an early return, so it takes the
        // same path as a failed fetch: a retry is armed and the ad network still starts.
        var fetch = remote is null
            ? Task.FromException(new InvalidOperationException("No remote configuration service is registered."))
            : remote.FetchAsync(TimeSpan.Zero);

        // The outcome is handled on the main thread of this world, whichever thread ends the fetch.
        var world = World;
        // No filter on the outcome is given, so the continuation also runs for cancelled and
        // faulted fetches. It may run on the thread that ended the fetch, so it does nothing but
        // post.
        return fetch.ContinueWith(
            t => world.SyncContext.Post(static s => ((PendingOutcome)s!).Run(), new PendingOutcome(this, t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void FetchComplete(Task task)
    {
        // The post runs later than the fetch, so the manager may have been destroyed in between.
        if (IsDestroyed)
        {
            return;
        }

        try
        {
            // The order matters: IsCompleted is also true for cancelled and faulted tasks, so
            // testing it first would hide both failures and no retry would be armed.
            if (task.IsCanceled)
            {
                AdLogs("Fetch canceled.");
                ArmFetchRetry();
                StartAdsIfNotReady();
            }
            else if (task.IsFaulted)
            {
                AdLogs("Fetch encountered an error.");
                ArmFetchRetry();
                StartAdsIfNotReady();
            }
            else if (task.IsCompleted)
            {
                AdLogs("Fetch completed successfully!");
                // On a first start, InitilizeAds waits 0.2 s before touching the network, so the
                // values read further down in this same call are in place before
                // OnMaxSdkInitialized looks at isAdsStatus.
                StartAdsIfNotReady();
            }

            var remote = RemoteConfig;
            if (remote is null)
            {
                return;
            }

            var info = remote.Info;
            // The service's own status decides whether values are read, apart from the task
            // outcome above. The failure and pending cases only log; any retry has been armed by
            // then.
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    var world = World;
                    // Only the log line in OnActivated waits for activation. The manager is passed
                    // as state so that the posted callback can stay static.
                    remote.ActivateAsync().ContinueWith(
                        _ => world.SyncContext.Post(static s => ((AdsManager)s!).OnActivated(), this),
                        CancellationToken.None,
                        TaskContinuationOptions.ExecuteSynchronously,
                        TaskScheduler.Default);

                    // Read at once: the values asked for are the ones activation makes current.
                    FetchKeysFromFirebase();
                    break;
                case LastFetchStatus.Failure:
                    AdLogs("Firebase Local Json Activated");
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            AdLogs("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                            break;
                        case FetchFailureReason.Error:
                            AdLogs("Fetch failed for unknown reason");
                            break;
                    }

                    break;
                case LastFetchStatus.Pending:
                    AdLogs("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    private void OnActivated()
    {
        if (IsDestroyed || RemoteConfig is not { } remote)
        {
            return;
        }

        try
        {
            AdLogs("Remote data loaded and ready (last fetch time " + remote.Info.FetchTime.ToString(CultureInfo.InvariantCulture) + ").");
        }
        catch (Exception e)
        {
            AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    /// <summary>
    /// Runs after each handled outcome, retries included. IntializeMaxAds also declines while
    /// isInitializingAds is set, so repeated fetch failures do not restart an attempt under way.
    /// </summary>
    private void StartAdsIfNotReady()
    {
        if (!World.State.Get<AdsRunState>().isAdsInitializeReady)
        {
            IntializeMaxAds();
        }
    }

    private void FetchKeysFromFirebase()
    {
        // Set before the values are read, so an exception below does not bring another fetch: the
        // retry routine sees the flag and ends.
        isFetchCompleted = true;
        try
        {
            var values = RemoteConfig?.AllValues ?? throw new InvalidOperationException("No remote configuration service is registered.");
            fetchValue = values;
            // Each key is looked for inside the configured names by ordinal comparison, so case
            // counts. The tests are separate, and a key that matches none is ignored. If a
            // conversion throws, values already taken stay and the remaining fields keep what they
            // had.
            foreach (var (key, value) in values)
            {
                // Removed ads win over the server: the status key is not even read then, so a
                // remote true cannot switch ads back on.
                if (IsAdsRemoved())
                {
                    isAdsStatus = false;
                }
                else if (AdsStatus.Contains(key, StringComparison.Ordinal))
                {
                    isAdsStatus = value.BooleanValue;
                    Log.Error("isAdsStatus" + BoolText(isAdsStatus));
                }

                if (ResetTimerAd.Contains(key, StringComparison.Ordinal))
                {
                    isResetTimerAd = value.BooleanValue;
                    Log.Error("isResetTimerAd" + BoolText(isResetTimerAd));
                }

                if (GameSwitch.Contains(key, StringComparison.Ordinal))
                {
                    isGameSwitch = value.BooleanValue;
                    Log.Error("isGameSwitch" + BoolText(isGameSwitch));
                }

                if (AdsDelay.Contains(key, StringComparison.Ordinal))
                {
                    adsDelayTime = Bounded("adsDelayTime", value.LongValue, MinRemoteDelaySeconds, adsDelayTime);
                }

                if (TimerAdMM.Contains(key, StringComparison.Ordinal))
                {
                    timerAdMM = Bounded("timerAdMM", value.LongValue, MinRemoteTimerSeconds, timerAdMM);
                }

                if (TimerAdGP.Contains(key, StringComparison.Ordinal))
                {
                    timerAdGP = Bounded("timerAdGP", value.LongValue, MinRemoteTimerSeconds, timerAdGP);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(LogText.Outside(e.Message, 400));
        }
    }

    // Every failed fetch asks for a retry; one routine serves them all, at its fixed period.
    private void ArmFetchRetry()
    {
        // While the routine lives, its own failed fetches come back here through FetchComplete and
        // are turned away; the running loop already covers them.
        if (!fetchRetryRunning && !isFetchCompleted)
        {
            StartRoutine(FetchIfFailed(FetchRetrySeconds));
        }
    }

    private IEnumerator<Wait> FetchIfFailed(float delay)
    {
        fetchRetryRunning = true;
        try
        {
            // With the 5 s delay, fetches start about 5, 10 and 15 s after arming. The period runs
            // from the start of a fetch and does not wait for its outcome.
            while (true)
            {
                yield return Wait.ForSeconds(delay);
                // Checked after the wait, since another fetch may have delivered values meanwhile.
                if (isFetchCompleted)
                {
                    yield break;
                }

                FetchFireBase();
                delay = FetchRetrySeconds;
            }
        }
        finally
        {
            fetchRetryRunning = false;
        }
    }

    // One bad number from the server must not make the game unplayable: a countdown of 0 would
    // show an interstitial after every close. Out of range is refused and the value in force kept.
    private float Bounded(string name, long seconds, long min, float current)
    {
        // Both ends are allowed. A countdown of 4 is refused against the minimum of 5 and the
        // current value stays, while 5 and 86400 pass; a cool-down of 0 passes because its minimum
        // is 0.
        if (seconds < min || seconds > MaxRemoteSeconds)
        {
            Log.Warning($"Remote value {name} {seconds.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {MaxRemoteSeconds.ToString(CultureInfo.InvariantCulture)} s; keeping {NumberText(current)}.");
            return current;
        }

        // Exact for the whole accepted range, as a float holds whole numbers up to 16,777,216
        // without rounding.
        float value = seconds;
        Log.Error(name + NumberText(value));
        return value;
    }

    private static string BoolText(bool value) => value ? "True" : "False";

    private static string NumberText(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Carries the manager and the finished task through the single state argument of Post.
    /// </summary>
    private sealed class PendingOutcome(AdsManager owner, Task task)
    {
        public void Run() => owner.FetchComplete(task);
    }
}
