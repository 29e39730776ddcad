/*
 * Checks the rate-us popup: when it opens, how a star press leads to a submission, and whether an
 * in-app review follows. Build makes a scene with the manager and a screen that carries the
 * checker; enabling the screen counts up, and each second enabling opens the popup. A star press
 * sets the rating and submits it after 0.3 seconds, so tests run the host just short of or past
 * that point. Four or five stars request a review from the scripted service, while lower ratings
 * only close the panel.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Profile;

public sealed class RateUsTests : IDisposable
{
    private const string High = "Shabash! High rating mili hai. Prompting Store Link...";
    private const string Low = "Rating low thi, closing popup.";

    /// <summary>
    /// Not readonly, because Restart replaces the host and the review service in the middle of a
    /// test.
    /// </summary>
    private HeadlessHost host = new();
    private ScriptedReviewService review = new();
    private RateUsManager manager = null!;
    private SceneObject screen = null!;

    public RateUsTests() => Build();

    public void Dispose() => host.Dispose();

    private MemoryLogSink Log => host.World.MemoryLog;

    private SceneObject Panel => manager.rateUsPanel!;

    private void Build()
    {
        // Registered before the scene is built, so the review driver can find the service from its
        // first frame.
        host.World.Services.Register<IInAppReviewService>(review);
        host.World.Scenes.BuildAdditive("Menu", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            manager = ProfileRateUs.Build(canvas);
            screen = UiBuilder.Node(canvas, "ModesPanel", UiLayout.Fill());
            // Switched off before the checker is added, so that building the scene does not count
            // as an enabling. Otherwise the first ShowScreen would already be the second one and
            // would open the panel.
            screen.SetActive(false);
            ProfileRateUs.AddChecker(screen);
        });
        host.RunFrame();
    }

    /// <summary>
    /// The new host gets no data folder, and the count lives in World.State, so nothing carries
    /// over from the previous run.
    /// </summary>
    private void Restart()
    {
        host.Dispose();
        host = new HeadlessHost();
        review = new ScriptedReviewService();
        Build();
    }

    /// <summary>
    /// Returns whether enabling the screen opened the panel, which is read at once without running
    /// a frame. Screen and popup are closed again before returning, so the next call is a fresh
    /// enabling and cannot see a panel left open.
    /// </summary>
    private bool ShowScreen()
    {
        screen.SetActive(true);
        var opened = Panel.ActiveSelf;
        screen.SetActive(false);
        manager.ClosePopUp();
        return opened;
    }

    /// <summary>
    /// Stars are numbered from 1 but the array starts at 0, so star 4 is starButtons[3].
    /// </summary>
    private void Press(int star) => Assert.True(manager.starButtons[star - 1]!.Click());

    private int Filled() => manager.starImages.Count(i => ReferenceEquals(i!.Picture, manager.filledStar));

    [Fact]
    public void EverySecondEnablingInARunOpensThePanelAndARestartCountsAfresh()
    {
        // The count is odd after the first and third enabling (1 and 3), which only log, and even
        // after the second and fourth, which open the panel.
        Assert.False(ShowScreen());
        Assert.True(Log.Contains("Rate Us Count Is 1 And rateUsCount % 2 == 1"));
        Assert.True(ShowScreen());
        Assert.False(ShowScreen());
        Assert.True(Log.Contains("Rate Us Count Is 3 And rateUsCount % 2 == 1"));
        Assert.True(ShowScreen());
        Assert.Equal(4, host.World.State.Get<RateUsCount>().rateUsCount);

        Restart();
        Assert.Equal(0, host.World.State.Get<RateUsCount>().rateUsCount);
        Assert.False(ShowScreen());
        Assert.True(ShowScreen());
    }

    [Fact]
    public void FourStarsFillAndThreeHundredRealMillisecondsLaterTheReviewStartsEvenWhilePaused()
    {
        manager.OpenPopUp();
        host.World.Time.TimeScale = 0f;
        Press(4);
        Assert.Equal(4, Filled());
        Assert.True(Log.Contains("User selected: 4 stars"));

        // 0.28 seconds is just short of the 0.3 second delay, and the further 0.04 brings the
        // total to 0.32. The time scale is 0, so the delay has to run on real time.
        host.RunSeconds(0.28f);
        Assert.True(Panel.ActiveSelf);
        Assert.Equal(0, review.Requests);

        host.RunSeconds(0.04f);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Log.Contains(High));
        // The request and the launch follow the submission over further frames, so they are
        // counted only after these have run.
        host.RunFrames(2);
        Assert.Equal(1, review.Requests);
        Assert.Single(review.Launches);
        Assert.Same(review.Launches[0], host.World.State.Get<ReviewInfoState>()._playReviewInfo);
    }

    [Fact]
    public void ThreeStarsOrNoStarJustCloseThePanel()
    {
        manager.OpenPopUp();
        Press(3);
        host.RunSeconds(0.35f);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(1, Log.Count(Low));

        // Calls SubmitRating directly with no star chosen, so the panel closes without the delay;
        // a rating of 0 takes the same branch as 3.
        manager.currentRating = 0;
        manager.OpenPopUp();
        manager.SubmitRating();
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(2, Log.Count(Low));
        host.RunFrames(3);
        Assert.Equal(0, review.Requests);
    }

    /// <summary>
    /// The presses are 0.1 seconds apart, so the second comes before the first is submitted. Both
    /// submissions read the rating when they fire: 2 then 5 gives two high ones and two review
    /// requests, 5 then 2 gives two low ones and none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2, 0)]
    [InlineData(5, 2, 0, 2)]
    public void TwoQuickPressesBothSubmitTheLaterRating(int first, int second, int reviews, int lows)
    {
        manager.OpenPopUp();
        Press(first);
        host.RunSeconds(0.1f);
        Press(second);
        host.RunSeconds(0.5f);

        Assert.Equal(reviews, Log.Count(High));
        Assert.Equal(lows, Log.Count(Low));
        Assert.Equal(reviews, review.Requests);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void ReopenedAfterARatingTheStarsAreEmptyButTheRatingIsKept()
    {
        manager.OpenPopUp();
        Press(5);
        host.RunSeconds(0.35f);
        // Switching the manager off and on runs its enabling code again, which must empty the
        // stars but leave currentRating at 5.
        manager.SceneObject.SetActive(false);
        manager.SceneObject.SetActive(true);
        manager.OpenPopUp();
        Assert.Equal(0, Filled());
        Assert.Equal(5, manager.currentRating);

        // Re-enabling rewires the stars without stacking listeners.
        Assert.All(manager.starButtons, b => Assert.Equal(1, b!.OnClick.RuntimeListenerCount));
    }

    [Fact]
    public void AFailedReviewRequestEndsQuietly()
    {
        review.RequestError = ReviewErrorCode.PlayStoreNotFound;
        manager.OpenPopUp();
        Press(5);
        host.RunSeconds(0.4f);
        Assert.Equal(1, review.Requests);
        Assert.Empty(review.Launches);
        Assert.Null(host.World.State.Get<ReviewInfoState>()._playReviewInfo);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void MissingPartnersAreWarningsNotCrashes()
    {
        // The review driver gone before the submission.
        manager.OpenPopUp();
        Press(5);
        // Destroyed between the press and its delayed submission, so the submission has to cope
        // with a partner that vanished while it waited.
        host.World.DestroyNow(manager.inAppReviewGooglePlay!.SceneObject);
        host.RunSeconds(0.35f);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Log.Contains("No in-app review driver is set on the rate-us panel; the review is not started.", LogLevel.Warning));

        // The manager gone before the submission.
        manager.OpenPopUp();
        Press(4);
        host.World.DestroyNow(manager.SceneObject);
        host.RunSeconds(0.35f);
        Assert.True(Log.Contains("A star rating came after its rate-us panel was gone; it is dropped.", LogLevel.Warning));

        // A checker with no manager left to open.
        Assert.Null(RateUsManager.Of(host.World));
        // Enabled twice, because the first enabling only counts to 1; the second reaches 2 and
        // looks for a manager to open.
        screen.SetActive(true);
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.True(Log.Contains("Rate Us Count Is 2: no rate-us panel in this scene to open.", LogLevel.Warning));
    }

    [Fact]
    public void TheNewestLiveManagerIsTheOneACheckerOpens()
    {
        using var scope = host.World.Enter();
        RateUsManager newer = null!;
        host.World.Scenes.BuildAdditive("Overlay", scene => newer = ProfileRateUs.Build(UiBuilder.Canvas(scene, "Canvas", 1).SceneObject));
        Assert.Same(newer, RateUsManager.Instance);

        // With the newer manager destroyed, Instance falls back to the older one, which is the one
        // whose panel ShowScreen reads.
        host.World.DestroyNow(newer.SceneObject);
        Assert.Same(manager, RateUsManager.Instance);
        Assert.False(ShowScreen());
        Assert.True(ShowScreen());
    }

    [Fact]
    public void NoReviewServiceIsOneWarning()
    {
        // A separate host without Build, so no review service is registered. Two requests must
        // still log the warning only once.
        using var bare = new HeadlessHost();
        var driver = bare.World.CreateObject("Driver").AddComponent<InAppReviewGooglePlay>();
        bare.RunFrame();
        driver.RequestInAppReview();
        driver.RequestInAppReview();
        bare.RunFrames(2);
        Assert.Equal(1, bare.World.MemoryLog.Entries.Count(e => e.Message == "No in-app review service is registered; reviews are not requested."));
    }
}
