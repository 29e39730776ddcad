/*
 * Runs the player in the game's real level scene and checks that a screen over the play stops
 * walking and looking and frees the mouse, and that play resumes afterwards. The constructor
 * registers the scenes, loads the level and lets it run for half a second. The tests then clear
 * the opening dialogue with CloseDialogue, open a screen through the GameManager's parts, and feed
 * input frame by frame while comparing the player's position and view.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Player;

/// <summary>The player in the real level: screens over the play hold the player and free the mouse.</summary>
public sealed class FirstPersonControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public FirstPersonControllerTests()
    {
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(0.5f);
    }

    public void Dispose() => host.Dispose();

    private FirstPersonController Player => host.World.Scenes.ActiveScene!.Find("Player")!.GetComponent<FirstPersonController>()!;

    /// <summary>
    /// A name here needs a case in the test's switch. Without one no screen would open, the mouse
    /// would stay captured and the test would fail.
    /// </summary>
    public static TheoryData<string> Overlays => new() { "pause", "loading", "ending", "dialogue" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void WhileAScreenIsUpThePlayerStandsStillAndTheMouseIsFree(string overlay)
    {
        var gm = GameManager.Of(host.World)!;
        // The opening dialogue holds the player too. Left open, it would make the other cases pass
        // without their own screen doing anything.
        CloseDialogue(gm);
        Assert.True(host.World.Input.PointerLockRequested, "the level should want mouse look while the player can walk");

        var loading = gm.loadingScreen!;
        switch (overlay)
        {
            case "pause":
                gm.PauseScreen();
                break;
            case "loading":
                // The loading screen's own timer would switch scenes: keep it from loading.
                loading.isSceneChange = false;
                loading.loadingDuration = 100f;
                loading.SceneObject.SetActive(true);
                break;
            case "ending":
                gm.screenFader!.StartFadeAndShowText("You Escaped...");
                break;
            case "dialogue":
                gm.taskManager!.ShowConversation();
                break;
        }

        // One frame lets the screen take hold before the position and view to compare with are
        // recorded.
        host.RunFrame();
        var position = Player.Transform.Position;
        var view = (Player.Yaw, Player.Pitch);
        for (var i = 0; i < 60; i++)
        {
            // Walk and look input is given on every frame, so a player who was not held would
            // drift from the recorded values.
            host.World.Input.Move = new Vector2(0f, 1f);
            host.World.Input.AddLook(new Vector2(5f, 2f));
            host.RunFrame();
            Assert.False(host.World.Input.PointerLockRequested, $"the mouse is captured behind the {overlay}");
        }

        Assert.Equal(position, Player.Transform.Position);
        Assert.Equal(view, (Player.Yaw, Player.Pitch));
    }

    [Fact]
    public void AfterContinueThePlayerWalksAgainAndTheWayToTheMenuIsShown()
    {
        var gm = GameManager.Of(host.World)!;
        CloseDialogue(gm);
        var hint = host.World.Scenes.ActiveScene!.Find("AfterEndingHint")!;
        Assert.False(hint.ActiveSelf);

        gm.screenFader!.StartFadeAndShowText("You Escaped...");
        // Gives the fade time to bring up its text and the continue button, which is then required
        // to be visible.
        host.RunSeconds(2f);
        var cont = gm.screenFader.continueButton!;
        Assert.True(cont.SceneObject.ActiveInHierarchy);
        Assert.False(host.World.Input.PointerLockRequested);
        Assert.True(cont.Click());
        host.RunFrame();

        Assert.True(hint.ActiveInHierarchy);
        Assert.True(host.World.Input.PointerLockRequested);
        var before = Player.Transform.Position;
        host.World.Input.Move = new Vector2(0f, 1f);
        host.RunFrames(10);
        Assert.NotEqual(before, Player.Transform.Position);
    }

    private void CloseDialogue(GameManager gm)
    {
        var tm = gm.taskManager!;
        // The box counts as closed when its panel is hidden and the controls are back. The limit
        // of 600 frames keeps a dialogue that never ends from hanging the run; the method then
        // returns quietly and the caller's assertions fail.
        for (var i = 0; i < 600 && (tm.dialoguePanel!.ActiveSelf || !gm.controls!.ActiveSelf); i++)
        {
            // The button is not interactable while a line is still being typed, so those frames
            // just pass.
            if (tm.nextButton!.Interactable)
            {
                tm.nextButton.Click();
            }

            host.RunFrame();
        }

        // One more frame lets the player see the closed box and ask for the mouse again.
        host.RunFrame();
    }
}
