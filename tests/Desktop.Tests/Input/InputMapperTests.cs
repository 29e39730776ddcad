/*
 * Tests the path from raw device input through InputMapper to the world's input and the UI's
 * buttons. A test calls UseDevice before it runs a frame, because the device and mapper are null
 * until then; it then loads a scene, scripts the device and runs frames. Before each frame the
 * host's Driver polls both and applies the result to the world. Device positions count Y down from
 * the top and UI positions count it up from the bottom, so Y is flipped wherever the two meet.
 */
using System.Numerics;
using HouseEscape.Desktop.Input;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game;
using HouseEscape.Game.Scenes;
using Raylib_cs;

namespace HouseEscape.Desktop.Tests.Input;

/// <summary>The mapper driven by a device that behaves as the window library does, on the real scenes.</summary>
public sealed class InputMapperTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TempFolder data = new();
    private readonly HeadlessHost host;
    private ScriptedDevice device = null!;
    private InputMapper mapper = null!;

    public InputMapperTests()
    {
        host = new HeadlessHost(data.Path);
        host.World.Screen.Width = Width;
        host.World.Screen.Height = Height;
        // The driver holds the test rather than the device, so it can be installed now and pick up
        // what UseDevice creates later.
        host.Driver = new Driver(this);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseThenMainMenuThenPlayStartsTheLevel(bool onX)
    {
        UseDevice(onX);
        GameScenes.RegisterAll(host.World);
        host.World.Preferences.SetString(MenuScene.ProfileKey, "Ada");
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(1f);
        Assert.True(device.Captured, "the level should capture the mouse for looking");

        device.Tap(KeyboardKey.Escape);
        host.RunFrames(3);
        Assert.False(device.Captured);
        ClickOn(host.World.Scenes.ActiveScene!.Find("HomeButton")!);

        // The loading screen is up for 4 s: the mouse stays free all along.
        for (var i = 0; i < 60 * 5 && host.World.Scenes.ActiveScene!.BuildIndex != GameInfo.MenuScene; i++)
        {
            host.RunFrame();
            Assert.False(device.Captured, "the loading screen captured the mouse");
            AssertPointerIsReal();
        }

        var menu = host.World.Scenes.ActiveScene!;
        // The loop above gives up after 300 frames, 5 s at 60 a second, so this is what fails if
        // the menu did not arrive.
        Assert.Equal(GameInfo.MenuScene, menu.BuildIndex);
        ClickOn(menu.Find(MenuScene.HomePanelName)!.FindChild(MenuScene.StartButtonName)!);
        Assert.False(host.World.App.QuitRequested, "the click on Start pressed Exit");

        // Start, the chapter select (after its 3 s overlay), then Play.
        foreach (var card in new[] { "WelcomePanel", "ObjectivePanel" })
        {
            // A card is closed only if it is found and active at this moment, so the test runs
            // whether or not the cards are shown.
            if (menu.Find(card) is { ActiveInHierarchy: true } shown)
            {
                ClickOn(shown.FindChild("CloseButton")!);
            }
        }

        ClickOn(menu.Find(MenuModePanels.MainPanelName)!.FindChild("Mode3Button")!);
        host.RunSeconds(3.1f);
        ClickOn(menu.Find(MenuModePanels.PlayChapterName)!);
        Assert.True(menu.Find(MenuScene.LevelLoadingName)!.ActiveSelf, "Play did not start the loading screen");
    }

    /// <summary>
    /// ReleaseMouse leaves the cursor at the centre but queues the position from before the capture
    /// as a report for the next poll. Taken at face value, that report would put the pointer over
    /// "Old" and the click would land there. Cursor and UI pointer must both end at the centre.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAReleaseTheStaleReportOfTheOldCursorIsCorrected(bool onX)
    {
        UseDevice(onX);
        Button? atCentre = null, atOld = null;
        var clicks = new List<string>();
        host.World.Scenes.Register(0, "ui", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "c", 0).SceneObject;
            // The buttons are 100 high with centres 200 apart, so they do not overlap and the
            // recorded name tells where the click landed.
            atCentre = UiBuilder.Button(canvas, "Centre", "", UiLayout.Center(0, 0, 200, 100), () => clicks.Add("centre"));
            atOld = UiBuilder.Button(canvas, "Old", "", UiLayout.Center(0, -200, 200, 100), () => clicks.Add("old"));
        });
        host.World.Scenes.LoadNow(0);
        host.RunFrame();

        // The cursor stands over "Old" when the game captures it, and is freed again later.
        device.MoveTo(TopLeft(atOld!.SceneObject));
        host.RunFrame();
        host.World.Input.PointerLockRequested = true;
        host.RunFrames(5);
        Assert.True(device.Captured);
        host.World.Input.PointerLockRequested = false;
        host.RunFrames(3);

        Assert.Equal(device.Centre, device.Real);
        AssertPointerIsReal();
        device.Press();
        device.Release();
        host.RunFrame();
        Assert.Equal(["centre"], clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeInTheLevelFreesTheCursorOverResumeSoAStrayClickResumes(bool onX)
    {
        UseDevice(onX);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(1f);
        Assert.True(device.Captured);

        device.Tap(KeyboardKey.Escape);
        host.RunFrames(3);
        var scene = host.World.Scenes.ActiveScene!;
        Assert.False(device.Captured);
        var resume = scene.Find("ResumeButton")!.GetComponent<Button>()!;
        // Asks about the real cursor, not the UI's pointer, because that is where the player sees
        // it.
        Assert.Same(resume, host.World.Ui.ButtonAt(new Vector2(device.Real.X, Height - device.Real.Y)));

        device.Press();
        device.Release();
        host.RunFrames(2);
        Assert.False(scene.Find("PausePanel")!.ActiveSelf);
        Assert.False(scene.Find("LoadingScreen")?.ActiveSelf ?? false, "the click restarted the level");
    }

    [Fact]
    public void APanelShownAsTheMouseIsFreedGetsTheCursorOverItsChosenButton()
    {
        UseDevice(onX: true);
        Button? resume = null;
        SceneObject? panel = null;
        host.World.Scenes.Register(0, "ui", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "c", 0).SceneObject;
            panel = UiBuilder.Node(canvas, "Panel", UiLayout.Fill());
            // "Restart" covers the window's centre, where a release leaves the cursor, and
            // "Resume" stands 200 units above it. If the mapper did not move the cursor after the
            // release, ButtonAt would give "Restart".
            resume = UiBuilder.Button(panel, "Resume", "", UiLayout.Center(0, 200, 300, 100), null);
            UiBuilder.Button(panel, "Restart", "", UiLayout.Center(0, 0, 300, 100), null);
            panel.AddComponent<PointerHomeButton>().Target = resume;
            panel.SetActive(false);
        });
        host.World.Scenes.LoadNow(0);
        host.World.Input.PointerLockRequested = true;
        host.RunFrames(5);
        Assert.True(device.Captured);

        // The same frame shows the panel and frees the mouse, as a pause does: the panel's
        // buttons have not had a frame of their own yet when the cursor is placed.
        host.World.Scenes.ActiveScene!.CreateObject("pause").AddComponent<Probe>().Read = w =>
        {
            // Makes the switch happen once: later frames find the panel active and leave the lock
            // request alone.
            if (!panel!.ActiveSelf)
            {
                panel.SetActive(true);
                w.Input.PointerLockRequested = false;
            }
        };
        host.RunFrames(3);
        Assert.False(device.Captured);
        Assert.Same(resume, host.World.Ui.ButtonAt(new Vector2(device.Real.X, Height - device.Real.Y)));
    }

    [Fact]
    public void TheMouseWheelReachesTheUi()
    {
        UseDevice(onX: true);
        host.World.Scenes.Register(0, "empty", _ => { });
        host.World.Scenes.LoadNow(0);
        var seen = new List<float>();
        host.World.Scenes.ActiveScene!.CreateObject("probe").AddComponent<Probe>().Read = w => seen.Add(w.Input.Scroll);
        // EndPoll clears the wheel after the first of the frame's three polls, so the mapper has
        // to carry -2 over to Apply. The second frame must read 0, or one turn of the wheel would
        // scroll twice.
        device.MouseWheel = -2f;
        host.RunFrames(2);
        Assert.Equal([-2f, 0f], seen);
    }

    [Fact]
    public void CapturingTheMouseDoesNotTurnTheViewAndLaterMovesDo()
    {
        UseDevice(onX: true);
        host.World.Scenes.Register(0, "empty", _ => { });
        host.World.Scenes.LoadNow(0);
        var looks = new List<System.Numerics.Vector2>();
        host.World.Scenes.ActiveScene!.CreateObject("probe").AddComponent<Probe>().Read = w =>
        {
            w.Input.PointerLockRequested = true;
            looks.Add(w.Input.Look);
        };
        device.MoveTo(new Vector2(100f, 100f));
        host.RunFrames(4);
        // Capturing at (100, 100) warps the device to (640, 360) and adds (540, 260) to its delta.
        // The mapper must drop that movement, so Look stays zero in these four frames.
        Assert.All(looks, l => Assert.Equal(Vector2.Zero, l));

        device.MoveTo(device.Centre + new Vector2(10f, 0f));
        host.RunFrame();
        Assert.Equal(10f * InputMapper.LookSensitivity, looks[^1].X, 3);
    }

    [Fact]
    public void TwoQuickClicksBetweenTwoFramesClickTwice()
    {
        UseDevice(onX: true);
        var clicks = 0;
        host.World.Scenes.Register(0, "ui", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "c", 0).SceneObject;
            UiBuilder.Button(canvas, "B", "", UiLayout.Center(0, 0, 200, 100), () => clicks++);
        });
        host.World.Scenes.LoadNow(0);
        device.MoveTo(device.Centre);
        host.RunFrame();

        // The four edges wait in the device's queue until the next frame. Reading one button state
        // per frame would lose both clicks, as the button ends up released.
        device.Press();
        device.Release();
        device.Press();
        device.Release();
        host.RunFrame();

        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("mouse")]
    [InlineData("gamepad")]
    public void KeyboardMouseAndGamepadWalkAndPressTheSameButton(string device)
    {
        UseDevice(onX: true);
        var clicks = 0;
        host.World.Scenes.Register(0, "ui", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "c", 0).SceneObject;
            UiBuilder.Button(canvas, "Interact", "", UiLayout.Center(0, 0, 200, 100), () => clicks++, InputAction.Interact);
        });
        host.World.Scenes.LoadNow(0);
        // The parameter hides the field of the same name, hence this.device. The cursor starts off
        // the button, so in the keyboard and gamepad cases the click can come only from the
        // Interact action.
        this.device.MoveTo(new Vector2(10f, 10f));
        host.RunFrame();

        Vector2 walked = default;
        host.World.Scenes.ActiveScene!.CreateObject("probe").AddComponent<Probe>().Read = w => walked = w.Input.Move;
        switch (device)
        {
            case "keyboard":
                this.device.Hold(KeyboardKey.W, true);
                this.device.Tap(KeyboardKey.E);
                break;
            case "mouse":
                this.device.Hold(KeyboardKey.W, true);
                this.device.MoveTo(this.device.Centre);
                this.device.Press();
                this.device.Release();
                break;
            case "gamepad":
                this.device.PadConnected = true;
                // The stick reads -1 when pushed up, while the test expects Move to be (0, 1), so
                // the mapper has to turn the sign.
                this.device.Axes[GamepadAxis.LeftY] = -1f;
                this.device.PadButtons.Add(GamepadButton.RightFaceLeft);
                break;
        }

        host.RunFrame();

        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(0f, 1f), walked);
    }

    [Fact]
    public void TheDpadSelectsAButtonAndAPressesIt()
    {
        UseDevice(onX: true);
        var clicks = new List<string>();
        host.World.Scenes.Register(0, "ui", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "c", 0).SceneObject;
            UiBuilder.Button(canvas, "Play", "", UiLayout.Center(0, 0, 200, 100), () => clicks.Add("play"));
            UiBuilder.Button(canvas, "Quit", "", UiLayout.Center(0, -160, 200, 100), () => clicks.Add("quit"));
        });
        host.World.Scenes.LoadNow(0);
        device.PadConnected = true;
        host.RunFrame();

        // Each button is down for one frame and up for the next, so the second Down counts as a
        // new press and not as a held one.
        foreach (var b in new[] { GamepadButton.LeftFaceDown, GamepadButton.LeftFaceDown, GamepadButton.RightFaceDown })
        {
            device.PadButtons.Add(b);
            host.RunFrame();
            device.PadButtons.Remove(b);
            host.RunFrame();
        }

        // The first step selects the top button, the second moves down to Quit.
        Assert.Equal(["quit"], clicks);
    }

    /// <summary>Reads the world's input from inside a frame, as the game's components do.</summary>
    private sealed class Probe : Component
    {
        public Action<World>? Read { get; set; }

        protected override void OnFrame() => Read?.Invoke(World);
    }

    /// <summary>
    /// With onX true the device reports a free cursor's real position; with false it reports the
    /// library's belief, which a late report can make wrong.
    /// </summary>
    private void UseDevice(bool onX)
    {
        device = new ScriptedDevice(Width, Height, onX);
        mapper = new InputMapper(host.World, device);
    }

    /// <summary>
    /// Turns the centre of a UI object into device coordinates: with Height 720, a centre at Y 160
    /// becomes 560. The object must have a RectTransform.
    /// </summary>
    private static Vector2 TopLeft(SceneObject obj)
    {
        var c = obj.GetComponent<RectTransform>()!.ScreenCenter;
        return new Vector2(c.X, Height - c.Y);
    }

    /// <summary>
    /// The cursor rests on the button for one frame before the press, and the button then stays
    /// down for six frames, as in a slow click. The position is read once, so the target must not
    /// move meanwhile.
    /// </summary>
    private void ClickOn(SceneObject button)
    {
        device.MoveTo(TopLeft(button));
        host.RunFrame();
        device.Press();
        host.RunFrames(6);
        device.Release();
        host.RunFrame();
    }

    private void AssertPointerIsReal()
    {
        var expected = new Vector2(device.Real.X, Height - device.Real.Y);
        Assert.True(Vector2.Distance(expected, host.World.Input.PointerPosition) < 1f, $"the UI's pointer is at {host.World.Input.PointerPosition}, the cursor at {expected}");
    }

    private sealed class Driver(InputMapperTests test) : IFrameDriver
    {
        public bool IsFinished => false;

        public void BeforeFrame(World world)
        {
            // A few polls a frame, as the window host does between its sleeps.
            for (var i = 0; i < 3; i++)
            {
                // Late reports must come in before the mapper reads, and EndPoll clears movement
                // and wheel afterwards, so no value is read by two polls. Apply runs once, after
                // the polls, to hand on what they gathered.
                test.device.PollEvents();
                test.mapper.Poll();
                test.device.EndPoll();
            }

            test.mapper.Apply(Width, Height);
        }
    }
}
