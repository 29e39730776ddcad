/*
 * Checks what the level's HUD tells the player: key hints in captions, the dialogue's typing and
 * story log, captions for sounds, and the pause on losing focus. The constructor loads the real
 * level and runs it for half a second. The tests then change input flags, write label texts, play
 * clips or move the focus, and run a frame so that the HUD can react before they look up its
 * objects by name.
 */
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Player;

/// <summary>The level's HUD for keyboard and mouse, the dialogue's typing key, captions and focus loss.</summary>
public sealed class HudHintsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public HudHintsTests()
    {
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(0.5f);
    }

    public void Dispose() => host.Dispose();

    private Engine.Objects.Scene Level => host.World.Scenes.ActiveScene!;

    private TextLabel Label(string name) => Level.Find(name)!.GetComponent<TextLabel>()!;

    [Fact]
    public void WithKeysTheCaptionCarriesItsKeyAndThePropsTextUnchanged()
    {
        var caption = Label("InteractCaption");
        // With neither keys nor a gamepad in use, the caption stays as the prop wrote it and the
        // touch pad for moving is shown.
        caption.Text = "Open Door";
        host.RunFrame();
        Assert.Equal("Open Door", caption.Text);
        Assert.True(Level.Find("MovePad")!.ActiveSelf);

        host.World.Input.UsingKeysAndMouse = true;
        // Binding Interact to Q shows that the hint is read from the player's bindings rather than
        // being a fixed letter.
        PlayerSettings.Of(host.World).Bind(PlayerAction.Interact, "Q");
        // The label holds prop text and hint together, so the text is written afresh, as a prop
        // would, and the hint is put in front on the next frame.
        caption.Text = "Open Door";
        host.RunFrame();

        Assert.Equal("[Q] Open Door", caption.Text);
        Assert.False(Level.Find("MovePad")!.ActiveSelf);
        Assert.StartsWith("[Space]", Label("TapToContinue").Text, StringComparison.Ordinal);

        // The prop's caption changes: the hint follows, still holding it whole.
        caption.Text = "Close Door";
        host.RunFrame();
        Assert.Equal("[Q] Close Door", caption.Text);

        // With a gamepad in hand the hints name its buttons.
        host.World.Input.UsingGamepad = true;
        // The plain text replaces the one with [Q]. The keys flag is still set, so [X] also shows
        // that the gamepad goes first when both are in use.
        caption.Text = "Close Door";
        host.RunFrame();
        Assert.Equal("[X] Close Door", caption.Text);
        Assert.StartsWith("[A]", Label("TapToContinue").Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNextKeyCompletesALineStillTypingAndTheBoxThenWaits()
    {
        var tm = GameManager.Of(host.World)!.taskManager!;
        tm.ShowConversation();
        // Long enough for typing to begin and too short for the line to finish.
        host.RunSeconds(0.3f);
        Assert.True(tm.IsTyping);
        // The button is off while a line types, so the key must complete the line by a way of its
        // own and not by clicking the button.
        Assert.False(tm.nextButton!.Interactable);

        host.World.Input.Press(InputAction.Next);
        host.RunFrame();

        Assert.False(tm.IsTyping);
        Assert.Equal(tm.currentTask!.conversationDialogue, tm.dialogueText!.Text);
        Assert.True(tm.nextButton.Interactable);
        Assert.True(tm.txt_taptoContinue!.ActiveSelf);
        Assert.True(tm.dialoguePanel!.ActiveSelf, "completing the line must not also close the box");
        // The typing sound has to stop with the line. Sources that are listed but no longer
        // playing are let through.
        Assert.DoesNotContain(host.World.Audio.Playing, s => s.Clip?.Name == "Typing" && s.IsPlaying);
    }

    [Fact]
    public void TheStoryLogShowsTheLinesSeenOnceEach()
    {
        var tm = GameManager.Of(host.World)!.taskManager!;
        tm.ShowConversation();
        // The same line is shown a second time on purpose; the log must still hold it once.
        tm.ShowConversation();
        host.RunFrame();
        var line = tm.currentTask!.conversationDialogue;

        Assert.Equal([line], DialogueHistory.Of(host.World).Lines);
        GameManager.Of(host.World)!.PauseScreen();
        host.RunFrame();
        Assert.True(Level.Find("StoryLogButton")!.GetComponent<Button>()!.Click());
        host.RunFrame();
        Assert.True(Level.Find("StoryLog")!.ActiveSelf);
        Assert.Equal(line, Label("StoryLines").Text);
    }

    [Theory]
    [InlineData("DoorOpen", "[a door creaks open]")]
    [InlineData("Braker", "[the breaker clunks]")]
    [InlineData("GhostWhisper", "[something whispers]")]
    [InlineData("Button", null)]
    public void SoundsThatMatterAreCaptioned(string clip, string? expected)
    {
        var caption = Label("SoundCaption");
        // Let the level's own first sounds' captions run out.
        host.RunSeconds(3f);
        Assert.False(caption.SceneObject.ActiveInHierarchy);
        // The caption is chosen by the clip's name, so a silent clip with the right name will do.
        // PlayOnAwake is off so that the sound starts at the Play call below and not before.
        var source = Level.CreateObject("speaker").AddComponent(new AudioSource { Clip = AudioClip.Silence(clip, 1f), PlayOnAwake = false });
        source.Play();
        host.RunFrame();

        // The row with null stands for sounds that get no caption: there the label must stay
        // hidden.
        Assert.Equal(expected is not null, caption.SceneObject.ActiveInHierarchy);
        if (expected is not null)
        {
            Assert.Equal(expected, caption.Text);
            // Three seconds outlast the caption of a clip one second long.
            host.RunSeconds(3f);
            Assert.False(caption.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void LosingTheFocusPausesAndMutesAndComingBackLeavesItPaused()
    {
        var gm = GameManager.Of(host.World)!;
        var tm = gm.taskManager!;
        // Clears the opening dialogue by clicking on every frame, since the button works only once
        // its line is complete. The limit of 600 frames keeps the loop from running on for ever.
        for (var i = 0; i < 600 && tm.dialoguePanel!.ActiveSelf; i++)
        {
            tm.nextButton!.Click();
            host.RunFrame();
        }

        Assert.False(gm.pauseScreen!.ActiveSelf);
        host.World.App.SetFocused(false);
        host.RunFrame();
        // Losing focus does not pause the app itself: frames go on, and it is the game's own pause
        // screen and time scale that stop the play.
        Assert.False(host.World.App.IsPaused);
        Assert.True(gm.pauseScreen.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.True(host.World.Audio.Muted);

        host.World.App.SetFocused(true);
        host.RunFrame();
        // Sound returns by itself with the focus, but the pause stays until it is lifted from the
        // menu.
        Assert.True(gm.pauseScreen.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.False(host.World.Audio.Muted);
    }
}
