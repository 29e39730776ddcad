using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>
/// Every <see cref="delay"/> seconds of play, while an interstitial is loaded: a 3-2-1 countdown
/// panel, then an interstitial under <see cref="CountdownPlacement"/>.
/// </summary>
public abstract class InterstitialCountdown : Component
{
    /// <summary>The countdown panel.</summary>
    public SceneObject? adloadingPanel;

    /// <summary>The remaining count on the countdown panel.</summary>
    public TextLabel? counter;

    /// <summary>Seconds of play between two countdowns.</summary>
    public float delay = 60f;

    /// <summary>The placement name the countdown's interstitial is shown under.</summary>
    protected abstract string CountdownPlacement { get; }

    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial("Default_Btn");

    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();

    protected IEnumerator<Wait> AdCall()
    {
        while (true)
        {
            // The placements never freeze the game, so they hold nothing on the time scale: their
            // "back to normal speed" steps cannot end the player's pause or the offline freeze.
            yield return Wait.ForSeconds(delay);
            // With ads switched off (or bought off) no ad would follow, so no countdown either.
            var ads = AdsManager.Instance;
            if (ads is null || !ads.isAdsStatus || !ads.HasInterstitial())
            {
                continue;
            }

            adloadingPanel?.SetActive(true);
            SetCount("3");
            yield return Wait.ForRealSeconds(0.5f);
            SetCount("2");
            yield return Wait.ForRealSeconds(0.5f);
            SetCount("1");
            yield return Wait.ForRealSeconds(0.5f);
            adloadingPanel?.SetActive(false);
            yield return Wait.ForRealSeconds(0.05f);
            AdsManager.Instance?.ShowInterstitial(CountdownPlacement);
        }
    }

    private void SetCount(string text)
    {
        if (counter is not null)
        {
            counter.Text = text;
        }
    }
}
