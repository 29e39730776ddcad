/*
 * Checks how a stored player name is cleaned and shortened for display, first on
 * PlayerNames.ForDisplay alone and then through the menu. The second test stores a huge name,
 * loads the menu scene and reads the labels of the profile badge and the records panel. The stored
 * string must come back unchanged, so cleaning happens on display and not in the store.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;
using HouseEscape.TestDoubles;
using HouseEscape.Game.Scenes.Menu;

namespace HouseEscape.Game.Tests.Profile;

public sealed class PlayerNameDisplayTests
{
    /// <summary>
    /// Control characters and line breaks end up as single spaces and the ends are trimmed, while
    /// U+202E and U+200B vanish without leaving a space. The 26 letters are cut to 24 plus an
    /// ellipsis. The emoji row keeps 23 letters and one whole emoji, so a surrogate pair counts as
    /// one character.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada\n\tLovelace \r\n", "Ada Lovelace")]
    [InlineData("Ad\u0000a\u0007", "Ad a")]
    [InlineData("\u202Eevil\u200B name", "evil name")]
    [InlineData("Zoë Ñúñez", "Zoë Ñúñez")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx\u2026")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaa\U0001F600\U0001F600", "aaaaaaaaaaaaaaaaaaaaaaa\U0001F600\u2026")]
    [InlineData("\n\n\t", "")]
    public void ANameIsShownCleanAndShort(string stored, string shown) => Assert.Equal(shown, PlayerNames.ForDisplay(stored));

    [Fact]
    public void AHugeStoredNameWithControlCharactersIsShownClippedWhileTheStoreKeepsIt()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.World);
        var stored = "Bad\u0001Name\n" + new string('W', 200_000);
        host.World.Preferences.SetString(MenuScene.ProfileKey, stored);
        MenuScene menu = null!;
        host.World.Scenes.Register(GameInfo.MenuScene, MenuScene.Name, scene => menu = MenuScene.Create(scene));
        host.World.Scenes.LoadNow(GameInfo.MenuScene);
        host.World.Ui.TextScale = 1.5f;
        host.RunFrames(2);

        var badge = menu.HomePanel.FindChild("ProfileBadge")!.FindChild("PlayerName")!.GetComponent<TextLabel>()!;
        Assert.StartsWith("Bad Name WWW", badge.Text, StringComparison.Ordinal);
        // The extra one is for the ellipsis; this name has no surrogate pairs, so Length equals
        // the characters shown.
        Assert.True(badge.Text.Length <= PlayerNames.MaxShown + 1, badge.Text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(UiLayoutAudit.Problems(host.World));

        menu.Modes.MainPanel.SetActive(true);
        menu.HomePanel.SetActive(false);
        menu.Modes.Panels[1].SetActive(true);
        host.RunFrame();
        var records = menu.Modes.Panels[1].FindChild("Body")!.GetComponent<TextLabel>()!;
        Assert.StartsWith("Name: Bad Name WWW", records.Text, StringComparison.Ordinal);
        Assert.True(records.Text.Length < 300);

        Assert.Equal(stored, host.World.Preferences.GetString(MenuScene.ProfileKey));
    }
}
