/*
 * Checks that PurchaseSheetStore answers a purchase exactly once: true for the buy button, false
 * for cancel or for a sheet destroyed without a click. The list collects every callback, so the
 * number of answers is tested along with their value.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Ads;
using HouseEscape.Services.Store;

namespace HouseEscape.Services.Tests.Store;

public sealed class PurchaseSheetStoreTests
{
    [Theory]
    [InlineData("buy", true)]
    [InlineData("cancel", false)]
    [InlineData("closed", false)]
    public void TheSheetAnswersOnceWithWhatThePlayerChose(string choice, bool bought)
    {
        using var host = new HeadlessHost();
        var store = new PurchaseSheetStore(host.World);
        var answers = new List<bool>();
        store.Purchase(RemoveAdsButton.ProductId, answers.Add);
        host.RunFrame();
        var sheet = store.OpenSheet!;

        // One at a time: a second request while the sheet is up backs out at once.
        store.Purchase(RemoveAdsButton.ProductId, answers.Add);
        Assert.Equal([false], answers);
        // Drops the refused request's false, leaving the list to the first purchase.
        answers.Clear();

        switch (choice)
        {
            case "buy":
                Assert.True(sheet.BuyButton!.Click());
                break;
            case "cancel":
                Assert.True(sheet.CancelButton!.Click());
                break;
            default:
                // Removes the sheet without pressing a button; the purchase must still get its
                // answer.
                host.World.DestroyNow(sheet.SceneObject);
                break;
        }

        host.RunFrame();
        Assert.Equal([bought], answers);
        Assert.Null(store.OpenSheet);
        Assert.True(sheet.IsDestroyed);
    }
}
