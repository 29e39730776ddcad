/*
 * Checks the dialogue box: how a line is typed out, when the Next button may be used, and what
 * pressing it does to the tasks. A test picks the line or the task index, loads the level, calls
 * ShowConversation and then counts frames, at 60 a second, against one character every 0.05 s. The
 * looping typing sound has to start with the line and end with it, even if the line is restarted
 * or the level is left. Closing the box gives back the controls and, for some tasks only,
 * completes the current one.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class DialogueTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Looks the button up through fx.Tasks on every read, so it follows the level that is loaded
    /// at that moment.
    /// </summary>
    private bool NextUsable => fx.Tasks.nextButton!.Interactable;

    private bool HintShown => fx.Tasks.txt_taptoContinue!.ActiveSelf;

    private string Typed => fx.Tasks.dialogueText!.Text;

    [Fact]
    public void FortyCharactersTypeInTwoSecondsToTheTypingSound()
    {
        // Forty characters at 0.05 s make 2 s, and the change of letter halfway keeps the two
        // halves apart in a comparison.
        var line = new string('a', 20) + new string('b', 20);
        fx.Dialogue = _ => line;
        fx.LoadAt(0);

        fx.Tasks.ShowConversation();
        Assert.True(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.False(fx.Controls.ActiveSelf);
        Assert.False(NextUsable);
        Assert.False(HintShown);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        // The first character comes at once, then one every 0.05 s.
        fx.Host.RunFrame();
        Assert.Equal("a", Typed);
        // After 32 frames, 31/60 s or about 0.52 s have passed since the first character. That
        // holds ten steps of 0.05 s, so 1 + 10 = 11 characters are shown.
        fx.Host.RunFrames(31);
        Assert.Equal(line[..11], Typed);

        // At frame 120 about 1.98 s have passed since the first character. The last one came at 39
        // × 0.05 = 1.95 s, but its own wait runs to 2.0 s, so the line is full while the button is
        // still locked.
        fx.Host.RunFrames(88);
        Assert.Equal(line, Typed);
        Assert.False(NextUsable);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        fx.Host.RunFrames(2);
        Assert.True(NextUsable);
        Assert.True(HintShown);
        Assert.False(fx.Audio.IsPlaying("Typing"));
    }

    [Fact]
    public void EmptyLineOpensTheBoxAndIsCompleteAtOnce()
    {
        fx.Dialogue = _ => "";
        fx.LoadAt(0);

        fx.Tasks.ShowConversation();
        // The sound starts even for an empty line, so the first frame has to stop it as well as
        // unlock the button.
        Assert.True(fx.Audio.IsPlaying("Typing"));
        fx.Host.RunFrame();

        Assert.True(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.Equal("", Typed);
        Assert.True(NextUsable);
        Assert.True(HintShown);
        Assert.False(fx.Audio.IsPlaying("Typing"));
    }

    [Fact]
    public void OpeningTheBoxAgainMidLineStartsTheLineOverCleanly()
    {
        fx.Dialogue = _ => "abcdefghij";
        fx.LoadAt(1);
        fx.Tasks.ShowConversation();
        // Fifteen frames after the first character make 0.25 s, or five steps, so six letters are
        // shown.
        fx.Host.RunFrames(16);
        Assert.Equal("abcdef", Typed);

        // Must cancel the run in progress. Two runs at once would both write the text, and the
        // older one would unlock the button and stop the sound too early.
        fx.Tasks.ShowConversation();
        fx.Host.RunFrame();
        Assert.Equal("a", Typed);

        // Where the first run would have ended, the restarted one is still typing.
        fx.Host.RunFrames(15);
        Assert.Equal("abcdef", Typed);
        Assert.False(NextUsable);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        fx.Host.RunSeconds(0.5f);
        Assert.Equal("abcdefghij", Typed);
        Assert.True(NextUsable);
        Assert.False(fx.Audio.IsPlaying("Typing"));
        // A leftover first run would stop the sound a second time and leave this warning, so its
        // absence shows that the old run is gone.
        Assert.False(fx.LogSink.Contains("Audio clip with name 'Typing' is not currently playing!"));
    }

    [Fact]
    public void PauseHaltsTheTypingUntilResume()
    {
        fx.LoadAt(0);
        fx.Tasks.ShowConversation();
        fx.Host.RunFrames(3);
        fx.Controller.PauseScreen();
        var typed = Typed;

        fx.Host.RunSeconds(5f);
        Assert.Equal(typed, Typed);
        // The pause holds back the letters but does not end the looping sound, which the board
        // still counts as playing.
        Assert.True(fx.Audio.IsPlaying("Typing"));

        fx.Controller.Resume();
        fx.Host.RunSeconds(1f);
        Assert.Equal("Line 0", Typed);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(1, false)]
    public void NextButtonCompletesOnlyTheDialogueTasks(int index, bool completes)
    {
        fx.LoadAt(index);
        fx.Tasks.ShowConversation();
        // Six characters need 0.3 s, so the line is complete and the button usable before the
        // click.
        fx.Host.RunSeconds(1f);

        Assert.True(fx.Tasks.nextButton!.Click());

        Assert.False(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.True(fx.Controls.ActiveSelf);
        var shown = completes ? index + 1 : index;
        Assert.Equal(shown, fx.Tasks.currentTaskIndex);
        // This message is logged at Error level on the normal path of a completion, so here it
        // marks that path and does not mean that the test failed.
        Assert.Equal(completes, fx.LogSink.Contains("task complete hu gya jay...", LogLevel.Error));
        Assert.Equal(completes, fx.LogSink.Contains($"Task {index + 1} completed!"));
        Assert.Equal($"Objective {shown}", fx.BannerText);

        // A completion puts the new objective up once itself and once more on closing.
        Assert.Equal(completes ? 2 : 1, fx.SoundsOf("Notification"));
    }

    [Fact]
    public void TheSixthTaskIsHiddenAfterItsCompletionEvenWithoutProps()
    {
        // Index 5 is the sixth task. It is set up without props to show that hiding it does not
        // depend on having any.
        fx.TasksWithoutProps.Add(5);
        fx.LoadAt(5);
        Assert.True(fx.Task(5).SceneObject.ActiveSelf);

        fx.Tasks.OnNextButtonPressed();

        Assert.False(fx.Task(5).SceneObject.ActiveSelf);
        Assert.Equal(6, fx.Tasks.currentTaskIndex);
    }

    [Fact]
    public void NextWithNoCurrentTaskLeavesTheBoxAlone()
    {
        fx.TaskCount = 0;
        fx.Load();
        // Opened by hand, as there is no task to hold a conversation for. Panel and controls must
        // both keep this state, which shows that Next returns before it closes anything.
        fx.Tasks.dialoguePanel!.SetActive(true);
        fx.Controls.SetActive(false);

        fx.Tasks.OnNextButtonPressed();

        Assert.True(fx.Tasks.dialoguePanel.ActiveSelf);
        Assert.False(fx.Controls.ActiveSelf);
    }

    [Fact]
    public void LeavingTheLevelMidLineStopsTheTypingLoopOnTheSurvivingBoard()
    {
        fx.World.Scenes.Register(1, "Menu", scene => scene.CreateObject("MenuRoot"));
        // The level goes through the scene list so that loading the menu really tears it down,
        // while the sound board lives on.
        fx.World.Scenes.Register(2, "Level", fx.BuildInto);
        fx.World.Scenes.LoadNow(2);
        fx.Host.RunFrame();
        fx.Tasks.ShowConversation();
        fx.Host.RunFrames(2);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        fx.World.Scenes.LoadScene(1);
        fx.Host.RunFrames(2);

        Assert.False(fx.Audio.IsDestroyed);
        // The board survives the level, so nothing on its side would end the loop. Leaving the
        // level in the middle of a line has to stop it.
        Assert.False(fx.Audio.IsPlaying("Typing"));
        Assert.Equal(0, fx.SoundsOf("Typing"));
    }
}
