/*
 * Runs a two-step review flow: Request issues a ReviewInfo handle, and Launch accepts it and
 * either declines or opens a ReviewSheet. Each outcome goes through Record, which keeps it in
 * memory, logs it and appends it to the file. The constructor reads that file back, so the quota
 * also counts sheets from earlier sessions. The state has no lock and the world's log is written
 * directly, so calls belong on the main thread.
 */
using System.Text.Json;
using HouseEscape.Engine;
using HouseEscape.Game.Profile;

namespace HouseEscape.Services.Review;

/// <summary>
/// The desktop's stand-in for the store's in-app review: a small sheet drawn over the game where
/// the player picks stars or says "Not now". Like the store's, it shows only so often (the quota
/// in <see cref="InAppReviewSettings"/>) and otherwise completes without showing anything. Every
/// launch is recorded as a JSON line in "store-reviews.jsonl" in the data folder.
/// </summary>
public sealed class ReviewSheetService : IInAppReviewService
{
    public const string RecordFileName = "store-reviews.jsonl";

    /// <summary>
    /// A longer file is not read at start-up, though new records are still appended to it.
    /// </summary>
    private const long MaxRecordBytes = 1024 * 1024;

    private readonly World world;
    private readonly InAppReviewSettings settings;
    private readonly List<ReviewRecord> records = new();
    /// <summary>
    /// Handles given out by Request; Launch answers InvalidRequest for any other.
    /// </summary>
    private readonly HashSet<ReviewInfo> issued = new();
    private int nextHandle;
    private bool writeFailureReported;

    public ReviewSheetService(World world, InAppReviewSettings? settings = null)
    {
        this.world = world;
        this.settings = settings ?? new InAppReviewSettings();
        // Without a data folder the path is null, which turns off both loading and appending; the
        // quota then covers this session.
        RecordPath = world.DataFolder is null ? null : Path.Combine(world.DataFolder, RecordFileName);
        LoadRecords();
    }

    /// <summary>Where launches are recorded; null when the world keeps nothing on disk.</summary>
    public string? RecordPath { get; }

    /// <summary>Every launch this install has recorded, oldest first.</summary>
    public IReadOnlyList<ReviewRecord> Records => records;

    /// <summary>The sheet on screen, if any.</summary>
    public ReviewSheet? OpenSheet { get; private set; }

    public IReviewClient CreateClient() => new ReviewSheetClient(this);

    internal Task<ReviewFlowRequest> Request()
    {
        if (settings.FailRequests)
        {
            return Task.FromResult(ReviewFlowRequest.Failed(ReviewErrorCode.ServiceUnavailable));
        }

        // The counter is raised first, so the first handle is "review-1".
        var info = new ReviewInfo("review-" + ++nextHandle);
        issued.Add(info);
        return Task.FromResult(ReviewFlowRequest.Succeeded(info));
    }

    internal Task<ReviewErrorCode> Launch(ReviewInfo info)
    {
        if (info is null || !issued.Contains(info))
        {
            return Task.FromResult(ReviewErrorCode.InvalidRequest);
        }

        // The store decides on its own whether a sheet appears; the caller learns nothing either way.
        if (OpenSheet is { IsDestroyed: false } || ShownInPeriod() >= settings.SheetsPerPeriod)
        {
            // Reached while another sheet is open or once the quota is used up; a quota of 0
            // declines every launch, since 0 >= 0. The decline is recorded but does not count as a
            // shown sheet.
            Record("declined", 0);
            return Task.FromResult(ReviewErrorCode.NoError);
        }

        // ReviewSheet calls back before it destroys itself. Asynchronous continuations keep the
        // awaiting code from running inside that callback.
        var done = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
        OpenSheet = ReviewSheet.Open(world, (outcome, stars) =>
        {
            OpenSheet = null;
            Record(outcome, stars);
            done.TrySetResult(ReviewErrorCode.NoError);
        });
        // Stays pending until the player submits or dismisses the sheet, or the sheet is
        // destroyed.
        return done.Task;
    }

    /// <summary>
    /// Counts over a sliding window. With 3 sheets per 30 days, shown on days 1, 10 and 20, a
    /// launch on day 25 counts three and is declined; on day 32 the window starts at day 2, two
    /// remain and a sheet opens.
    /// </summary>
    private int ShownInPeriod()
    {
        var since = world.Time.RealClock.GetUtcNow() - TimeSpan.FromDays(Math.Max(0, settings.PeriodDays));
        var shown = 0;
        foreach (var r in records)
        {
            // Dismissed sheets count as well as rated ones, because the player saw them.
            if (r.Outcome != "declined" && r.Time >= since)
            {
                shown++;
            }
        }

        return shown;
    }

    private void Record(string outcome, int stars)
    {
        var record = new ReviewRecord { Time = world.Time.RealClock.GetUtcNow(), Outcome = outcome, Stars = stars };
        // Added before the file is touched, so the quota holds even when the write fails.
        records.Add(record);
        world.Log.Info(stars > 0 ? $"Store review: rated {stars} stars." : $"Store review: {outcome}.");
        if (RecordPath is null)
        {
            return;
        }

        try
        {
            // One JSON object per line, the form LoadRecords reads back.
            File.AppendAllText(RecordPath, JsonSerializer.Serialize(record, ReviewRecordJson.Default.ReviewRecord) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureReported)
            {
                // Later write failures in this session stay silent, so the log gets one warning
                // and not one per launch.
                writeFailureReported = true;
                world.Log.Warning($"Cannot record the store review in '{RecordPath}' ({e.Message}); keeping it in memory.");
            }
        }
    }

    private void LoadRecords()
    {
        if (RecordPath is null)
        {
            return;
        }

        try
        {
            var file = new FileInfo(RecordPath);
            if (!file.Exists)
            {
                return;
            }

            if (file.Length > MaxRecordBytes)
            {
                world.Log.Warning($"The review record '{RecordPath}' is over {MaxRecordBytes} bytes; its history is not read.");
                return;
            }

            var skipped = 0;
            foreach (var line in File.ReadLines(RecordPath))
            {
                if (line.Length == 0)
                {
                    continue;
                }

                try
                {
                    // Each line is parsed on its own, so a damaged one costs just that record. A
                    // line holding a JSON null is passed over without being counted as unreadable.
                    if (JsonSerializer.Deserialize(line, ReviewRecordJson.Default.ReviewRecord) is { } record)
                    {
                        records.Add(record);
                    }
                }
                catch (JsonException)
                {
                    skipped++;
                }
            }

            if (skipped > 0)
            {
                world.Log.Warning($"The review record '{RecordPath}' has {skipped} unreadable lines; they are skipped.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Cannot read the review record '{RecordPath}' ({e.Message}); starting without its history.");
        }
    }
}
