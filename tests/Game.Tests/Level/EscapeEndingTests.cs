/*
 * Checks the ending of the game, which begins when the dialogue of the last task is closed. The
 * constructor stores progress at index 8 with some other saved values, builds the level and waits
 * until the screen is clear. Closing the line then saves the player's position and fades the
 * screen out; after that the message grows in, and the continue button comes last. Pressing it
 * empties the preferences but leaves the position file, so the next load starts at the first task
 * where the player stood.
 */
using System.Numerics;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class EscapeEndingTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public EscapeEndingTests()
    {
        // Stored before Build, since the level reads its progress while loading. The coins and the
        // name are there so that the wipe has more to clear than task progress.
        fx.Store("CurrentTaskIndex", 8);
        fx.Store("Tourch", 1);
        fx.Store("CoinsCollected", 250);
        fx.World.Preferences.SetString("Player_Name", "Sam");
        fx.Build();
        fx.Host.RunFrame();
        // Leaves the fader at alpha 0, which the first test relies on as its starting point.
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

        // At index 8 there is no next task, so closing the line starts the ending in place of a
        // completion: no log of task 9, no new banner sound, and the index stays at 8.
        fx.Tasks.OnNextButtonPressed();

        Assert.True(fx.LogSink.Contains("faded....", LogLevel.Info));
        Assert.False(fx.LogSink.Contains("Task 9 completed!"));
        Assert.Equal(8, fx.Tasks.currentTaskIndex);
        Assert.Equal(sounds, fx.SoundsOf("Notification"));
        Assert.True(File.Exists(fx.PositionFile));
        Assert.True(fx.Fader.fadeImage!.SceneObject.ActiveSelf);

        fx.Host.RunSeconds(0.5f);
        // Halfway through a fade of about one second. The wide range leaves room for the shape of
        // the curve, while only alpha may change and the colour must stay.
        Assert.InRange(Alpha, 0.2f, 0.8f);
        Assert.Equal((0.1f, 0.2f, 0.3f), (fx.Fader.fadeImage.Color.R, fx.Fader.fadeImage.Color.G, fx.Fader.fadeImage.Color.B));
        Assert.False(fx.Fader.messageText.SceneObject.ActiveSelf);

        fx.Host.RunSeconds(0.55f);
        Assert.Equal(1f, Alpha);
        Assert.True(fx.Fader.messageText.SceneObject.ActiveSelf);
        Assert.Equal("You Escaped...", fx.Fader.messageText.Text);
        // The message is already shown but still growing at 1.05 s, and the button has to wait
        // until it reaches full size.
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
        // Both the values in memory and the file on disk must be cleared, or the old progress
        // would come back at the next start.
        Assert.Equal(0, fx.World.Preferences.Count);
        Assert.DoesNotContain("CurrentTaskIndex", File.ReadAllText(Path.Combine(fx.DataFolder, "preferences.json")));
        // The position lives in a file of its own and is not part of the wipe; z is 4, as set at
        // the start.
        Assert.Contains("\"z\": 4", File.ReadAllText(fx.PositionFile));
    }

    [Fact]
    public void NextLoadAfterTheEndingStartsAtTheFirstTaskWhereThePlayerStood()
    {
        fx.Player.Transform.Position = new Vector3(3f, 0f, 4f);
        fx.Tasks.OnNextButtonPressed();
        // The fade and the growth of the message are over by about 1.65 s, so the ending is
        // complete before continue is pressed.
        fx.Host.RunSeconds(2f);
        fx.Fader.OnContinueButtonPressed();

        fx.World.Scenes.Register(2, "Level", fx.BuildInto);
        fx.World.Scenes.LoadNow(2);
        fx.Host.RunFrame();

        // With the stored index gone the level falls back to task 0, while the position still
        // comes from its file.
        Assert.Equal(0, fx.Tasks.currentTaskIndex);
        Assert.True(fx.Task(0).SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, 4f), fx.Player.Transform.Position);
    }
}
