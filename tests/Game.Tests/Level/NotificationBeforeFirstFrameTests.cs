/*
 * Checks that a message shown before the banner's first frame still slides fully into place, in a
 * scene that has no sound board.
 */
using System.Numerics;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class NotificationBeforeFirstFrameTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void MessageShownBeforeTheBannersFirstFrameStillSlidesToItsPlace()
    {
        NotificationManager banner = null!;
        fx.World.Scenes.BuildAdditive("Banner", scene => banner = LevelFixture.AddBanner(scene, panelHeight: 80f));

        banner.ShowNotification("early", 3f);
        // The slide takes 0.5 s, so 0.6 s is enough to finish it.
        fx.Host.RunSeconds(0.6f);

        Assert.Equal(new Vector2(0f, 300f), banner.notificationPanel!.AnchoredPosition);
        // Minus the panel height, which is 80 here.
        Assert.Equal(new Vector2(0f, -80f), banner.hiddenPosition);
    }
}
