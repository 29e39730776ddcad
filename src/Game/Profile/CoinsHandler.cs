using System.Globalization;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Profile;

/// <summary>The coin wallet: shows the stored balance in a label; every wallet reads the same key.</summary>
public sealed class CoinsHandler : Component
{
    public const string CoinsKey = "CoinsCollected";

    public TextLabel? coinsText;

    /// <summary>The running world's first live wallet.</summary>
    public static CoinsHandler? Instance => World.Current is { } world ? Of(world) : null;

    /// <summary><paramref name="world"/>'s first live wallet; when it goes, the next made takes over.</summary>
    public static CoinsHandler? Of(World world) => world.State.Get<Instances<CoinsHandler>>().First;

    /// <summary>Shows the stored balance in plain digits.</summary>
    public void UpdateUI()
    {
        if (coinsText is not null)
        {
            coinsText.Text = World.Preferences.GetInt(CoinsKey, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Makes <paramref name="coins"/> the balance (it replaces the old one; nothing in the game
    /// writes another amount, so a reward sets the wallet to its value). Saved with the store's next save.
    /// </summary>
    public void AddCoins(int coins)
    {
        World.Preferences.SetInt(CoinsKey, coins);
        UpdateUI();
    }

    protected override void OnCreated() => World.State.Get<Instances<CoinsHandler>>().Join(this);

    protected override void OnFirstFrame()
    {
        var prefs = World.Preferences;
        if (!prefs.HasKey(CoinsKey))
        {
            prefs.SetInt(CoinsKey, 0);
        }

        UpdateUI();
    }

    // The next wallet still alive takes over, so a reward never finds the accessor empty while one exists.
    protected override void OnDestroyed() => World.State.Get<Instances<CoinsHandler>>().Leave(this);
}
