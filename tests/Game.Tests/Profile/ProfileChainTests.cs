/*
 * Drives the profile panels by clicks and typed text, from avatar to player info to flag and on to
 * the main panel, and checks what each step shows, logs and stores. xUnit creates a new instance
 * of the class for each test, so each gets its own ProfileFixture with its own world and data
 * folder. Preferences that a test wants read at the start are set before Build, which creates and
 * activates the panels. Disk checks go through OnDisk or ReadDisk, which wait for the background
 * write and then open a second store on the same folder.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Profile;

public sealed class ProfileChainTests : IDisposable
{
    private readonly ProfileFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Ages are held between 1 and 100, so 0 and -5 give 1 and 150 gives 100. Text that does not
    /// parse gives 18 and a log line; 99999999999 is such a case because it does not fit an int.
    /// For -5 the minus sign has to survive typing, or 5 would be stored.
    /// </summary>
    public static TheoryData<string, string, string, int, string[]> PlayerInfoInput => new()
    {
        // typed name, typed age, stored name, stored age, log lines
        { "  Mara  ", "30", "Mara", 30, [] },
        { "   ", "30", "Player_ABC", 30, ["Please enter player name."] },
        { "", "", "Player_ABC", 18, ["Please enter player name.", "Invalid age."] },
        { "Ike", "99999999999", "Ike", 18, ["Invalid age."] },
        { "Ike", "-", "Ike", 18, ["Invalid age."] },
        // The age field takes digits only, as typed: letters never reach it.
        { "Ike", "abc", "Ike", 18, ["Invalid age."] },
        { "Ike", "4x2", "Ike", 42, [] },
        { "Ike", "0", "Ike", 1, [] },
        { "Ike", "-5", "Ike", 1, [] },
        { "Ike", "150", "Ike", 100, [] },
        { "Ike", "100", "Ike", 100, [] },
    };

    [Theory]
    [MemberData(nameof(PlayerInfoInput))]
    public void PlayerInfoStoresTheTypedValuesOrTheirDefaults(string name, string age, string storedName, int storedAge, string[] lines)
    {
        f.Build(openChain: true);
        f.Click(f.Panels.Avatar.saveButton);
        var info = f.Panels.PlayerInfo;
        f.Type(info.nameInputField!, name);
        f.Type(info.ageInputField!, age);
        // Cleared just before the press, because the log is compared below as a complete list and
        // must hold only the lines of this save.
        f.Log.Clear();

        f.Click(info.playButton);

        using var disk = f.OnDisk();
        // The fallbacks "?" and -1 differ from the expected values, so a key missing on disk
        // cannot pass for a stored default.
        Assert.Equal(storedName, disk.GetString("Player_Name", "?"));
        Assert.Equal(storedAge, disk.GetInt("Player_Age", -1));
        Assert.Equal([.. lines, "Player Info Saved"], f.Log.Messages);
        Assert.True(f.Panels.FlagPanel.ActiveSelf);
        Assert.False(f.Panels.PlayerInfoPanel.ActiveSelf);
    }

    [Fact]
    public void TheChainStoresEachStepOnDiskAndTheNextRunShowsIt()
    {
        f.Build(openChain: true);
        var avatar = f.Panels.Avatar;
        Assert.Equal(0, avatar.selectedAvatarIndex);
        // The first avatar is already selected, yet no key may reach the disk until a save button
        // is pressed.
        Assert.Empty(f.ReadDisk(s => s.Keys.ToList()));

        f.Click(avatar.avatars[3].button);
        Assert.Equal(Color.White, avatar.allSelectedImages[3]!.Color);
        Assert.Equal(0f, avatar.allSelectedImages[0]!.Color.A);
        f.Click(avatar.saveButton);
        Assert.Equal(["Selected_Avatar"], f.ReadDisk(s => s.Keys.ToList()));
        Assert.Equal(3, f.ReadDisk(s => s.GetInt("Selected_Avatar")));
        Assert.Contains("Avatar Saved : 3", f.Log.Messages);

        var info = f.Panels.PlayerInfo;
        f.Type(info.nameInputField!, "Noor");
        f.Type(info.ageInputField!, "27");
        f.Click(info.playButton);
        // Sorted, so that the comparison does not depend on the order in which the store lists its
        // keys.
        Assert.Equal(["Player_Age", "Player_Name", "Selected_Avatar"], f.ReadDisk(s => s.Keys.Order(StringComparer.Ordinal).ToList()));

        f.Click(f.Panels.Flag.flags[4].button);
        f.Click(f.Panels.Flag.saveButton);
        using var disk = f.OnDisk();
        Assert.Equal(4, disk.GetInt("Selected_Flag"));
        Assert.Contains("Flag Saved : 4", f.Log.Messages);
        Assert.True(f.MainMenuPanel.ActiveSelf);
        Assert.False(f.Panels.FlagPanel.ActiveSelf);

        // The badge on the main panel refreshed when the chain ended on it.
        Assert.Same(ProfilePictures.Avatars()[3], f.Badge.GetComponent<Engine.UI.Image>()!.Picture);
        Assert.Equal("Noor", f.Badge.nameText!.Text);

        // Restart disposes the host, which saves the store, and opens a new one on the same
        // folder. Build then replaces f.Panels and f.Badge, so the locals avatar and info from
        // above belong to the closed run and must not be used from here on.
        f.Restart().Build();
        // The two getters are static and take no world, so the world has to be entered before they
        // are called.
        using (f.Host.World.Enter())
        {
            Assert.Equal("Noor", GetPlayerInfo_Panel.GetPlayerName());
            Assert.Equal(27, GetPlayerInfo_Panel.GetPlayerAge());
        }

        Assert.Same(ProfilePictures.Avatars()[3], f.Badge.GetComponent<Engine.UI.Image>()!.Picture);
        Assert.Equal("Noor", f.Badge.nameText!.Text);

        // The input fields are read only after their panel has been activated and a frame has run,
        // which gives it the chance to fill them from the store.
        f.Panels.PlayerInfoPanel.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal("Noor", f.Panels.PlayerInfo.nameInputField!.Text);
        Assert.Equal("27", f.Panels.PlayerInfo.ageInputField!.Text);
    }

    [Fact]
    public void BackStepsStoreNothingAndCancelsReturnToTheStoredChoice()
    {
        // Set before Build, because the avatar panel is opened inside it and takes its selection
        // from this value.
        f.World.Preferences.SetInt("Selected_Avatar", 2);
        f.Build(openChain: true);
        var avatar = f.Panels.Avatar;
        Assert.Equal(2, avatar.selectedAvatarIndex);

        // Picks 5 without saving; the cancel has to bring back both the index and the picture of
        // the stored choice, 2.
        f.Click(avatar.avatars[5].button);
        f.Click(avatar.cancelButton);
        Assert.Equal(2, avatar.selectedAvatarIndex);
        Assert.Same(avatar.avatars[2].selectedSprite, avatar.avatars[2].avatarImage!.Picture);
        Assert.True(f.MainMenuPanel.ActiveSelf);

        f.Panels.AvatarPanel.SetActive(true);
        f.Host.RunFrame();
        // Walks back one step at a time: the exit button of player info returns to the avatar
        // panel, and the flag panel's cancel returns to player info. Both leave through a button
        // other than save, so Selected_Flag must still be missing at the end.
        f.Click(avatar.saveButton);
        f.Click(f.Panels.PlayerInfo.exitButton);
        Assert.True(f.Panels.AvatarPanel.ActiveSelf);
        f.Click(avatar.saveButton);
        f.Click(f.Panels.PlayerInfo.playButton);
        f.Click(f.Panels.Flag.cancelButton);
        Assert.True(f.Panels.PlayerInfoPanel.ActiveSelf);
        Assert.False(f.ReadDisk(s => s.HasKey("Selected_Flag")));
    }

    [Fact]
    public void BeforeAnyProfileTheBadgeShowsTheFirstAvatarAndNoName()
    {
        f.Build();
        Assert.Same(ProfilePictures.Avatars()[0], f.Badge.GetComponent<Engine.UI.Image>()!.Picture);
        Assert.Equal("", f.Badge.nameText!.Text);
        using (f.Host.World.Enter())
        {
            // This fallback for a missing name differs from "Player_ABC", which is what gets
            // stored when the name field is left blank.
            Assert.Equal("Player", GetPlayerInfo_Panel.GetPlayerName());
            Assert.Equal(18, GetPlayerInfo_Panel.GetPlayerAge());
        }
    }

    /// <summary>
    /// The six avatars have the indexes 0 to 5, so 99 lies above the range and -1 below it; both
    /// must fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void AStoredIndexBeyondTheListsShowsTheFirstEntry(int stored)
    {
        f.World.Preferences.SetInt("Selected_Avatar", stored);
        f.World.Preferences.SetInt("Selected_Flag", stored);
        f.Build(openChain: true);

        Assert.Equal(0, f.Panels.Avatar.selectedAvatarIndex);
        Assert.Equal(Color.White, f.Panels.Avatar.allSelectedImages[0]!.Color);
        Assert.True(f.Log.Contains($"The stored avatar {stored} is not one of the 6 avatars; showing the first.", LogLevel.Warning));

        f.Click(f.Panels.Avatar.cancelButton);
        Assert.Same(ProfilePictures.Avatars()[0], f.Badge.GetComponent<Engine.UI.Image>()!.Picture);
        f.Panels.FlagPanel.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal(0, f.Panels.Flag.selectedFlagIndex);
        f.Click(f.Panels.Flag.cancelButton);
        Assert.True(f.Panels.PlayerInfoPanel.ActiveSelf);
    }

    [Fact]
    public void WithTheGameSwitchOnTheAvatarPanelGivesWayToTheMainPanelAtOnce()
    {
        AdsManager ads = null!;
        f.Build(scene =>
        {
            ads = scene.CreateObject("Ads").AddComponent<AdsManager>();
        });
        // Set after Build but before the avatar panel is first activated, since the panel reacts
        // to the switch during activation.
        ads.isGameSwitch = true;
        f.MainMenuPanel.SetActive(false);

        f.Panels.AvatarPanel.SetActive(true);
        // Checked before any frame runs, so the panel has to close itself within the SetActive
        // call.
        Assert.False(f.Panels.AvatarPanel.ActiveSelf);
        Assert.True(f.MainMenuPanel.ActiveSelf);
        f.Host.RunFrame();
        // An index of -1 and a save button without listeners show that the panel's set-up was
        // skipped and not merely hidden.
        Assert.Equal(-1, f.Panels.Avatar.selectedAvatarIndex);
        Assert.Equal(0, f.Panels.Avatar.saveButton!.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void AMarkedFlagAsksForOneInterstitialAndFlagZeroNever()
    {
        AdsManager ads = null!;
        MenuInterstitialAd placement = null!;
        f.Build(scene =>
        {
            var obj = scene.CreateObject("Ads");
            ads = obj.AddComponent<AdsManager>();
            ads._Logs = true;
            placement = obj.AddComponent<MenuInterstitialAd>();
        });
        var flag = f.Panels.Flag;
        flag.MM_Interstial_Ad = placement;
        const string adCall = "====================AD CAll=======================";
        f.Panels.FlagPanel.SetActive(true);
        f.Host.RunFrame();
        // Drops lines logged while the scene was built and the panel opened, so the counts below
        // cover the clicks alone.
        f.Log.Clear();

        // The marker is the first child of the flag's button. Choosing the flag logs one ad call
        // and hides the marker, and choosing the same flag again leaves the count at 1.
        var marked = ProfilePanels.MarkedFlags[1];
        var marker = flag.flags[marked].button!.SceneObject.Children[0];
        Assert.True(marker.ActiveSelf);
        f.Click(flag.flags[0].button);
        Assert.Equal(0, f.Log.Count(adCall));
        f.Click(flag.flags[marked].button);
        Assert.Equal(1, f.Log.Count(adCall));
        Assert.False(marker.ActiveSelf);
        f.Click(flag.flags[marked].button);
        Assert.Equal(1, f.Log.Count(adCall));
        Assert.Equal(Color.White, flag.flags[marked].flagImage!.Color);
        Assert.Equal(0f, flag.flags[0].flagImage!.Color.A);
    }

    [Fact]
    public void TheWelcomeCardShowsOnceThenGivesWayToTheObjective()
    {
        WelcomePanel welcome = null!;
        // Reads f.World on each call, so after Restart the same function builds the card in the
        // new world and reassigns welcome.
        void Build() => f.World.Scenes.BuildAdditive("Welcome", scene =>
            welcome = ProfileWelcome.Build(UiBuilder.Canvas(scene, "Canvas", 0).SceneObject));

        Build();
        Assert.True(welcome.SceneObject.ActiveSelf);
        Assert.False(welcome.objectivePanel!.ActiveSelf);
        Assert.Equal(1, f.World.Preferences.GetInt("WelcomePanel"));

        // Not saved on the spot, but the store's autosave writes it within seconds.
        Assert.False(f.ReadDisk(s => s.HasKey("WelcomePanel")));
        f.Host.RunSeconds(3f);
        Assert.Equal(1, f.ReadDisk(s => s.GetInt("WelcomePanel")));

        f.Restart();
        Build();
        Assert.False(welcome.SceneObject.ActiveSelf);
        Assert.True(welcome.objectivePanel!.ActiveSelf);

        // Without an objective panel the card must still close itself on activation, leaving only
        // the log line.
        welcome.objectivePanel = null;
        welcome.SceneObject.SetActive(true);
        Assert.False(welcome.SceneObject.ActiveSelf);
        Assert.True(f.Log.Contains("Objective Panel Is Null."));
    }
}
