using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Settings;
using HouseEscape.Game.Scenes.Menu;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// Gets from the boot scene into the level the way a player does: by pointer clicks on the
/// buttons on screen (only when the button is the one a click there would press) and by typing
/// into the profile's fields. On a fresh install it makes a profile on the way.
/// </summary>
public sealed class MenuAutoplay
{
    public const string PlayerName = "Autoplay";
    public const string PlayerAge = "27";
    public const int AvatarChoice = 2;
    public const int FlagChoice = 1;

    private const float ClickGap = 0.45f;

    // Checked in order each time: close what is in the way, then head for the level.
    private static readonly string[] Route =
    [
        PhotosensitivityNotice.ObjectName + "/NoticeOkButton",
        BrightnessCalibration.ObjectName + "/CalibrationDone",
        ConnectivityPopup.PopupName + "/Card/" + ConnectivityPopup.TryAgainName,
        "RateUsPanel/Card/CloseButton",
        MenuScene.ExitScreenName + "/Card/" + MenuScene.ExitNoName,
        MenuScene.PrivacyScreenName + "/Card/" + MenuScene.PrivacyNoName,
        "WelcomePanel/CloseButton",
        "ObjectivePanel/CloseButton",
        MenuModePanels.PlayChapterName,
        MenuModePanels.MainPanelName + "/Mode3Button",
        MenuScene.HomePanelName + "/" + MenuScene.StartButtonName,
    ];

    // What a player clicks away before anything else: a full-screen ad's close button (once it
    // can be closed), then the coin offer's decline.
    private const string AdClosePath = "HouseAds/FullScreenAd/Close";
    private const string OfferDeclinePath = "RewardedOfferPanel/Card/NoThanksButton";

    private float cooldown;
    private bool pointerDown;
    private Vector2 pressedAt;

    /// <summary>What the bot is doing in the menu, for logs and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Every button clicked so far, by its path, in order.</summary>
    public List<string> Clicked { get; } = new();

    public void BeforeFrame(World world, float dt)
    {
        if (DismissOverlays(world, dt))
        {
            return;
        }

        var input = world.Input;
        if (pointerDown)
        {
            // The click lands on release, as a player's does; a window host may have moved the
            // pointer to the real mouse since, so release where the press went down.
            input.SetPointer(pressedAt, held: false);
            pointerDown = false;
            cooldown = ClickGap;
            return;
        }

        cooldown -= dt;
        if (cooldown > 0f)
        {
            return;
        }

        var scene = world.Scenes.ActiveScene;
        if (scene is null)
        {
            return;
        }

        if (MakeProfile(world, scene))
        {
            return;
        }

        foreach (var path in Route)
        {
            if (TryPress(world, scene, path))
            {
                return;
            }
        }

        Activity = "menu: waiting";
    }

    /// <summary>Closes a full-screen ad or declines the coin offer when one is up; true while busy with one.</summary>
    public bool DismissOverlays(World world, float dt)
    {
        var ad = Resolve(world.Scenes.Persistent, AdClosePath);
        var scene = world.Scenes.ActiveScene;
        var offer = scene is null ? null : Resolve(scene, OfferDeclinePath);
        var adUp = ad is { ActiveInHierarchy: true };
        if (!adUp && offer is not { ActiveInHierarchy: true } && !pointerDown)
        {
            return false;
        }

        if (pointerDown)
        {
            world.Input.SetPointer(pressedAt, held: false);
            pointerDown = false;
            cooldown = ClickGap;
            return true;
        }

        cooldown -= dt;
        Activity = adUp ? "closing an ad" : "declining the offer";
        if (cooldown > 0f)
        {
            return true;
        }

        if (adUp)
        {
            if (ad!.GetComponent<Button>() is { Interactable: true })
            {
                TryPress(world, world.Scenes.Persistent, AdClosePath);
            }

            return true;
        }

        TryPress(world, scene!, OfferDeclinePath);
        return true;
    }

    /// <summary>The profile chain: pick an avatar, type a name and an age, pick a flag, each panel's forward button.</summary>
    private bool MakeProfile(World world, Scene scene)
    {
        if (Shown(scene, "AvatarPanel")?.GetComponent<AvatarSelector>() is { } avatar)
        {
            return avatar.selectedAvatarIndex != AvatarChoice
                ? TryPress(world, scene, $"AvatarPanel/Card/Avatar{AvatarChoice}/Button")
                : TryPress(world, scene, "AvatarPanel/Card/SaveButton");
        }

        if (Shown(scene, "PlayerInfoPanel")?.GetComponent<GetPlayerInfo_Panel>() is { } info)
        {
            return Fill(world, scene, info.nameInputField, "PlayerInfoPanel/Card/NameField", PlayerName)
                || Fill(world, scene, info.ageInputField, "PlayerInfoPanel/Card/AgeField", PlayerAge)
                || TryPress(world, scene, "PlayerInfoPanel/Card/PlayButton");
        }

        if (Shown(scene, "FlagPanel")?.GetComponent<FlagSelector>() is { } flag)
        {
            return flag.selectedFlagIndex != FlagChoice
                ? TryPress(world, scene, $"FlagPanel/Card/Flag{FlagChoice}/Button")
                : TryPress(world, scene, "FlagPanel/Card/SaveButton");
        }

        return false;
    }

    /// <summary>Clears a field and types <paramref name="text"/> into it, one step per frame, after clicking it.</summary>
    private bool Fill(World world, Scene scene, InputField? field, string path, string text)
    {
        if (field is null || field.Text == text)
        {
            return false;
        }

        if (!field.IsFocused)
        {
            return TryPress(world, scene, path);
        }

        if (field.Text.Length > 0)
        {
            world.Input.BackspacePressed = true;
            Activity = "menu: erasing";
            return true;
        }

        world.Input.TypedText = text;
        Activity = "menu: typing";
        cooldown = ClickGap;
        return true;
    }

    private bool TryPress(World world, Scene scene, string path)
    {
        var obj = Resolve(scene, path);
        if (obj is null || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        // A button must be the one a click there presses; a field only needs to be on screen.
        var at = rect.ScreenCenter;
        var button = obj.GetComponent<Button>();
        if (button is not null ? !ReferenceEquals(world.Ui.ButtonAt(at), button) : obj.GetComponent<InputField>() is null)
        {
            return false;
        }

        world.Input.SetPointer(at, held: true);
        pressedAt = at;
        pointerDown = true;
        Activity = $"menu: {path}";
        Clicked.Add(path);
        return true;
    }

    private static SceneObject? Shown(Scene scene, string name)
    {
        var obj = scene.Find(name);
        return obj is { ActiveInHierarchy: true } ? obj : null;
    }

    /// <summary>An object by its path: the first segment anywhere in the scene, the rest child by child.</summary>
    private static SceneObject? Resolve(Scene scene, string path)
    {
        var parts = path.Split('/');
        var obj = scene.Find(parts[0]);
        for (var i = 1; i < parts.Length && obj is not null; i++)
        {
            obj = obj.FindChild(parts[i]);
        }

        return obj;
    }
}
