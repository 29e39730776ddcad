using System.Text.Json;
using HouseEscape.Engine;
using HouseEscape.Services.Analytics;
using HouseEscape.Game.Profile;

namespace HouseEscape.Services.Review;

/// <summary>
/// The desktop's stand-in for the store's in-app review: a small sheet drawn over the game where
/// the player picks stars or says "Not now". Like the store's, it shows only so often (the quota
/// in <see cref="InAppReviewSettings"/>) and otherwise completes without showing anything. Every
/// launch is recorded as a JSON line in "store-reviews.jsonl" in the data folder.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The record file is closed when the world shuts down, as the other services' files are.")]
public sealed class ReviewSheetService : IInAppReviewService
{
    public const string RecordFileName = "store-reviews.jsonl";

    private const int MaxRecordBytes = 1024 * 1024;

    private readonly World world;
    private readonly InAppReviewSettings settings;
    private readonly List<ReviewRecord> records = new();
    private readonly HashSet<ReviewInfo> issued = new();
    private readonly JsonLinesWriter? writer;
    private int nextHandle;

    public ReviewSheetService(World world, InAppReviewSettings? settings = null)
    {
        this.world = world;
        this.settings = settings ?? new InAppReviewSettings();
        RecordPath = world.DataFolder is null ? null : Path.Combine(world.DataFolder, RecordFileName);
        LoadRecords();
        if (RecordPath is not null)
        {
            // Written the moment a sheet closes, so no timed batches.
            writer = new JsonLinesWriter(world, RecordPath, Timeout.InfiniteTimeSpan, collector: null);
            world.ShuttingDown += writer.Dispose;
        }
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
        records.Add(record);
        world.Log.Info(stars > 0 ? $"Store review: rated {stars} stars." : $"Store review: {outcome}.");
        if (writer is not null)
        {
            writer.Append(JsonSerializer.Serialize(record, ReviewRecordJson.Default.ReviewRecord));
            writer.Flush();
        }
    }

    private void LoadRecords()
    {
        if (RecordPath is null)
        {
            return;
        }

        var lines = JsonLinesReader.Read(RecordPath, MaxRecordBytes, world.Time.RealClock, world.Log, "The review record");
        var skipped = 0;
        foreach (var line in lines)
        {
            try
            {
                if (JsonSerializer.Deserialize(line, ReviewRecordJson.Default.ReviewRecord) is { } record)
                {
                    records.Add(record);
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            world.Log.Warning($"The review record '{RecordPath}' has {skipped} unreadable lines; they are skipped and the other {records.Count} kept.");
        }
    }
}
