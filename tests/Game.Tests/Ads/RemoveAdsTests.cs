/*
 * Checks that a remove-ads purchase lasts: through a restart, through a new game and against the
 * remote settings, while rewarded ads go on working. The tests that cross a restart share one
 * temporary folder, which holds the preferences file, and open it through a second fixture or a
 * second store. What that second reader finds can only have come from the disk.
 */
using HouseEscape.Game.Ads;
using HouseEscape.Game.Level;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.Ads;

public sealed class RemoveAdsTests : IDisposable
{
    /// <summary>
    /// Outlives every fixture opened on it, since tests close theirs before Dispose deletes the
    /// folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void RemovingAdsHidesBothViewsAndIsOnDiskAtOnceSoTheNextRunStartsWithoutAds()
    {
        // The block closes the first world before the next one opens the same folder.
        using (var fx = new AdsFixture(folder))
        {
            var ads = fx.Start();
            Assert.False(ads.IsAdsRemoved());
            ads.showBanner();
            ads.ShowRectBanner();

            ads.DisableAds();
            Assert.False(ads.isAdsStatus);
            Assert.True(ads.IsAdsRemoved());
            Assert.False(fx.Mediation.IsViewVisible(AdFormat.Banner));
            Assert.False(fx.Mediation.IsViewVisible(AdFormat.MRec));
            Assert.False(ads.ReactBanner!.ActiveSelf);

            // Read back from the file, as a killed game would find it.
            var onDisk = File.ReadAllText(Path.Combine(folder, "preferences.json"));
            // The first world is still open here, so the entry was not written by closing it.
            Assert.Contains("RemoveAds", onDisk, StringComparison.Ordinal);
        }

        using var next = new AdsFixture(folder);
        // With the fetch failing, no remote value can have turned the ads off; only the stored
        // purchase can.
        next.Remote.Outcome = FetchOutcome.Faulted;
        var again = next.Start();
        Assert.False(again.isAdsStatus);

        // Only the rewarded ad, which the player asks for, still loads.
        Assert.All(next.Mediation.Loads, l => Assert.Equal(AdFormat.Rewarded, l.Format));
    }

    /// <summary>
    /// Ads can be off because of the purchase or because of the remote switch. Both must leave the
    /// rewarded ad loading and paying.
    /// </summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("remote off")]
    public void ARewardedAdWatchedToTheEndPaysWhateverTheAdSwitchesSay(string why)
    {
        using var fx = new AdsFixture();
        if (why == "removed")
        {
            fx.World.Preferences.SetInt(AdsManager.RemoveAdsKey, 1);
        }
        else
        {
            fx.Remote.Values["AdsStatus"] = "false";
        }

        var ads = fx.Start();
        Assert.False(ads.isAdsStatus);
        Assert.Contains((AdFormat.Rewarded, ads.RewardedAdUnitId), fx.Mediation.Loads);
        // The fake network finishes a load only when told to, so the ad is requested above and
        // ready from here on.
        fx.Mediation.CompleteLoads();
        Assert.True(ads.HasRewardedVideo());

        // A list rather than a flag, so a reward paid twice would fail the check.
        var paid = new List<string>();
        ads.ShowRewardedVideo("Rewarded_Video", paid.Add);
        // The sound is off only while the ad is open; closing it below turns the sound back on.
        Assert.True(fx.Mediation.Muted);
        fx.Mediation.FinishShow(earned: true);
        Assert.Equal([AdsManager.RewardReceived], paid);
        Assert.True(ads.IsFullScreenAdOff);
        Assert.False(fx.Mediation.Muted);

        // The next one loads as this one closes; nothing else does.
        Assert.All(fx.Mediation.Loads, l => Assert.Equal(AdFormat.Rewarded, l.Format));
        Assert.Empty(fx.Mediation.ViewCalls);
    }

    /// <summary>
    /// Only the exact value 1 means removed. Another number, such as 2, does not count as a
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void OnlyAStoredOneCountsAsRemoved(int stored, bool removed)
    {
        using var fx = new AdsFixture();
        fx.World.Preferences.SetInt(AdsManager.RemoveAdsKey, stored);
        Assert.Equal(removed, fx.Build().IsAdsRemoved());
    }

    /// <summary>
    /// Continuing from the ending clears the story progress. The purchase, the user id and the
    /// launch mark live in the same preferences and must survive that.
    /// </summary>
    [Fact]
    public void ANewGameKeepsThePurchaseAndTheInstallIdentity()
    {
        using var fx = new AdsFixture(folder);
        var ads = fx.Build();
        fx.Host.RunFrame();
        ads.DisableAds();
        var id = ads.GetUniqueUserId();
        // Stands for the story progress, so the test can tell that something was cleared.
        fx.World.Preferences.SetInt("CurrentTaskIndex", 5);

        ScreenFader fader = null!;
        fx.World.Scenes.BuildAdditive("ending", s => fader = s.CreateObject("Fader").AddComponent<ScreenFader>());
        fader.OnContinueButtonPressed();

        // A second store on the same folder reads what is on disk, not what the running world
        // holds in memory.
        using var prefs = Engine.Storage.PreferenceStore.Open(folder, fx.World.Log, fx.Host.Clock);
        Assert.False(prefs.HasKey("CurrentTaskIndex"));
        Assert.Equal(1, prefs.GetInt(AdsManager.RemoveAdsKey));
        Assert.Equal(id, prefs.GetString(AdsManager.UniqueUserIdKey));
        Assert.Equal(1, prefs.GetInt(AdsManager.AppLaunchedKey));
    }
}
