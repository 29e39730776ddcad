/*
 * Checks the pause menu: how it stops and restarts time, and how Restart and Home leave the level.
 * Pausing places a hold on the world's clock in the controller's name, and Resume lifts it. The
 * leaving buttons start time again and hand a scene index and a duration to a LoadingScreen, which
 * switches scenes when that time has run. LevelFixture builds the level and keeps references to
 * its latest parts.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class PauseMenuTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void PauseFreezesTimeButNotTheButtonSoundAndResumeUndoesIt()
    {
        fx.Load();
        fx.Host.RunSeconds(3f);

        fx.Controller.PauseScreen();
        Assert.True(fx.PauseScreen.ActiveSelf);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        // The button is heard although the time scale is already 0, so its sound does not depend
        // on game time.
        Assert.Equal(1, fx.SoundsOf("Button"));

        fx.Controller.Resume();
        Assert.False(fx.PauseScreen.ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.Equal(2, fx.SoundsOf("Button"));
    }

    [Fact]
    public void ThePauseIsTheMenusOwnHoldThatOnlyItLifts()
    {
        fx.Load();
        fx.Host.RunSeconds(1f);
        // A hold is keyed by the object that placed it, so a bare object can stand for another
        // holder.
        var offline = new object();
        fx.World.Time.Hold(offline);
        fx.Controller.PauseScreen();
        Assert.True(fx.World.Time.IsHeldBy(fx.Controller));

        // Neither another holder letting go nor a write of the scale ends the player's pause.
        fx.World.Time.Release(offline);
        fx.World.Time.TimeScale = 1f;
        Assert.Equal(0f, fx.World.Time.TimeScale);
        // An ad break is refused as long as the player's pause stands.
        Assert.False(AdBreaks.Of(fx.World).MayStart(fx.World, null));

        fx.Controller.Resume();
        Assert.False(fx.World.Time.IsHeld);

        // A menu destroyed while paused takes its pause with it.
        fx.Controller.PauseScreen();
        fx.World.DestroyNow(fx.Controller);
        Assert.False(fx.World.Time.IsHeld);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void RestartAndHomeGoThroughTheLoadingScreenWithFourSeconds(bool restart, int index)
    {
        LoadingScreen loading = null!;
        fx.World.Scenes.Register(0, "Boot", scene => scene.CreateObject("BootRoot"));
        fx.World.Scenes.Register(1, "Menu", scene => scene.CreateObject("MenuRoot"));
        // The builder runs again when the level is reloaded, and it then replaces both
        // fx.Controller and loading. That is why the old controller is kept in before: it tells
        // the reloaded level from the first one.
        fx.World.Scenes.Register(2, "Level", scene =>
        {
            fx.BuildInto(scene);
            loading = AddLoadingScreenTo(scene);
            fx.Controller.loadingScreen = loading;
        });
        // Stored before the load, so the first run starts at task 3 and the restarted level must
        // come back to it.
        fx.Store("CurrentTaskIndex", 3);
        fx.World.Scenes.LoadNow(2);
        fx.Host.RunSeconds(1f);
        fx.Controller.PauseScreen();
        var before = fx.Controller;

        if (restart)
        {
            fx.Controller.Restart();
        }
        else
        {
            fx.Controller.Home();
        }

        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.Equal(4f, loading.loadingDuration);
        Assert.Equal(index, loading.sceneToLoadIndex);
        Assert.True(loading.SceneObject.ActiveSelf);
        // The pause panel stays up under the loading screen although time is running again.
        Assert.True(fx.PauseScreen.ActiveSelf);

        // 3.8 s is short of the 4 s duration, so the old level must still be there; 0.5 s more
        // makes 4.3 s and the switch is done.
        fx.Host.RunSeconds(3.8f);
        Assert.Same(before, GameManager.Of(fx.World));
        fx.Host.RunSeconds(0.5f);

        Assert.Equal(index, fx.World.Scenes.ActiveScene!.BuildIndex);
        if (restart)
        {
            Assert.NotSame(before, fx.Controller);
            Assert.Same(fx.Controller, GameManager.Of(fx.World));
            Assert.Equal(3, fx.Tasks.currentTaskIndex);
        }
        else
        {
            Assert.Null(GameManager.Of(fx.World));
        }
    }

    private static LoadingScreen AddLoadingScreenTo(Scene scene)
    {
        var overlay = scene.CreateObject("LoadingScreen");
        // Switched off before the component is added, so its countdown waits until Restart or Home
        // activates the object.
        overlay.SetActive(false);
        var screen = overlay.AddComponent<LoadingScreen>();
        screen.isSceneChange = true;
        return screen;
    }
}
