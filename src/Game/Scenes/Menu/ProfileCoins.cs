using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Menu;

/// <summary>The coin wallet's label: a coin and the balance, for the menu and the level.</summary>
public static class ProfileCoins
{
    /// <summary>Builds the wallet at <paramref name="layout"/> (about 300x90 units) under <paramref name="parent"/>.</summary>
    public static CoinsHandler Build(SceneObject parent, UiLayout layout)
    {
        var root = UiBuilder.Panel(parent, "CoinWallet", layout, new Color(0.05f, 0.05f, 0.08f, 0.7f), 22f).SceneObject;
        root.GetComponent<Image>()!.RaycastTarget = false;
        var coin = UiBuilder.Panel(root, "CoinIcon", UiLayout.At(0f, 0.5f, 10f, 0f, 70f, 70f), Color.White);
        coin.Picture = ProfilePictures.Coin;
        coin.RaycastTarget = false;
        var label = UiBuilder.Label(root, "CoinsText", "0", UiLayout.Fill(92f, 0f, 16f, 0f), 46f, TextAlignment.Left, new Color(0.98f, 0.85f, 0.4f));
        label.RaycastTarget = false;
        label.Wrap = false;

        var wallet = root.AddComponent<CoinsHandler>();
        wallet.coinsText = label;
        return wallet;
    }
}
