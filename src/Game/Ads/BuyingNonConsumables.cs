using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The game's one purchase, "Remove Ads". The desktop build has no store: the sheet says so and
/// a confirmation records the purchase on this install, which is what the store's receipt would do.
/// </summary>
public sealed class BuyingNonConsumables : Component
{
    /// <summary>The confirmation sheet, hidden until the player asks to buy.</summary>
    public SceneObject? purchasePanel;

    /// <summary>The button that opens the sheet; it reads "Ads removed" once bought.</summary>
    public Button? buyButton;

    public TextLabel? buyCaption;

    public bool IsPurchased => World.Preferences.GetInt(AdsManager.RemoveAdsKey, 0) == 1;

    public void BuyRemoveAds()
    {
        if (IsPurchased)
        {
            return;
        }

        purchasePanel?.SetActive(true);
    }

    public void ConfirmPurchase()
    {
        purchasePanel?.SetActive(false);
        if (IsPurchased)
        {
            return;
        }

        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.DisableAds();
        }
        else
        {
            World.Preferences.SetInt(AdsManager.RemoveAdsKey, 1);
            World.Preferences.Save();
        }

        Log.Info("Remove Ads purchased.");
        Refresh();
    }

    public void CancelPurchase() => purchasePanel?.SetActive(false);

    protected override void OnEnabled() => Refresh();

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
