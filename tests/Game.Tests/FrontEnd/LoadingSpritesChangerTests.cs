/*
 * Checks that LoadingSpritesChanger steps an Image through its pictures every two seconds, stops
 * for good once hidden, and tolerates missing parts. Build puts an Image and the changer on one
 * object, and tests count frames on a host with a fixed quarter-second step.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Tests.FrontEnd;

public sealed class LoadingSpritesChangerTests : IDisposable
{
    // Quarter-second frames: 2 s is exactly 8 frames.
    private readonly HeadlessHost host = new(step: 0.25f);

    private readonly Picture[] pictures =
    [
        new("a", 1, 1, new byte[4]),
        new("b", 1, 1, new byte[4]),
        new("c", 1, 1, new byte[4]),
    ];

    public void Dispose() => host.Dispose();

    private (SceneObject Obj, Image Image) Build(Action<LoadingSpritesChanger>? setup = null)
    {
        SceneObject obj = null!;
        Image image = null!;
        host.World.Scenes.BuildAdditive("slides", scene =>
        {
            obj = scene.CreateObject("Slides");
            image = obj.AddComponent<Image>();
            var changer = obj.AddComponent<LoadingSpritesChanger>();
            changer.sprites = pictures;
            // Runs after the default pictures are assigned, so a test can replace or clear them
            // before the first frame.
            setup?.Invoke(changer);
        });
        return (obj, image);
    }

    /// <summary>
    /// Pictures may change only on frames 1, 9, 17 and so on up to 57, where the remainder by 8 is
    /// 1. That makes eight pictures, enough to go round the three twice and begin a third round.
    /// </summary>
    [Fact]
    public void ShowsTheFirstAtOnceThenChangesEveryTwoSecondsAndWraps()
    {
        var (_, image) = Build();
        var seen = new List<string?>();
        for (var frame = 1; frame <= 57; frame++)
        {
            host.RunFrame();
            if (seen.Count == 0 || seen[^1] != image.Picture?.Name)
            {
                seen.Add(image.Picture?.Name);
                Assert.Equal(1, frame % 8);
            }
        }

        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], seen);
    }

    /// <summary>
    /// Frame 9 shows the second picture. The 40 frames after showing again last 10 s, time for five
    /// changes if the cycle resumed, yet the picture must stay the same.
    /// </summary>
    [Fact]
    public void OnceHiddenThePicturesStopForGood()
    {
        var (obj, image) = Build();
        host.RunFrames(9);
        Assert.Equal("b", image.Picture!.Name);

        obj.SetActive(false);
        host.RunFrames(20);
        obj.SetActive(true);
        host.RunFrames(40);

        Assert.Equal("b", image.Picture!.Name);
    }

    /// <summary>
    /// Covers both gaps: no pictures leaves the image empty, and no Image on the object leaves the
    /// object alive. The empty log shows that neither case is reported as an error.
    /// </summary>
    [Fact]
    public void MissingPicturesOrImageDoNothing()
    {
        var (_, image) = Build(c => c.sprites = null);
        host.RunFrames(20);
        Assert.Null(image.Picture);

        SceneObject bare = null!;
        host.World.Scenes.BuildAdditive("bare", scene =>
        {
            bare = scene.CreateObject("NoImage");
            bare.AddComponent<LoadingSpritesChanger>().sprites = pictures;
        });
        host.RunFrames(20);
        Assert.False(bare.IsDestroyed);
        Assert.Empty(host.World.MemoryLog.Entries);
    }
}
