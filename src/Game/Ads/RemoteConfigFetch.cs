/*
 * Fetches the remote configuration, applies its values to the owner's fields and gets the ads
 * started however the fetch ends. FetchFireBase begins a fetch, and its end is posted to the
 * world's SyncContext, where FetchComplete runs. That starts the ads if they are not ready, arms a
 * retry after a canceled or faulted task, and on a successful status activates and reads the
 * values. Reading sets isFetchCompleted, which is what ends the retry routine.
 */
using System.Globalization;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

/// <summary>Remote configuration: fetch, outcome, reading the remote switches, one retry at a time.</summary>
internal sealed class RemoteConfigFetch
{
    private readonly AdsManager owner;
    private bool fetchRetryRunning;

    public RemoteConfigFetch(AdsManager owner)
    {
        this.owner = owner;
    }

    public bool IsFetchRetryRunning => fetchRetryRunning;

    public void FetchFireBase()
    {
        try
        {
            // The task is dropped because FetchComplete deals with its outcome. The catch sees
            // only what is thrown before there is a task, for instance by FetchAsync itself.
            _ = FetchDataAsync();
        }
        catch (Exception e)
        {
            owner.AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    private Task FetchDataAsync()
    {
        var remote = owner.RemoteConfig;
        // A missing service becomes a faulted task, so it takes the path of a failed fetch: the
        // ads still start and a retry is armed.
        var fetch = remote is null
            ? Task.FromException(new InvalidOperationException("No remote configuration service is registered."))
            : remote.FetchAsync(TimeSpan.Zero);

        // The outcome is handled on the main thread of this world, whichever thread ends the fetch.
        var world = owner.World;
        // No filter on the outcome, so canceled and faulted tasks get here too. The continuation
        // only posts, which keeps the work on the thread that ended the fetch small.
        return fetch.ContinueWith(
            t => world.SyncContext.Post(static s => ((PendingOutcome)s!).Run(), new PendingOutcome(this, t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void FetchComplete(Task task)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        try
        {
            // Cancellation and fault are tested first because IsCompleted is true for them as
            // well.
            if (task.IsCanceled)
            {
                owner.AdLogs("Fetch canceled.");
                ArmFetchRetry();
                StartAdsIfNotReady();
            }
            else if (task.IsFaulted)
            {
                owner.AdLogs("Fetch encountered an error.");
                ArmFetchRetry();
                StartAdsIfNotReady();
            }
            else if (task.IsCompleted)
            {
                owner.AdLogs("Fetch completed successfully!");
                StartAdsIfNotReady();
            }

            var remote = owner.RemoteConfig;
            if (remote is null)
            {
                return;
            }

            // The service's own record, not the task's outcome, decides whether values are read.
            var info = remote.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    var world = owner.World;
                    // OnActivated only writes a log line; no value is applied from there.
                    remote.ActivateAsync().ContinueWith(
                        _ => world.SyncContext.Post(static s => ((RemoteConfigFetch)s!).OnActivated(), this),
                        CancellationToken.None,
                        TaskContinuationOptions.ExecuteSynchronously,
                        TaskScheduler.Default);

                    // Read at once: the values asked for are the ones activation makes current.
                    FetchKeysFromFirebase();
                    break;
                case LastFetchStatus.Failure:
                    owner.AdLogs("Firebase Local Json Activated");
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            owner.AdLogs("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                            break;
                        case FetchFailureReason.Error:
                            owner.AdLogs("Fetch failed for unknown reason");
                            break;
                    }

                    break;
                case LastFetchStatus.Pending:
                    owner.AdLogs("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            owner.AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    private void OnActivated()
    {
        if (owner.IsDestroyed || owner.RemoteConfig is not { } remote)
        {
            return;
        }

        try
        {
            owner.AdLogs("Remote data loaded and ready (last fetch time " + remote.Info.FetchTime.ToString(CultureInfo.InvariantCulture) + ").");
        }
        catch (Exception e)
        {
            owner.AdLogs(LogText.Outside(e.Message, 400));
        }
    }

    private void StartAdsIfNotReady()
    {
        // Later fetches pass here too; the check keeps them from initializing ads that are already
        // ready.
        if (!owner.RunState.isAdsInitializeReady)
        {
            owner.IntializeMaxAds();
        }
    }

    private void FetchKeysFromFirebase()
    {
        // Set before anything is read, so the retry routine ends even when reading throws.
        owner.isFetchCompleted = true;
        try
        {
            var values = owner.RemoteConfig?.AllValues ?? throw new InvalidOperationException("No remote configuration service is registered.");
            owner.fetchValue = values;
            var log = owner.ServiceLog;
            foreach (var (key, value) in values)
            {
                // While the player's purchase stands, every delivered key keeps ads off.
                var removed = owner.IsAdsRemoved();
                if (removed)
                {
                    owner.isAdsStatus = false;
                }

                // There is no break after a match, so one delivered key can set several switches.
                // While ads are removed the master switch is skipped, so a delivered "true" cannot
                // undo the false set above. A value that cannot be parsed throws out of both
                // loops; switches already applied keep their new values.
                foreach (var remoteSwitch in RemoteSwitch.All)
                {
                    if (removed && remoteSwitch.IsMasterSwitch)
                    {
                        continue;
                    }

                    if (remoteSwitch.Matches(owner, key))
                    {
                        remoteSwitch.Apply(owner, value, log);
                    }
                }
            }
        }
        catch (Exception e)
        {
            owner.ServiceLog.Error(LogText.Outside(e.Message, 400));
        }
    }

    // Every failed fetch asks for a retry; one routine serves them all, at its fixed period.
    private void ArmFetchRetry()
    {
        if (!fetchRetryRunning && !owner.isFetchCompleted)
        {
            owner.StartRoutine(FetchIfFailed(AdsManager.FetchRetrySeconds));
        }
    }

    private IEnumerator<Wait> FetchIfFailed(float delay)
    {
        fetchRetryRunning = true;
        try
        {
            while (true)
            {
                yield return Wait.ForSeconds(delay);
                // Checked after the wait, since a fetch may have succeeded meanwhile; the routine
                // then ends without another request.
                if (owner.isFetchCompleted)
                {
                    yield break;
                }

                FetchFireBase();
                delay = AdsManager.FetchRetrySeconds;
            }
        }
        finally
        {
            // Runs on the normal end and when the enumerator is disposed early, so the flag does
            // not outlive the routine and block the next one.
            fetchRetryRunning = false;
        }
    }

    private sealed class PendingOutcome(RemoteConfigFetch owner, Task task)
    {
        public void Run() => owner.FetchComplete(task);
    }
}
