using HouseEscape.Engine;
using HouseEscape.Game.Ads;

namespace HouseEscape.Services.Store;

/// <summary>
/// The desktop's stand-in for the store's purchase flow: a sheet drawn over the game where the
/// player confirms or backs out. Nothing is charged; a confirmation counts as the store's receipt.
/// </summary>
public sealed class PurchaseSheetStore : IStorePurchases
{
    private readonly World world;

    public PurchaseSheetStore(World world)
    {
        this.world = world;
    }

    /// <summary>The sheet on screen, if any.</summary>
    public PurchaseSheet? OpenSheet { get; private set; }

    public void Purchase(string productId, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (OpenSheet is { IsDestroyed: false })
        {
            // One purchase at a time, as in the store.
            completed(false);
            return;
        }

        var (title, terms) = productId switch
        {
            RemoveAdsButton.ProductId => ("Remove Ads", "No more banners or full-screen ads on this computer."),
            _ => (productId, "A purchase for this install."),
        };
        OpenSheet = PurchaseSheet.Open(world, title, terms, bought =>
        {
            OpenSheet = null;
            world.Log.Info(bought ? $"Store: \"{productId}\" bought." : $"Store: \"{productId}\" not bought.");
            completed(bought);
        });
    }
}
