using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.FrontEnd;

/// <summary>The menu's main panel and six mode panels; a mode choice shows its panel behind a short fake loading overlay.</summary>
public sealed class DummyModesUIManager : Component
{
    /// <summary>Real milliseconds the fake loading overlay stays up after a mode choice.</summary>
    public const int OverlayMilliseconds = 3000;

    public SceneObject? mainMenuPanel;

    public SceneObject? mode1Panel;

    public SceneObject? mode2Panel;

    public SceneObject? mode3Panel;

    public SceneObject? mode4Panel;

    public SceneObject? mode5Panel;

    public SceneObject? mode6Panel;

    public SceneObject? dumyLoadingPanel;

    public void ShowMainPanel()
    {
        DeactivateAllPanels();
        ActivatePanel(mainMenuPanel, true);
    }

    public void ShowMode1Panel() => ShowModePanel(mode1Panel);

    public void ShowMode2Panel() => ShowModePanel(mode2Panel);

    public void ShowMode4Panel() => ShowModePanel(mode4Panel);

    public void ShowMode5Panel() => ShowModePanel(mode5Panel);

    public void ShowMode6Panel() => ShowModePanel(mode6Panel);

    /// <summary>The level's way in while the remote game switch is on; otherwise a mode like the others.</summary>
    public void ShowMode3Panel()
    {
        var ads = Ads.AdsManager.Of(World);
        if (ads is null)
        {
            return;
        }

        if (ads.isGameSwitch)
        {
            var screen = dumyLoadingPanel?.GetComponent<LoadingScreen>();
            if (screen is null)
            {
                Log.Warning("The mode overlay has no loading screen; mode 3 cannot load the level.");
                return;
            }

            screen.isSceneChange = true;
            dumyLoadingPanel!.SetActive(true);
            screen.ChangeSceneAfterLoading();
            return;
        }

        ShowModePanel(mode3Panel);
    }

    /// <summary>Shows the overlay and hides it 3 s of real time later; returns at once.</summary>
    public void DumyLoadingPanel()
    {
        var overlay = dumyLoadingPanel;
        if (overlay is null)
        {
            return;
        }

        overlay.SetActive(true);

        // Real time, whatever the time scale; the hide comes back to the main thread through the world.
        var main = World.SyncContext;
        System.Threading.Tasks.Task.Delay(TimeSpan.FromMilliseconds(OverlayMilliseconds), World.Time.RealClock)
            .ContinueWith(
                static (_, state) =>
                {
                    var (context, panel) = ((Engine.Time.MainThreadSynchronizationContext, SceneObject))state!;
                    context.Post(static o => HideOverlay((SceneObject)o!), panel);
                },
                (main, overlay),
                CancellationToken.None,
                System.Threading.Tasks.TaskContinuationOptions.ExecuteSynchronously,
                System.Threading.Tasks.TaskScheduler.Default);
    }

    private static void HideOverlay(SceneObject overlay)
    {
        // The scene may have been left while the overlay was up.
        if (!overlay.IsDestroyed)
        {
            overlay.SetActive(false);
        }
    }

    private void ShowModePanel(SceneObject? panel)
    {
        DeactivateAllPanels();
        ActivatePanel(panel, true);
        DumyLoadingPanel();
    }

    private void DeactivateAllPanels()
    {
        ActivatePanel(mainMenuPanel, false);
        ActivatePanel(mode1Panel, false);
        ActivatePanel(mode2Panel, false);
        ActivatePanel(mode3Panel, false);
        ActivatePanel(mode4Panel, false);
        ActivatePanel(mode5Panel, false);
        ActivatePanel(mode6Panel, false);
    }

    private static void ActivatePanel(SceneObject? panel, bool condition)
    {
        if (panel is not null)
        {
            panel.SetActive(condition);
        }
    }
}
