/*
 * Drives ReviewSheetService in a headless host on a temporary folder and checks the sheet, the
 * task a launch returns and the record file. Launch asks for a review handle and starts the flow;
 * Click presses a button and runs a frame so that the answer takes effect before the next
 * assertion. The service loads its earlier records when it is constructed, so a test writes the
 * file before building the service, or replaces the host on the same folder to imitate a restart.
 */
using System.Text.Json;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;
using HouseEscape.Services.Review;

namespace HouseEscape.Services.Tests.Review;

public sealed class ReviewSheetServiceTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Not readonly, because the restart tests dispose the host and put a new one here; Dispose
    /// then ends whichever is current.
    /// </summary>
    private HeadlessHost host;

    public ReviewSheetServiceTests()
    {
        host = new HeadlessHost(folder);
    }

    public void Dispose()
    {
        // The host works inside the folder, so it is disposed before the folder is deleted.
        host.Dispose();
        folder.Dispose();
    }

    private string RecordFile => Path.Combine(folder, ReviewSheetService.RecordFileName);

    /// <summary>
    /// Returns the launch's task inside another task, because the inner one ends only when the
    /// player has answered the sheet. Awaiting once starts the launch and leaves the sheet open for
    /// clicks; awaiting the result again gives the error code.
    /// </summary>
    private static async Task<Task<ReviewErrorCode>> Launch(ReviewSheetService service)
    {
        var client = service.CreateClient();
        var request = await client.RequestReviewFlow();
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        return client.LaunchReviewFlow(request.Info!);
    }

    private void Click(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Click());
        host.RunFrame();
    }

    [Fact]
    public async Task ThePlayerRatesOrDismissesInTheSheetAndEachLaunchIsRecorded()
    {
        var service = new ReviewSheetService(host.World);
        var launch = await Launch(service);
        host.RunFrame();
        var sheet = service.OpenSheet!;

        // Before a star is picked, Submit (and the Enter key) does nothing.
        Click(sheet.SubmitButton);
        Assert.False(launch.IsCompleted);

        // Index 3 is the fourth star, which is why 4 is recorded below. Picking a star does not
        // end the launch; Submit does.
        Click(sheet.StarButtons[3]);
        Assert.False(launch.IsCompleted);
        Click(sheet.SubmitButton);
        Assert.Equal(ReviewErrorCode.NoError, await launch);
        Assert.True(sheet.IsDestroyed);
        Assert.Null(service.OpenSheet);

        var second = await Launch(service);
        Click(service.OpenSheet!.NotNowButton);
        Assert.Equal(ReviewErrorCode.NoError, await second);

        // Each line of the file is a JSON object of its own, in the order of the launches. A
        // dismissal is recorded with 0 stars.
        var lines = File.ReadAllLines(RecordFile).Select(l => JsonSerializer.Deserialize<JsonElement>(l)).ToArray();
        Assert.Equal(["rated", "dismissed"], lines.Select(l => l.GetProperty("outcome").GetString()));
        Assert.Equal([4, 0], lines.Select(l => l.GetProperty("stars").GetInt32()));
    }

    [Fact]
    public void FiveStarsInTheRateUsPanelOpenTheSheetAndItsRatingIsRecorded()
    {
        var service = new ReviewSheetService(host.World);
        // Registered before the menu is built, so the panel can find the service whenever it looks
        // it up.
        host.World.Services.Register<IInAppReviewService>(service);
        RateUsManager manager = null!;
        host.World.Scenes.BuildAdditive("Menu", scene => manager = ProfileRateUs.Build(UiBuilder.Canvas(scene, "Canvas", 0).SceneObject));
        host.RunFrame();

        manager.OpenPopUp();
        Click(manager.starButtons[4]);
        // Lets 0.4 s of frames pass, after which the panel must be hidden and the sheet open.
        host.RunSeconds(0.4f);
        Assert.False(manager.rateUsPanel!.ActiveSelf);
        var sheet = service.OpenSheet;
        Assert.NotNull(sheet);

        Click(sheet.StarButtons[4]);
        Click(sheet.SubmitButton);
        Assert.Null(service.OpenSheet);
        Assert.Equal(5, Assert.Single(service.Records).Stars);
        Assert.Contains("Store review: rated 5 stars.", host.World.MemoryLog.Messages);
    }

    [Fact]
    public async Task PastTheQuotaALaunchShowsNothingAndTheQuotaOutlivesARestart()
    {
        // One sheet in 30 days: the first launch uses it up, although the player only dismisses
        // it.
        var settings = new InAppReviewSettings { SheetsPerPeriod = 1, PeriodDays = 30 };
        var service = new ReviewSheetService(host.World, settings);
        var first = await Launch(service);
        Click(service.OpenSheet!.NotNowButton);
        await first;

        // A new host and a new service share nothing with the old ones but the folder, so the
        // quota can only come from the record file.
        host.Dispose();
        host = new HeadlessHost(folder);
        service = new ReviewSheetService(host.World, settings);
        var declined = await Launch(service);
        // A declined launch is complete at once and reports NoError, so the caller cannot tell
        // from the code that no sheet was shown.
        Assert.True(declined.IsCompletedSuccessfully);
        Assert.Equal(ReviewErrorCode.NoError, await declined);
        Assert.Null(service.OpenSheet);
        Assert.Equal(["dismissed", "declined"], service.Records.Select(r => r.Outcome));

        // Thirty-one days on, the quota has room again.
        host.Clock.Advance(TimeSpan.FromDays(31));
        _ = await Launch(service);
        Assert.NotNull(service.OpenSheet);
    }

    [Fact]
    public async Task TheDesktopServicesRegisterTheSheetWithTheDeploymentQuota()
    {
        // The nested initializer changes the InAppReview object that the settings already hold.
        // With a quota of 0 the very first launch is declined, which shows that Register passed
        // this setting on.
        var settings = new Settings.DeploymentSettings { InAppReview = { SheetsPerPeriod = 0 } };
        DesktopServices.Register(host.World, settings);
        var service = Assert.IsType<ReviewSheetService>(host.World.Services.Find<IInAppReviewService>());

        _ = await Launch(service);
        Assert.Null(service.OpenSheet);
        Assert.Equal("declined", Assert.Single(service.Records).Outcome);
    }

    [Fact]
    public async Task FailingRequestsUnknownHandlesAndADamagedRecordAreHandled()
    {
        // The first line is broken and the second is good: the good one must be loaded and the
        // broken one counted in the log.
        File.WriteAllText(RecordFile, "{ not json\n{\"time\":\"2026-01-01T20:00:00+00:00\",\"outcome\":\"rated\",\"stars\":5}\n");
        var failing = new ReviewSheetService(host.World, new InAppReviewSettings { FailRequests = true });
        Assert.Single(failing.Records);
        Assert.Contains(host.World.MemoryLog.Messages, m => m.Contains("1 unreadable lines", StringComparison.Ordinal));
        // Calls the client directly, because the Launch helper demands a request without an error.
        var request = await failing.CreateClient().RequestReviewFlow();
        Assert.Equal(ReviewErrorCode.ServiceUnavailable, request.Error);
        Assert.Null(request.Info);

        var other = new ReviewSheetService(host.World);
        // A handle built by hand, not obtained from RequestReviewFlow, is refused with
        // InvalidRequest.
        Assert.Equal(ReviewErrorCode.InvalidRequest, await other.CreateClient().LaunchReviewFlow(new ReviewInfo("forged")));
    }

    [Fact]
    public async Task ALastRecordWithoutItsLineBreakKeepsItsOwnLineAndTheNextRecordToo()
    {
        // No line break at the end. If the next record were simply appended, both would share one
        // line and neither could be read at the next start.
        File.WriteAllText(RecordFile, "{\"time\":\"2026-01-01T20:00:00+00:00\",\"outcome\":\"rated\",\"stars\":5}");
        var service = new ReviewSheetService(host.World, new InAppReviewSettings { SheetsPerPeriod = 0 });
        Assert.Single(service.Records);
        // The first await starts the launch, the second waits for its result. With a quota of 0 it
        // ends without a click and adds a "declined" record.
        await await Launch(service);

        host.Dispose();
        host = new HeadlessHost(folder);
        var again = new ReviewSheetService(host.World);
        Assert.Equal(["rated", "declined"], again.Records.Select(r => r.Outcome));
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level != Engine.Logging.LogLevel.Info);
    }

    /// <summary>
    /// The switch in the test matches these texts, and its default branch stands for the last one.
    /// A text changed only here would silently run the oversized case.
    /// </summary>
    public static TheoryData<string> SpecialRecords => new() { "a named pipe", "a link to an endless device", "larger than the record may be" };

    [Theory]
    [MemberData(nameof(SpecialRecords))]
    public async Task ARecordThatIsNoFileOfItsOwnIsSetAsideAndANewOneKept(string what)
    {
        switch (what)
        {
            case "a named pipe":
                // This case and the next need a Unix-like system, with mkfifo on the path and
                // /dev/zero.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", RecordFile))
                {
                    await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
                }

                break;
            case "a link to an endless device":
                // Reading /dev/zero never reaches an end, so a service that read the whole record
                // would not return.
                File.CreateSymbolicLink(RecordFile, "/dev/zero");
                break;
            default:
                // 1,048,576 spaces and a line break make the file one byte larger than 1 MiB.
                File.WriteAllText(RecordFile, new string(' ', 1024 * 1024) + "\n");
                break;
        }

        // The constructor reads the record and could block on the pipe, so it runs on the thread
        // pool and the test waits ten seconds at most.
        var start = Task.Run(() => new ReviewSheetService(host.World, new InAppReviewSettings { SheetsPerPeriod = 0 }), TestContext.Current.CancellationToken);
        var done = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        if (done != start)
        {
            // Opening the pipe from both ends frees whatever blocked on it.
            using var release = new FileStream(RecordFile, FileMode.Open, FileAccess.ReadWrite);
            Assert.Fail("the review record blocked the start");
        }

        var service = await start;
        Assert.Empty(service.Records);
        Assert.Contains(host.World.MemoryLog.Entries, e => e.Level == Engine.Logging.LogLevel.Warning && e.Message.Contains($"'{RecordFile}'", StringComparison.Ordinal) && e.Message.Contains("set aside", StringComparison.Ordinal));
        // Exactly one entry with the ".corrupt-" suffix shows that the odd record was moved aside
        // and not deleted.
        Assert.Single(Directory.GetFileSystemEntries(folder, ReviewSheetService.RecordFileName + ".corrupt-*"));

        await await Launch(service);
        // The record's name now belongs to an ordinary file that holds the new line alone.
        Assert.Contains("\"outcome\":\"declined\"", Assert.Single(File.ReadAllLines(RecordFile)), StringComparison.Ordinal);
    }
}
