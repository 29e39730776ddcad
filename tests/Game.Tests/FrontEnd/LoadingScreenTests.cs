/*
 * Tests the LoadingScreen component by itself: its timer and bar, the scene switch at the end, and
 * the app-open ad request made when the switch is off. Each test builds a hidden screen, sets its
 * duration and target, activates it and then steps the headless host, judging the outcome by the
 * loaded scene, the memory log and a recording ad source. Times in the tests count from the
 * activation, so elapsed runs add up across successive RunSeconds calls.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.FrontEnd;

public sealed class LoadingScreenTests : IDisposable
{
    private const string SwitchOff = "Is Scene Change = False";
    private const string SwitchOn = "Is Scene Change = True";

    private readonly HeadlessHost host = new();

    public LoadingScreenTests()
    {
        // Three empty scenes take indexes 0 to 2, which makes 3 the first index past the end.
        for (var i = 0; i < 3; i++)
        {
            host.World.Scenes.Register(i, $"scene{i}", _ => { });
        }
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Stands in for the ad service. It joins the world's registry of app-open sources on creation,
    /// which is where a request can find it, and notes the game time of each call.
    /// </summary>
    private sealed class RecordingAdSource : Component, IAppOpenAdSource
    {
        public List<double> Requests { get; } = new();

        public void ShowAppOpen() => Requests.Add(World.Time.Time);

        protected override void OnCreated() => World.State.Get<Instances<IAppOpenAdSource>>().Join(this);
    }

    // The loaded build scene; a switch unloads the test-built scene with it.
    private int ActiveIndex => host.World.Scenes.Loaded[0].BuildIndex;



    /// <summary>A hidden loading screen in its own scene, as the menu and level have one.</summary>
    private LoadingScreen BuildScreen(bool withBar = true, bool isSceneChange = true)
    {
        LoadingScreen screen = null!;
        host.World.Scenes.BuildAdditive("with loading screen", scene =>
        {
            // The bar is a child of the screen object, so hiding the screen hides it too. The
            // object is switched off last, leaving the test's own activation to start the showing.
            var o = scene.CreateObject("LoadingScreen");
            screen = o.AddComponent<LoadingScreen>();
            if (withBar)
            {
                var bar = scene.CreateObject("Bar", o).AddComponent<Image>();
                bar.Fill = ImageFill.Horizontal;
                screen.progressBar = bar;
            }

            screen.isSceneChange = isSceneChange;
            o.SetActive(false);
        });
        return screen;
    }

    private static void Request(LoadingScreen screen, float duration, int index)
    {
        // Duration and target are set while the screen is still hidden, so they are in place when
        // activation starts the showing.
        screen.loadingDuration = duration;
        screen.sceneToLoadIndex = index;
        screen.SceneObject.SetActive(true);
    }

    private RecordingAdSource AddAdSource()
    {
        var o = host.World.CreateObject("Ads");
        var source = o.AddComponent<RecordingAdSource>();
        // Kept across loads because tests load scenes after adding the source, and it must still
        // be there to receive a request.
        host.World.KeepAcrossLoads(o);
        return source;
    }

    [Fact]
    public void RestartFillsTheBarOverFourSecondsThenLoadsWithoutAnAppOpenRequest()
    {
        // Entered for the whole test, as in the other tests here that read the static
        // LoadingScreen.once.
        using var scope = host.World.Enter();
        var ads = AddAdSource();
        host.World.Scenes.LoadNow(0);
        var screen = BuildScreen();
        Request(screen, 4f, 2);

        host.RunSeconds(2f);
        // 2 s of 4 s is half the bar; comparing to one decimal absorbs a frame of drift.
        Assert.Equal(0.5f, screen.progressBar!.FillAmount, 1);
        Assert.Equal(0, ActiveIndex);

        host.RunSeconds(2.05f);
        Assert.Equal(2, ActiveIndex);
        // The line appears once because the switch goes through on the first frame past the
        // duration.
        Assert.Equal(1, host.World.MemoryLog.Count(SwitchOn));
        Assert.Empty(ads.Requests);
        Assert.True(LoadingScreen.once);
    }

    [Fact]
    public void SwitchOffScreenLogsEveryFrameAndAsksForTheAppOpenAdOncePerProcess()
    {
        using var scope = host.World.Enter();
        var ads = AddAdSource();
        var screen = BuildScreen(isSceneChange: false);
        Request(screen, 5f, 2);

        host.RunSeconds(4.95f);
        // The per-frame line starts only when the 5 s are over, so 4.95 s leaves none.
        Assert.Equal(0, host.World.MemoryLog.Count(SwitchOff));

        // 4.95 + 8.8 = 13.75 s, just short of the 13.8 s at which the request is due.
        host.RunSeconds(8.8f);
        Assert.Empty(ads.Requests);
        var before = host.World.MemoryLog.Count(SwitchOff);
        host.RunFrames(60);
        Assert.Equal(before + 60, host.World.MemoryLog.Count(SwitchOff));

        host.RunSeconds(1.25f);
        // The clock has run about 2 s past the request by now, so a single entry shows that later
        // frames do not repeat it.
        var request = Assert.Single(ads.Requests);
        Assert.InRange(request, 13.8, 13.8 + (2 * HeadlessHost.DefaultStep));
        Assert.False(LoadingScreen.once);
        Assert.Equal(1f, screen.progressBar!.FillAmount);
        Assert.Equal(0, host.World.MemoryLog.Count(SwitchOn));

        // A second long showing, here in a fresh scene, asks no more.
        host.World.Scenes.LoadNow(1);
        var other = BuildScreen(isSceneChange: false);
        Request(other, 5f, 2);
        // 15 s takes the second screen past 13.8 s as well, so it is the spent flag and not the
        // time that holds the request back.
        host.RunSeconds(15f);
        Assert.Single(ads.Requests);
    }

    [Fact]
    public void WithNoAdServiceTheRequestIsSpentAndNothingElseHappens()
    {
        using var scope = host.World.Enter();
        var screen = BuildScreen(isSceneChange: false);
        Request(screen, 5f, 2);

        // 13.75 s and then 13.85 s bracket the moment of the request. The flag is cleared even
        // though no source is registered to take it.
        host.RunSeconds(13.75f);
        Assert.True(LoadingScreen.once);
        host.RunSeconds(0.1f);
        Assert.False(LoadingScreen.once);

        host.RunSeconds(2f);
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level != LogLevel.Info);
        Assert.True(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheTimerAndTheBar()
    {
        host.World.Scenes.LoadNow(0);
        var screen = BuildScreen();
        Request(screen, 4f, 2);
        host.RunSeconds(1f);
        var fill = screen.progressBar!.FillAmount;

        // Game time stops at 1 s for the next 10 s of frames. The later 3.1 s bring it to 4.1 s,
        // past the duration, so the frozen stretch counted for nothing.
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(10f);
        Assert.Equal(fill, screen.progressBar.FillAmount);
        Assert.Equal(0, ActiveIndex);

        host.World.Time.TimeScale = 1f;
        host.RunSeconds(3.1f);
        Assert.Equal(2, ActiveIndex);
    }

    /// <summary>
    /// The first showing runs 3 s against a duration of 2 s, with the switch off so that nothing
    /// loads. With a bar the second showing counts from zero and scene 0 stays; without one the
    /// timer is still past 2 s, so scene 1 loads straight away.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ShowingAgainRestartsTheTimerOnlyWithABar(bool withBar, bool switchesOnFirstFrameBack)
    {
        host.World.Scenes.LoadNow(0);
        var screen = BuildScreen(withBar, isSceneChange: false);
        Request(screen, 2f, 1);
        host.RunSeconds(3f);
        screen.SceneObject.SetActive(false);
        host.RunFrame();

        screen.isSceneChange = true;
        screen.SceneObject.SetActive(true);
        host.RunFrames(2);

        Assert.Equal(switchesOnFirstFrameBack ? 1 : 0, ActiveIndex);
        if (withBar)
        {
            // A restarted timer holds only the frames since the second showing; one carried over
            // would be above 3 s.
            Assert.InRange(screen.Timer, 0.01f, 0.05f);
        }
    }

    /// <summary>
    /// The build holds indexes 0 to 2, so the cases are far past the end, the first one past it,
    /// and below zero.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnIndexOutsideTheBuildLogsAnErrorEveryFrameAndLoadsNothing(int index)
    {
        host.World.Scenes.LoadNow(0);
        var screen = BuildScreen();
        Request(screen, 1f, index);

        host.RunSeconds(1.5f);
        var line = $"Invalid scene index: {index}. Check your Build Settings!";
        var count = host.World.MemoryLog.Count(line);
        // The run of 1.5 s less the 1 s duration leaves half a second, about 30 frames with one
        // error each; the range allows for one frame either way.
        Assert.InRange(count, 29, 31);
        Assert.True(host.World.MemoryLog.Contains(line, LogLevel.Error));
        Assert.Equal(count, host.World.MemoryLog.Count(SwitchOn));
        Assert.Equal(0, ActiveIndex);
        Assert.False(host.World.Scenes.HasPendingLoad);
    }

    [Fact]
    public void ImmediateVariantShowsTheScreenAndLoadsAtOnce()
    {
        host.World.Scenes.LoadNow(0);
        var screen = BuildScreen();
        screen.sceneToLoadIndex = 2;

        // No duration is set and no time is run beforehand: the call activates the hidden screen
        // itself, and the load is done by the next frame.
        screen.ChangeSceneAfterLoading();
        Assert.True(screen.SceneObject.ActiveSelf);
        host.RunFrame();

        Assert.Equal(2, ActiveIndex);
    }
}
