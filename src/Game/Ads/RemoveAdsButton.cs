using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The menu's "Remove Ads" button: buys the product through the store and, once bought, turns ads
/// off for good on this install. It reads "Ads removed" from then on.
/// </summary>
public sealed class RemoveAdsButton : Component
{
    public const string ProductId = "remove_ads";

    public Button? buyButton;

    public TextLabel? buyCaption;

    private bool purchasing;

    public bool IsPurchased => World.Preferences.GetInt(AdsManager.RemoveAdsKey, 0) == 1;

    public void BuyRemoveAds()
    {
        if (IsPurchased || purchasing)
        {
            return;
        }

        if (World.Services.Find<IStorePurchases>() is not { } store)
        {
            Log.Warning("No store is registered; \"Remove Ads\" cannot be bought here.");
            return;
        }

        purchasing = true;
        try
        {
            store.Purchase(ProductId, OnPurchased);
        }
        catch (Exception e)
        {
            purchasing = false;
            Log.Error("The store could not start the purchase: " + e.Message);
        }
    }

    protected override void OnEnabled() => Refresh();

    private void OnPurchased(bool bought)
    {
        purchasing = false;
        if (!bought)
        {
            Log.Info("Remove Ads not bought.");
            return;
        }

        // The purchase is the player's even if this menu has gone meanwhile.
        if (AdsManager.Of(World) is { } ads)
        {
            ads.DisableAds();
        }
        else
        {
            World.Preferences.SetInt(AdsManager.RemoveAdsKey, 1);
            World.Preferences.Save();
        }

        Log.Info("Remove Ads purchased.");
        if (!IsDestroyed)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var bought = IsPurchased;
        if (buyButton is not null)
        {
            buyButton.Interactable = !bought;
        }

        if (buyCaption is not null)
        {
            buyCaption.Text = bought ? "Ads removed" : "Remove Ads";
        }
    }
}
