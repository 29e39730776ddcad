using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Profile;

/// <summary>
/// The star panel: a press fills the stars up to it and, 300 ms of real time later, submits;
/// four stars or more start the store's in-app review, fewer just close the panel.
/// </summary>
public sealed class RateUsManager : Component
{
    public static readonly TimeSpan SubmitDelay = TimeSpan.FromMilliseconds(300);

    public InAppReviewGooglePlay? inAppReviewGooglePlay;

    public SceneObject? rateUsPanel;

    public List<Image?> starImages = new();

    public List<Button?> starButtons = new();

    public Picture? filledStar;

    public Picture? emptyStar;

    public int currentRating;

    private Action[] starListeners = [];

    /// <summary>The running world's rate-us manager: the one created last.</summary>
    public static RateUsManager? Instance => World.Current is { } world ? Of(world) : null;

    /// <summary><paramref name="world"/>'s newest live rate-us manager; when it goes, the one before takes over.</summary>
    public static RateUsManager? Of(World world) => world.State.Get<Instances<RateUsManager>>().Newest;

    public void OpenPopUp() => rateUsPanel?.SetActive(true);

    public void ClosePopUp() => rateUsPanel?.SetActive(false);

    /// <summary>Takes a rating of <paramref name="rating"/> stars; the submission follows 300 ms later.</summary>
    public void SelectStars(int rating)
    {
        currentRating = rating;
        UpdateStarUI(rating);
        Log.Info("User selected: " + rating + " stars");

        // Each press waits on its own timer, off the frame loop and the time scale; the submission
        // comes back to the main thread through the world's context, whatever thread the timer fires on.
        var context = World.SyncContext;
        _ = Task.Delay(SubmitDelay, World.Time.RealClock).ContinueWith(
            _ => context.Post(static s => ((RateUsManager)s!).SubmitAfterWait(), this),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Applies the threshold to <see cref="currentRating"/> and closes the panel.</summary>
    public void SubmitRating()
    {
        if (currentRating < 4)
        {
            Log.Info("Rating low thi, closing popup.");
        }
        else
        {
            StartReview();
            Log.Info("Shabash! High rating mili hai. Prompting Store Link...");
        }

        ClosePopUp();
    }

    protected override void OnCreated() => World.State.Get<Instances<RateUsManager>>().Join(this);

    protected override void OnEnabled() => UpdateStarUI(0);

    // The newest manager still alive takes over, so a checker never opens a panel that is gone.
    protected override void OnDestroyed() => World.State.Get<Instances<RateUsManager>>().Leave(this);

    private void SubmitAfterWait()
    {
        if (IsDestroyed)
        {
            SceneObject.World.Log.Warning("A star rating came after its rate-us panel was gone; it is dropped.");
            return;
        }

        SubmitRating();
    }

    private void StartReview()
    {
        var driver = inAppReviewGooglePlay;
        if (driver is null || driver.IsDestroyed)
        {
            Log.Warning("No in-app review driver is set on the rate-us panel; the review is not started.");
            return;
        }

        if (!driver.IsLive)
        {
            Log.Warning($"The in-app review driver on '{driver.SceneObject.Name}' is hidden; the review is not started.");
            return;
        }

        driver.StartReviewFlow();
    }

    private void UpdateStarUI(int rating)
    {
        for (var k = 0; k < starImages.Count; k++)
        {
            if (starImages[k] is { } image)
            {
                image.Picture = k < rating ? filledStar : emptyStar;
            }
        }

        if (starListeners.Length != starButtons.Count)
        {
            starListeners = new Action[starButtons.Count];
            for (var k = 0; k < starListeners.Length; k++)
            {
                var stars = k + 1;
                starListeners[k] = () => SelectStars(stars);
            }
        }

        for (var k = 0; k < starButtons.Count; k++)
        {
            if (starButtons[k] is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(starListeners[k]);
            }
        }
    }
}
