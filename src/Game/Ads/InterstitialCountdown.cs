using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>
/// Every <see cref="delay"/> seconds of play, while an interstitial is loaded: a 3-2-1 countdown
/// panel, then an interstitial under <see cref="CountdownPlacement"/>.
/// </summary>
public abstract class InterstitialCountdown : Component, IAdBreakBlocker
{
    /// <summary>The countdown panel.</summary>
    public SceneObject? adloadingPanel;

    /// <summary>The remaining count on the countdown panel.</summary>
    public TextLabel? counter;

    /// <summary>Seconds of play between two countdowns.</summary>
    public float delay = 60f;

    // From the countdown's first digit until its interstitial has been asked for.
    private bool breakUnderway;

    /// <summary>The countdown, or the moment between it and its interstitial, is on screen.</summary>
    public bool BlocksAdBreak => breakUnderway;

    /// <summary>The placement name the countdown's interstitial is shown under.</summary>
    protected abstract string CountdownPlacement { get; }

    public void ShowInterstitial() => AdsManager.Of(World)?.ShowInterstitial("Default_Btn");

    public void ShowNativeRect() => AdsManager.Of(World)?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Of(World)?.HideRectBanner();

    protected IEnumerator<Wait> AdCall()
    {
        while (true)
        {
            // The placements never freeze the game, so their "back to normal speed" steps map to
            // no hold (GameHolds): they cannot end the player's pause or the offline freeze.
            yield return Wait.ForSeconds(delay);

            // Due: it waits for the story's line, the banner, the other placement's offer or an
            // ad on screen to close, so it never covers them or takes a click meant for them.
            var breaks = AdBreaks.Of(World);
            while (!breaks.MayStart(World, this))
            {
                yield return Wait.NextFrame;
            }

            // No countdown that no ad would follow: ads switched off (or bought off), none
            // loaded, or the interstitial cool-down still running.
            var ads = AdsManager.Of(World);
            if (ads is null || !ads.isAdsStatus || !ads.IsInterstitialAllowed || !ads.HasInterstitial())
            {
                continue;
            }

            breakUnderway = true;
            adloadingPanel?.SetActive(true);
            SetCount("3");
            yield return Wait.ForRealSeconds(0.5f);
            SetCount("2");
            yield return Wait.ForRealSeconds(0.5f);
            SetCount("1");
            yield return Wait.ForRealSeconds(0.5f);
            adloadingPanel?.SetActive(false);
            yield return Wait.ForRealSeconds(0.05f);

            // A line that opened under the digits is read before the ad covers it.
            while (!breaks.NothingUp(this))
            {
                yield return Wait.NextFrame;
            }

            AdsManager.Of(World)?.ShowInterstitial(CountdownPlacement);
            breakUnderway = false;
        }
    }

    protected override void OnEnabled() => AdBreaks.Of(World).Add(this);

    protected override void OnDisabled()
    {
        // Its routine has ended with it.
        breakUnderway = false;
        AdBreaks.Of(World).Remove(this);
    }

    private void SetCount(string text)
    {
        if (counter is not null)
        {
            counter.Text = text;
        }
    }
}
