using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;
using HouseEscape.Game.Profile;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The level's rewarded offer: every <see cref="delay"/> seconds, while an ad is loaded, a panel
/// offering 500 coins for a rewarded ad; declining shows an interstitial instead.
/// </summary>
public sealed class RewardedAdGameplay : Component, IAdsTimerReset, IAdBreakBlocker
{
    public const int RewardCoins = 500;

    /// <summary>The offer panel; its buttons call <see cref="RewardedBtnClick"/> and <see cref="CancelClick"/>.</summary>
    public SceneObject? RewardedloadingPanel;

    /// <summary>Seconds between two offers.</summary>
    public float delay = 60f;

    /// <summary>Hint presses since this placement was created; never stored.</summary>
    public int counteryd;

    private RoutineHandle offerTimer;
    private readonly AdsManager.RewardedAd rewardBack;

    public RewardedAdGameplay()
    {
        rewardBack = OnReward;
    }

    /// <summary>
    /// The running world's rewarded placement: the first one made while it lives, else the next made
    /// still alive. Reading it changes nothing.
    /// </summary>
    public static RewardedAdGameplay? Instance => World.Current is { } world ? Of(world) : null;

    /// <summary><paramref name="world"/>'s rewarded placement, as <see cref="Instance"/> finds it.</summary>
    public static RewardedAdGameplay? Of(World world) => world.State.Get<Instances<RewardedAdGameplay>>().First;

    /// <summary>The offer is on screen.</summary>
    public bool BlocksAdBreak => RewardedloadingPanel is { ActiveInHierarchy: true };

    public void ShowInterstitial() => AdsManager.Of(World)?.ShowInterstitial("Default_Btn");

    public void ShowNativeRect() => AdsManager.Of(World)?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Of(World)?.HideRectBanner();

    /// <summary>Every third press asks for a "Hint_Btn" interstitial.</summary>
    public void HintShowInterstitial() => HintPresses.Press(World, ref counteryd);

    /// <summary>Watch: the rewarded ad if one is loaded, else the interstitial the decline shows; else nothing.</summary>
    public void RewardedBtnClick()
    {
        var ads = AdsManager.Of(World);
        if (ads is null)
        {
            return;
        }

        if (ads.HasRewardedVideo())
        {
            RewardedAdBtn();
        }
        else if (ads.HasInterstitial())
        {
            CancelClick();
        }
    }

    /// <summary>Decline: close the offer and show an interstitial instead.</summary>
    public void CancelClick()
    {
        RewardedloadingPanel?.SetActive(false);
        AdsManager.Of(World)?.ShowInterstitial("Interstial_GP");
    }

    /// <summary>With the remote switch on, a full-screen ad about to show pushes the next offer a full delay away.</summary>
    public void AdsTimerReset()
    {
        var ads = AdsManager.Of(World);
        if (ads is null || !ads.isResetTimerAd)
        {
            return;
        }

        if (offerTimer.IsValid)
        {
            StopRoutine(offerTimer);
        }

        offerTimer = StartRoutine(AdCall());
    }

    protected override void OnFirstFrame()
    {
        var ads = AdsManager.Of(World);
        if (ads is not null)
        {
            delay = ads.timerAdGP;
        }

        offerTimer = StartRoutine(AdCall());
        AdsManager.Of(World)?.showBanner();
    }

    protected override void OnCreated() => World.State.Get<Instances<RewardedAdGameplay>>().Join(this);

    protected override void OnDestroyed() => World.State.Get<Instances<RewardedAdGameplay>>().Leave(this);

    protected override void OnEnabled()
    {
        AdBreaks.Of(World).Add(this);
        World.State.Get<Instances<IAdsTimerReset>>().Join(this);
    }

    protected override void OnDisabled()
    {
        AdBreaks.Of(World).Remove(this);
        World.State.Get<Instances<IAdsTimerReset>>().Leave(this);
    }

    private IEnumerator<Wait> AdCall()
    {
        yield return Wait.ForSeconds(delay);

        // Due: it waits for the story's line, the banner, the countdown or an ad on screen to close.
        var breaks = AdBreaks.Of(World);
        while (!breaks.MayStart(World, this))
        {
            yield return Wait.NextFrame;
        }

        var ads = AdsManager.Of(World);
        if (ads is not null && (ads.HasRewardedVideo() || ads.HasInterstitial()))
        {
            RewardedloadingPanel?.SetActive(true);
        }

        // The next run starts before this one ends, so the handle always names the live timer.
        offerTimer = StartRoutine(AdCall());
    }

    private void RewardedAdBtn()
    {
        RewardedloadingPanel?.SetActive(false);
        AdsManager.Of(World)?.ShowRewardedVideo("Rewarded_Video_GP", rewardBack);
    }

    private void OnReward(string result)
    {
        if (result != "Reward_Received")
        {
            return;
        }

        Log.Info("Give Reward");
        var wallet = CoinsHandler.Of(World);
        if (wallet is not null)
        {
            wallet.AddCoins(RewardCoins);
            return;
        }

        // The reward is the player's: with no wallet on screen it goes straight to the store.
        World.Preferences.SetInt(CoinsHandler.CoinsKey, RewardCoins);
        Log.Warning($"No coin wallet is live; the {RewardCoins}-coin reward was stored directly.");
    }
}
