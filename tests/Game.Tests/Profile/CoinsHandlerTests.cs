/*
 * Checks the coin wallet: how its label follows the stored balance and which wallet
 * CoinsHandler.Instance gives when there are several. Wallets are built on a canvas with
 * ProfileCoins, and the balance lives in the host's preferences, shared by them all. The tests
 * enter the host's world first, because the accessor is read through it, and then change the
 * balance and compare the labels.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Profile;

public sealed class CoinsHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds the wallets to the list in the order they are created, so index 0 is the first. They
    /// are 90 high and set 100 apart, so they do not overlap.
    /// </summary>
    private Scene BuildWallets(string name, int count, List<CoinsHandler> into) =>
        host.World.Scenes.BuildAdditive(name, scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            for (var i = 0; i < count; i++)
            {
                into.Add(ProfileCoins.Build(canvas, UiLayout.Center(0f, i * 100f, 300f, 90f)));
            }
        });

    [Fact]
    public void AFreshStoreGetsABalanceOfZeroAndARewardReplacesTheBalance()
    {
        using var scope = host.World.Enter();
        var wallets = new List<CoinsHandler>();
        BuildWallets("Menu", 1, wallets);
        host.RunFrame();
        // Nothing was stored before, so the wallet itself must have written the key by the end of
        // its first frame.
        Assert.True(host.World.Preferences.HasKey("CoinsCollected"));
        Assert.Equal("0", wallets[0].coinsText!.Text);

        host.World.Preferences.SetInt("CoinsCollected", 1200);
        // The balance was written straight to the store, so the label is brought up to date by
        // hand.
        wallets[0].UpdateUI();
        Assert.Equal("1200", wallets[0].coinsText!.Text);

        // AddCoins sets the balance to its argument and does not sum: 1200 becomes 500, and a
        // second 500 leaves it at 500.
        CoinsHandler.Instance!.AddCoins(500);
        Assert.Equal(500, host.World.Preferences.GetInt("CoinsCollected"));
        Assert.Equal("500", wallets[0].coinsText!.Text);
        CoinsHandler.Instance.AddCoins(500);
        Assert.Equal("500", wallets[0].coinsText!.Text);

        // A negative amount is stored and shown as it is, with no floor at zero.
        CoinsHandler.Instance.AddCoins(-3);
        Assert.Equal("-3", wallets[0].coinsText!.Text);
    }

    [Fact]
    public void TheFirstWalletIsTheAccessorAndOnlyItIsRefreshedThroughIt()
    {
        using var scope = host.World.Enter();
        var wallets = new List<CoinsHandler>();
        host.World.Preferences.SetInt("CoinsCollected", 70);
        BuildWallets("Menu", 2, wallets);
        host.RunFrame();
        Assert.Same(wallets[0], CoinsHandler.Instance);
        Assert.All(wallets, w => Assert.Equal("70", w.coinsText!.Text));

        CoinsHandler.Instance!.AddCoins(500);
        Assert.Equal("500", wallets[0].coinsText!.Text);
        // Both wallets share one stored balance, but AddCoins rewrites the label of the wallet it
        // is called on, so the other still shows 70.
        Assert.Equal("70", wallets[1].coinsText!.Text);

        // The first one destroyed while another lives: the survivor takes over, so a reward still lands.
        host.World.DestroyNow(wallets[0].SceneObject);
        Assert.Same(wallets[1], CoinsHandler.Instance);
    }

    [Fact]
    public void AWalletInANewSceneTakesOverFromTheUnloadedOne()
    {
        using var scope = host.World.Enter();
        var first = new List<CoinsHandler>();
        host.World.Scenes.Register(0, "A", scene => first.Add(ProfileCoins.Build(UiBuilder.Canvas(scene, "C", 0).SceneObject, UiLayout.Fill())));
        var second = new List<CoinsHandler>();
        host.World.Scenes.Register(1, "B", scene => second.Add(ProfileCoins.Build(UiBuilder.Canvas(scene, "C", 0).SceneObject, UiLayout.Fill())));

        host.World.Scenes.LoadNow(0);
        Assert.Same(first[0], CoinsHandler.Instance);
        // Loading B unloads A, and no frame runs in between, so the accessor must already have
        // moved on when the load returns.
        host.World.Scenes.LoadNow(1);
        Assert.Same(second[0], CoinsHandler.Instance);
    }
}
