using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// Gets from the boot scene into the level the way a player does: by pointer clicks on the
/// buttons on screen, only when the button is the one a click there would press.
/// </summary>
public sealed class MenuAutoplay
{
    private const float ClickGap = 0.45f;

    // First match wins: close what is in the way, then walk the profile chain, then head for the level.
    private static readonly string[] Route =
    [
        ConnectivityPopup.TryAgainName,
        MenuScene.ExitNoName,
        MenuScene.PrivacyNoName,
        MenuModePanels.PlayChapterName,
        "Mode3Button",
        MenuScene.StartButtonName,
    ];

    private float cooldown;
    private bool pointerDown;
    private System.Numerics.Vector2 pressedAt;

    /// <summary>What the bot is doing in the menu, for logs and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>The name of the last button clicked.</summary>
    public string LastClicked { get; private set; } = "";

    public void BeforeFrame(World world, float dt)
    {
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

        foreach (var name in Route)
        {
            if (TryPress(world, scene, name))
            {
                Activity = $"menu: {name}";
                LastClicked = name;
                return;
            }
        }

        Activity = "menu: waiting";
    }

    private bool TryPress(World world, Scene scene, string name)
    {
        var obj = scene.Find(name);
        if (obj is null || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var button = obj.GetComponent<Button>();
        var rect = obj.GetComponent<RectTransform>();
        if (button is null || rect is null)
        {
            return false;
        }

        var at = rect.ScreenCenter;
        if (!ReferenceEquals(world.Ui.ButtonAt(at), button))
        {
            // Something covers it (a loading overlay, a popup): wait.
            return false;
        }

        world.Input.SetPointer(at, held: true);
        pressedAt = at;
        pointerDown = true;
        return true;
    }
}
