using System.Numerics;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Game.Tests.Level;

public sealed class DialogueTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    private void LoadAt(int storedIndex)
    {
        if (storedIndex > 0)
        {
            fx.Store("CurrentTaskIndex", storedIndex);
        }

        fx.Build();
        fx.Host.RunFrame();
    }

    private bool NextUsable => fx.Tasks.nextButton!.Interactable;

    private bool HintShown => fx.Tasks.txt_taptoContinue!.ActiveSelf;

    private string Typed => fx.Tasks.dialogueText!.Text;

    [Fact]
    public void FortyCharactersTypeInTwoSecondsToTheTypingSound()
    {
        var line = new string('a', 20) + new string('b', 20);
        fx.Dialogue = _ => line;
        LoadAt(0);

        fx.Tasks.ShowConversation();
        Assert.True(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.False(fx.Controls.ActiveSelf);
        Assert.False(NextUsable);
        Assert.False(HintShown);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        // The first character comes at once, then one every 0.05 s.
        fx.Host.RunFrame();
        Assert.Equal("a", Typed);
        fx.Host.RunFrames(31);
        Assert.Equal(line[..11], Typed);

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
        LoadAt(0);

        fx.Tasks.ShowConversation();
        Assert.True(fx.Audio.IsPlaying("Typing"));
        fx.Host.RunFrame();

        Assert.True(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.Equal("", Typed);
        Assert.True(NextUsable);
        Assert.True(HintShown);
        Assert.False(fx.Audio.IsPlaying("Typing"));
    }

    [Fact]
    public void PauseHaltsTheTypingUntilResume()
    {
        LoadAt(0);
        fx.Tasks.ShowConversation();
        fx.Host.RunFrames(3);
        fx.Controller.PauseScreen();
        var typed = Typed;

        fx.Host.RunSeconds(5f);
        Assert.Equal(typed, Typed);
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
        LoadAt(index);
        fx.Tasks.ShowConversation();
        fx.Host.RunSeconds(1f);

        Assert.True(fx.Tasks.nextButton!.Click());

        Assert.False(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.True(fx.Controls.ActiveSelf);
        var shown = completes ? index + 1 : index;
        Assert.Equal(shown, fx.Tasks.currentTaskIndex);
        Assert.Equal(completes, fx.LogSink.Contains("task complete hu gya jay...", LogLevel.Error));
        Assert.Equal(completes, fx.LogSink.Contains($"Task {index + 1} completed!"));
        Assert.Equal($"Objective {shown}", fx.BannerText);

        // A completion puts the new objective up once itself and once more on closing.
        Assert.Equal(completes ? 2 : 1, fx.SoundsOf("Notification"));
    }

    [Fact]
    public void TheSixthTaskIsHiddenAfterItsCompletionEvenWithoutProps()
    {
        fx.TasksWithoutProps.Add(5);
        LoadAt(5);
        Assert.True(fx.Task(5).SceneObject.ActiveSelf);

        fx.Tasks.OnNextButtonPressed();

        Assert.False(fx.Task(5).SceneObject.ActiveSelf);
        Assert.Equal(6, fx.Tasks.currentTaskIndex);
    }

    [Fact]
    public void NextWithNoCurrentTaskLeavesTheBoxAlone()
    {
        LoadAt(9);
        fx.Tasks.dialoguePanel!.SetActive(true);
        fx.Controls.SetActive(false);

        fx.Tasks.OnNextButtonPressed();

        Assert.True(fx.Tasks.dialoguePanel.ActiveSelf);
        Assert.False(fx.Controls.ActiveSelf);
    }
}

public sealed class EscapeEndingTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public EscapeEndingTests()
    {
        fx.Store("CurrentTaskIndex", 8);
        fx.Store("Tourch", 1);
        fx.Store("CoinsCollected", 250);
        fx.World.Preferences.SetString("Player_Name", "Sam");
        fx.Build();
        fx.Host.RunFrame();
        fx.Host.RunSeconds(5f);
    }

    public void Dispose() => fx.Dispose();

    private float Alpha => fx.Fader.fadeImage!.Color.A;

    private Vector3 MessageScale => fx.Fader.messageText!.Transform.LocalScale;

    [Fact]
    public void ClosingTheLastStoryLineFadesOutBouncesTheMessageInAndContinueWipesTheStore()
    {
        Assert.Equal(0f, Alpha);
        Assert.False(fx.Fader.messageText!.SceneObject.ActiveSelf);
        Assert.False(fx.Fader.continueButton!.SceneObject.ActiveSelf);
        fx.Player.Transform.Position = new Vector3(3f, 0f, 4f);
        var sounds = fx.SoundsOf("Notification");

        fx.Tasks.OnNextButtonPressed();

        Assert.True(fx.LogSink.Contains("faded....", LogLevel.Info));
        Assert.False(fx.LogSink.Contains("Task 9 completed!"));
        Assert.Equal(8, fx.Tasks.currentTaskIndex);
        Assert.Equal(sounds, fx.SoundsOf("Notification"));
        Assert.True(File.Exists(fx.PositionFile));
        Assert.True(fx.Fader.fadeImage!.SceneObject.ActiveSelf);

        fx.Host.RunSeconds(0.5f);
        Assert.InRange(Alpha, 0.2f, 0.8f);
        Assert.Equal((0.1f, 0.2f, 0.3f), (fx.Fader.fadeImage.Color.R, fx.Fader.fadeImage.Color.G, fx.Fader.fadeImage.Color.B));
        Assert.False(fx.Fader.messageText.SceneObject.ActiveSelf);

        fx.Host.RunSeconds(0.55f);
        Assert.Equal(1f, Alpha);
        Assert.True(fx.Fader.messageText.SceneObject.ActiveSelf);
        Assert.Equal("You Escaped...", fx.Fader.messageText.Text);
        Assert.True(MessageScale.X < 1f);
        Assert.False(fx.Fader.continueButton.SceneObject.ActiveSelf);

        fx.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, MessageScale);
        Assert.True(fx.Fader.continueButton.SceneObject.ActiveSelf);

        Assert.True(fx.Fader.continueButton.Click());

        Assert.True(fx.LogSink.Contains("Continue button pressed!", LogLevel.Info));
        Assert.False(fx.Fader.fadeImage.SceneObject.ActiveSelf);
        Assert.False(fx.Fader.messageText.SceneObject.ActiveSelf);
        Assert.False(fx.Fader.continueButton.SceneObject.ActiveSelf);
        Assert.Equal(0, fx.World.Preferences.Count);
        Assert.DoesNotContain("CurrentTaskIndex", File.ReadAllText(Path.Combine(fx.DataFolder, "preferences.json")));
        Assert.Contains("\"z\": 4", File.ReadAllText(fx.PositionFile));
    }

    [Fact]
    public void NextLoadAfterTheEndingStartsAtTheFirstTaskWhereThePlayerStood()
    {
        fx.Player.Transform.Position = new Vector3(3f, 0f, 4f);
        fx.Tasks.OnNextButtonPressed();
        fx.Host.RunSeconds(2f);
        fx.Fader.OnContinueButtonPressed();

        fx.World.Scenes.Register(2, "Level", fx.BuildInto);
        fx.World.Scenes.LoadNow(2);
        fx.Host.RunFrame();

        Assert.Equal(0, fx.Tasks.currentTaskIndex);
        Assert.True(fx.Task(0).SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, 4f), fx.Player.Transform.Position);
    }
}

public sealed class DialogueAcrossLoadsTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void LeavingTheLevelMidLineStopsTheTypingLoopOnTheSurvivingBoard()
    {
        fx.World.Scenes.Register(1, "Menu", scene => scene.CreateObject("MenuRoot"));
        fx.World.Scenes.Register(2, "Level", fx.BuildInto);
        fx.World.Scenes.LoadNow(2);
        fx.Host.RunFrame();
        fx.Tasks.ShowConversation();
        fx.Host.RunFrames(2);
        Assert.True(fx.Audio.IsPlaying("Typing"));

        fx.World.Scenes.LoadScene(1);
        fx.Host.RunFrames(2);

        Assert.False(fx.Audio.IsDestroyed);
        Assert.False(fx.Audio.IsPlaying("Typing"));
        Assert.Equal(0, fx.SoundsOf("Typing"));
    }
}
