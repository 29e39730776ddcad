using HouseEscape.Engine.Events;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.FrontEnd;

/// <summary>One mode button: plain, or locked until a rewarded ad pays out.</summary>
public sealed class DummyModesSelector : Component
{
    public const string RewardedPlacement = "Rewarded_Video";

    public const string RewardReceived = "Reward_Received";

    public EventList? onLockedClickEvent = new();

    public EventList? onUnlockedClickEvent = new();

    public EventList? onUserRewardedEvent = new();

    public EventList? onBackBtnClickEvent = new();

    /// <summary>Unlocked by a reward in this scene's life; never stored.</summary>
    public bool isRewarded;

    private Ads.AdsManager.RewardedAd? rewardCallback;

    public void OnButtonClick() => Fire(onUnlockedClickEvent);

    public void OnBackButtonClick() => Fire(onBackBtnClickEvent);

    public void OnRewardAdButtonClick()
    {
        if (isRewarded)
        {
            Fire(onUnlockedClickEvent);
            return;
        }

        Fire(onLockedClickEvent);
        var ads = Ads.AdsManager.Of(World);
        if (ads is null)
        {
            return;
        }

        rewardCallback ??= OnReward;
        ads.ShowRewardedVideo(RewardedPlacement, rewardCallback);
    }

    private void OnReward(string result)
    {
        // A reward that arrives after the scene was left has no button to unlock.
        if (IsDestroyed || !string.Equals(result, RewardReceived, StringComparison.Ordinal))
        {
            return;
        }

        Fire(onUserRewardedEvent);
        isRewarded = true;
    }

    private void Fire(EventList? list)
    {
        if (list is null)
        {
            return;
        }

        list.Invoke(e => Log.Error($"{e.GetType().Name} in an event list of mode button '{SceneObject.Name}': {e.Message}"));
    }
}
