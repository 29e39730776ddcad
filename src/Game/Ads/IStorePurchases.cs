namespace HouseEscape.Game.Ads;

/// <summary>The store's purchase flow for the game's one-off products. Called on the main thread.</summary>
public interface IStorePurchases
{
    /// <summary>
    /// Asks the store to sell <paramref name="productId"/>; <paramref name="completed"/> is called
    /// once on the main thread, true when the product is bought, false when the player backed out
    /// or the store failed.
    /// </summary>
    void Purchase(string productId, Action<bool> completed);
}
