using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.FrontEnd;

/// <summary>An overlay whose bar fills over a set time and then loads the requested scene.</summary>
public sealed class LoadingScreen : Component, IAdBreakBlocker
{
    /// <summary>Seconds one showing must last before the run's single app-open request.</summary>
    public const float AppOpenAfterSeconds = 13.8f;

    private const string SceneChangeOn = "Is Scene Change = True";
    private const string SceneChangeOff = "Is Scene Change = False";

    /// <summary>Whether the running world still has its app-open request to make; shared by every loading screen. Only the request clears it.</summary>
    public static bool once => World.Current?.State.Get<AppOpenRequestState>().once ?? true;

    public Image? progressBar;

    public float loadingDuration = 5f;

    public int sceneToLoadIndex;

    public bool isSceneChange;

    private float timer;

    // The error repeats every frame while the screen stays up; build its text once per index.
    private int invalidIndexCached = int.MinValue;
    private string invalidIndexLine = "";

    /// <summary>Scaled seconds since the screen was last reset.</summary>
    public float Timer => timer;

    public void ChangeSceneAfterLoading(bool isChange) => isSceneChange = isChange;

    /// <summary>Shows this screen and loads the scene at once, without waiting.</summary>
    public void ChangeSceneAfterLoading()
    {
        SceneObject.SetActive(true);
        World.Scenes.LoadScene(sceneToLoadIndex);
    }

    /// <summary>Up while enabled: it is shown by showing its object.</summary>
    public bool BlocksAdBreak => true;

    protected override void OnEnabled()
    {
        ResetProgress();
        AdBreaks.Of(World).Add(this);
    }

    protected override void OnDisabled()
    {
        ResetProgress();
        AdBreaks.Of(World).Remove(this);
    }

    protected override void OnFirstFrame() => ResetProgress();

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;

        if (timer >= AppOpenAfterSeconds && World.State.Get<AppOpenRequestState>().Take())
        {
            RequestAppOpen();
        }

        if (progressBar is not null)
        {
            // A zero or negative duration means there is nothing to wait for: show the bar full.
            progressBar.FillAmount = loadingDuration > 0f ? timer / loadingDuration : 1f;
        }

        if (timer >= loadingDuration)
        {
            LoadNextScene();
        }
    }

    private void ResetProgress()
    {
        // Without a bar the timer is left alone, so a second showing may switch at once.
        if (progressBar is null)
        {
            return;
        }

        timer = 0f;
        progressBar.FillAmount = 0f;
    }

    private void RequestAppOpen()
    {
        var ads = World.State.Get<Instances<IAppOpenAdSource>>().Newest;
        if (ads is null)
        {
            return;
        }

        ads.ShowAppOpen();
    }

    private void LoadNextScene()
    {
        Log.Info(isSceneChange ? SceneChangeOn : SceneChangeOff);
        if (!isSceneChange)
        {
            return;
        }

        if (sceneToLoadIndex >= 0 && sceneToLoadIndex < World.Scenes.SceneCount)
        {
            World.Scenes.LoadScene(sceneToLoadIndex);
            return;
        }

        if (invalidIndexCached != sceneToLoadIndex)
        {
            invalidIndexCached = sceneToLoadIndex;
            invalidIndexLine = $"Invalid scene index: {sceneToLoadIndex}. Check your Build Settings!";
        }

        Log.Error(invalidIndexLine);
    }
}
