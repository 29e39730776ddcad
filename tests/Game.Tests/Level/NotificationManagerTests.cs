/*
 * Follows the message banner through its timeline: a 0.5 s slide in, the display time, then a 0.5
 * s slide out. The constructor builds only a sound board and a banner and runs one frame, so each
 * test starts with the panel at rest. Tests then show a message, step the host to moments just
 * before and after a change, and compare the panel's position with the two end points.
 */
using System.Numerics;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// The y value is minus the panel height of 120 passed to AddBanner in the constructor, so the
    /// two must change together.
    /// </summary>
    private static readonly Vector2 Hidden = new(0f, -120f);
    private static readonly Vector2 Visible = new(0f, 300f);

    private readonly LevelFixture fx = new();
    private NotificationManager banner = null!;

    public NotificationManagerTests()
    {
        fx.World.Scenes.BuildAdditive("Banner", scene =>
        {
            LevelFixture.AddSoundBoard(scene);
            banner = LevelFixture.AddBanner(scene, panelHeight: 120f);
        });
        fx.Host.RunFrame();
    }

    private Vector2 Position => banner.notificationPanel!.AnchoredPosition;

    public void Dispose() => fx.Dispose();

    [Fact]
    public void PanelRestsBelowItsHeightSlidesToThreeHundredAndBackAfterTheDisplayTime()
    {
        Assert.Equal(Hidden, banner.hiddenPosition);
        Assert.Equal(Visible, banner.visiblePosition);
        Assert.Equal(Hidden, Position);

        banner.ShowNotification("Find the torch", 3f);
        Assert.Equal("Find the torch", banner.notificationText!.Text);
        fx.Host.RunSeconds(0.25f);
        // Halfway through the slide; the margin of 1 at both ends rules out a panel that has not
        // moved or has jumped straight to its place.
        Assert.InRange(Position.Y, Hidden.Y + 1f, Visible.Y - 1f);

        fx.Host.RunSeconds(0.35f);
        Assert.Equal(Visible, Position);

        // Hide starts 3 s after the slide-in ended (0.5 s), not 3 s after the call.
        fx.Host.RunSeconds(2.8f);
        Assert.Equal(Visible, Position);
        // 3.6 s after the call, so the hide that began at 3.5 s is under way. The last 0.6 s
        // carries it past its end at 4 s.
        fx.Host.RunSeconds(0.2f);
        Assert.True(Position.Y < Visible.Y);
        fx.Host.RunSeconds(0.6f);
        Assert.Equal(Hidden, Position);
    }

    [Fact]
    public void ReplayButtonBeforeAnyMessageShowsTheDefaultForThreeSeconds()
    {
        Assert.True(banner.showNotificationButton!.Click());

        Assert.Equal("Default Notification", banner.notificationText!.Text);
        // Sliding in for 0.5 s and showing for 3 s puts the hide at 3.5 s. 3.4 s is just before
        // it, and 4.2 s is after the slide out.
        fx.Host.RunSeconds(3.4f);
        Assert.Equal(Visible, Position);
        fx.Host.RunSeconds(0.8f);
        Assert.Equal(Hidden, Position);
    }

    [Fact]
    public void SecondMessageReplacesTheTextAtOnceAndTheFirstHideStillFiresOnTime()
    {
        banner.ShowNotification("first", 3f);
        fx.Host.RunSeconds(1f);
        banner.ShowNotification("second", 3f);
        Assert.Equal("second", banner.notificationText!.Text);
        Assert.Equal("second", banner.currentNotificationMessage);

        // First hide is due at 0.5 + 3 s; the second message's own would come a second later.
        fx.Host.RunSeconds(2.4f);
        Assert.Equal(Visible, Position);
        // Now 4.1 s after the first call, so the first hide has run from 3.5 to 4 s. The second
        // message's own hide at 4.5 s cannot be the cause.
        fx.Host.RunSeconds(0.7f);
        Assert.Equal(Hidden, Position);
    }

    [Fact]
    public void EveryShowPlaysTheNotificationSound()
    {
        banner.ShowNotification("a", 1f);
        banner.ShowNotification("b", 1f);

        // No frame has run since the two calls, so both short sounds are still there to be
        // counted.
        Assert.Equal(2, fx.SoundsOf("Notification"));
    }

    [Fact]
    public void PauseHoldsTheHideTime()
    {
        banner.ShowNotification("held", 3f);
        fx.Host.RunSeconds(1f);
        fx.World.Time.TimeScale = 0f;
        fx.Host.RunSeconds(10f);
        Assert.Equal(Visible, Position);

        fx.World.Time.TimeScale = 1f;
        // Play time reaches 1 + 2.4 = 3.4 s, just before the hide at 3.5 s; the 10 s at time scale
        // zero are not counted.
        fx.Host.RunSeconds(2.4f);
        Assert.Equal(Visible, Position);
        fx.Host.RunSeconds(0.8f);
        Assert.Equal(Hidden, Position);
    }
}
