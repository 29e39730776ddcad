/*
 * Checks the level scene as the game builds it, running without a window on a throwaway data
 * folder. Tests that need the level go through StartLevel, which writes the stored preferences,
 * registers and loads the scene and runs one frame; a test that needs a saved position writes its
 * JSON file before that call. They then reach the live objects through GameManager.Of or a find by
 * name, feed input, and run frames before asserting, since input and timers take effect only as
 * frames run. The rest compares the scene with the StoryBeats, HouseLayout and LevelLandmarks
 * tables, so an edit to a table and to the builder must agree.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Story;

namespace HouseEscape.Game.Tests.Scenes;

/// <summary>The real level scene, loaded headless on its own data folder.</summary>
public sealed class LevelSceneTests : IDisposable
{
    // What is on screen together while walking about, and while a line is read.
    private static readonly string[] Playing = { "NotificationPanel", "Crosshair", "PauseButton", "ShowNotificationButton", "InteractButton", "TorchButton", "MovePad" };
    /// <summary>
    /// These are scene object names looked up with Find, so renaming an object in the level breaks
    /// the overlap test. The dialogue panel is never compared with the interact button, torch
    /// button or move pad, because they stand in different groups.
    /// </summary>
    private static readonly string[] Reading = { "NotificationPanel", "Crosshair", "PauseButton", "ShowNotificationButton", "DialoguePanel" };

    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so saves and
    /// preferences written by one case cannot reach another.
    /// </summary>
    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    [Theory]
    [InlineData(StoryBeats.Breaker)]
    [InlineData(StoryBeats.WayOut)]
    public void AResumedGameWithTheTorchShowsItsButtonAndFWorks(int stored)
    {
        // The torch is stored as already owned, so loading alone has to show the button and keep
        // the pickup hidden; no pickup is touched in this test.
        using var host = StartLevel(prefs =>
        {
            prefs.SetInt(TaskManager.CurrentTaskIndexKey, stored);
            prefs.SetInt(Tourch.TourchKey, 1);
        });
        var gm = GameManager.Of(host.World)!;

        Assert.True(gm.btn_Torch!.SceneObject.ActiveInHierarchy);
        Assert.False(Pickup(host).SceneObject.ActiveSelf);
        Assert.Equal(stored, gm.taskManager!.currentTaskIndex);

        // It comes back switched on; F switches it off and on again.
        Assert.True(gm.tourchLight!.ActiveSelf);
        host.World.Input.Press(InputAction.Torch);
        // The press is only queued as input here; the frames that follow let the game read it and
        // switch the light before the assertions look.
        host.RunFrames(10);
        Assert.False(gm.torchOn);
        Assert.False(gm.tourchLight.ActiveSelf);
        host.World.Input.Press(InputAction.Torch);
        host.RunFrames(10);
        Assert.True(gm.tourchLight.ActiveSelf);
    }

    [Fact]
    public void TheTorchPickedUpInThisLoadSwitchesOffAndOnWithF()
    {
        // Only the task index is stored, not the torch key, so the level starts at the torch's
        // beat with the torch still to be picked up.
        using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.Torch));
        var gm = GameManager.Of(host.World)!;
        var pickup = Pickup(host);
        // Brought out by hand, so the test does not depend on the timed event that otherwise
        // reveals it.
        pickup.SceneObject.SetActive(true);
        pickup.Interact();
        host.RunFrames(2);
        Assert.True(gm.btn_Torch!.SceneObject.ActiveInHierarchy);
        Assert.True(gm.tourchLight!.ActiveSelf);

        host.World.Input.Press(InputAction.Torch);
        host.RunFrames(30);
        Assert.False(gm.tourchLight.ActiveSelf);

        host.World.Input.Press(InputAction.Torch);
        host.RunFrames(30);
        Assert.True(gm.tourchLight.ActiveSelf);
    }

    [Fact]
    public void ANewGameHidesTheTorchAndItsButtonUntilTheShortCircuitBringsItOut()
    {
        using var host = StartLevel(_ => { });
        var gm = GameManager.Of(host.World)!;
        var pickup = Pickup(host);

        Assert.False(gm.btn_Torch!.SceneObject.ActiveInHierarchy);
        Assert.False(pickup.SceneObject.ActiveSelf);

        // Through the first two tasks it stays out of reach; the short circuit brings it out.
        var tm = gm.taskManager!;
        // Completing a task moves the index on: two calls take a new game to StoryBeats.Torch,
        // which is asserted below before the wait begins.
        tm.TaskCompleted();
        host.RunSeconds(1f);
        Assert.False(pickup.SceneObject.ActiveSelf);
        tm.TaskCompleted();
        Assert.Equal(StoryBeats.Torch, tm.currentTaskIndex);
        // The pickup appears some time after the second completion, not at once. Lengthening the
        // sequence that reveals it beyond 11.6 seconds makes this test fail.
        host.RunSeconds(11.6f);
        Assert.True(pickup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASavedPositionFarOutsideTheHouseGivesTheLevelsOwnStartPoint()
    {
        // 1e30 is valid JSON and fits in a float, so the file reads without error and it is the
        // range of the position that has to rule it out. The file must exist before StartLevel,
        // because the load reads it.
        File.WriteAllText(Path.Combine(dataDir, "player_position.json"), "{\"x\":0,\"y\":0,\"z\":1e30}");
        using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.AfterBreaker));
        var gm = GameManager.Of(host.World)!;

        // An exact comparison: the fallback must be the landmark itself, not the stored point
        // pulled back to the nearest wall.
        Assert.Equal(LevelLandmarks.ResumeStart, gm.player!.Transform.Position);
    }

    [Theory]
    [InlineData(StoryBeats.AfterBreaker, 6.6f, 10.6f)]
    [InlineData(StoryBeats.MainDoor, -6.0f, 11.0f)]
    [InlineData(StoryBeats.WayOut, 6.2f, 5.2f)]
    public void AResumedPlayerAtAPropOnAWallFacesIntoTheRoom(int stored, float x, float z)
    {
        // Doubled braces print as single ones, so the first case writes {"x":6.6,"y":0,"z":10.6}.
        File.WriteAllText(Path.Combine(dataDir, "player_position.json"), $"{{\"x\":{x},\"y\":0,\"z\":{z}}}");
        using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, stored));
        host.RunFrames(2);
        var gm = GameManager.Of(host.World)!;
        var player = gm.player!.Transform;
        // First throws when the player stands in none of the listed rooms, so a resume that ends
        // up outside the house fails here and not at the angle check.
        var (_, min, max) = LevelLandmarks.Rooms.First(r => LevelLandmarks.RoomAt(player.Position) == r.Name);
        // Room corners are two-dimensional, and their Y is the world's Z. The middle is put at
        // height 0 so that only the turn about the vertical counts.
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var toCentre = Vector3.Normalize(centre - player.Position with { Y = 0f });
        var forward = player.Forward with { Y = 0f };

        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them: 0.99 allows about 8 degrees either way.
        Assert.True(Vector3.Dot(Vector3.Normalize(forward), toCentre) > 0.99f, $"facing {forward} at {player.Position}, the room's middle is {centre}");
        // The view the controller keeps is the same turn, not undone on its first frame.
        Assert.Equal(player.EulerAngles.Y, player.SceneObject.GetComponent<FirstPersonController>()!.Yaw, 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(480, 700)]
    public void NothingShownTogetherOnTheHudOverlaps(int width, int height)
    {
        // A stored torch at the breaker beat puts the torch button on the HUD, which makes the
        // walking group as crowded as it gets here.
        using var host = StartLevel(prefs =>
        {
            prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.Breaker);
            prefs.SetInt(Tourch.TourchKey, 1);
        });
        // The size changes after the level has loaded, so the layout has to follow a resize and
        // not just the size it started with.
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        var gm = GameManager.Of(host.World)!;
        var scene = host.World.Scenes.ActiveScene!;
        gm.notificationManager!.ShowNotification("Turn the power back on", 3f);
        // 0.6 seconds is well inside the 3 seconds asked for, so the notification is still up when
        // the rectangles are read.
        host.RunSeconds(0.6f);
        // Switched on after the last frame, so no update can hide it again before it is measured.
        gm.interactionSystem!.interactButtonUI!.SetActive(true);

        foreach (var group in new[] { Playing, Reading })
        {
            // ScreenRect holds the lower corner in X and Y and the width and height in Z and W,
            // which is why the far edges below are X + Z and Y + W.
            var rects = group.Select(name => (name, rect: scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
            foreach (var (name, r) in rects)
            {
                // On screen, whole.
                Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Z <= width + 0.5f && r.Y + r.W <= height + 0.5f, $"{name} {r} leaves the {width}x{height} screen");
            }

            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never a rectangle with itself: 21
                // pairs for the seven walking names, 10 for the five reading names.
                for (var j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{rects[i].name} {rects[i].rect} overlaps {rects[j].name} {rects[j].rect} at {width}x{height}");
                }
            }
        }
    }

    [Fact]
    public void EscapeDeclinesTheCoinOfferAndLeavesThePausePanelShut()
    {
        using var host = StartLevel(_ => { });
        var gm = GameManager.Of(host.World)!;
        var offers = new List<RewardedAdGameplay>();
        host.World.FindAll(offers, includeInactive: true);
        var offer = Assert.Single(offers).RewardedloadingPanel!;
        // The offer is opened directly and given a frame, so it is already up when the keys
        // arrive.
        offer.SetActive(true);
        host.RunFrame();

        // What the Escape key sends.
        host.World.Input.Press(InputAction.Pause);
        // Both actions go in before the same frame. The offer has to use up the press: if the
        // pause handler acted on it as well, the pause panel would open behind the closing offer.
        host.World.Input.Press(InputAction.Cancel);
        host.RunFrame();

        Assert.False(offer.ActiveSelf);
        Assert.False(gm.pauseScreen!.ActiveSelf);
    }

    [Fact]
    public void ContinueAtTheEndingShowsTheWipedBalanceOnTheWallet()
    {
        using var host = StartLevel(prefs => prefs.SetInt(CoinsHandler.CoinsKey, 500));
        host.RunFrame();
        var wallet = CoinsHandler.Of(host.World)!;
        Assert.Equal("500", wallet.coinsText!.Text);

        var faders = new List<ScreenFader>();
        host.World.FindAll(faders, includeInactive: true);
        // No frame runs between this call and the check, so the handler itself must wipe the
        // balance and refresh the wallet's text, without waiting for an update.
        Assert.Single(faders).OnContinueButtonPressed();

        Assert.Equal("0", wallet.coinsText.Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(480, 700)]
    [InlineData(2560, 1080)]
    public void ThePausePanelAndTheSettingsScreenStayOnScreenAndClearOfABannerAd(int width, int height)
    {
        using var host = StartLevel(_ => { });
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        var gm = GameManager.Of(host.World)!;
        var scene = host.World.Scenes.ActiveScene!;
        gm.pauseScreen!.SetActive(true);
        host.RunFrame();

        // A banner ad: 600 x 94 units of a 1920x1080 layout, bottom centre.
        var scale = MathF.Pow(2f, (MathF.Log2(width / 1920f) + MathF.Log2(height / 1080f)) / 2f);
        // The scale is the geometric mean of the two ratios to 1920x1080. At 1280x720 both are
        // 2/3, giving a banner 400 wide and about 63 high starting at x = 440; at 480x700 they are
        // 0.25 and 0.648, giving a scale of about 0.40 and a banner about 242 by 38.
        var banner = new Vector4((width - (600f * scale)) / 2f, 0f, 600f * scale, 94f * scale);

        // Captures the screen size and banner of the running case. Half a pixel of slack on each
        // side absorbs rounding in the layout, while the banner check has none.
        void AssertPlaced(string name, Vector4 r)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= width + 0.5f && r.Y + r.W <= height + 0.5f, $"{name} {r} leaves the {width}x{height} screen");
            Assert.False(Overlap(r, banner), $"{name} {r} lies under a banner ad at {width}x{height}");
        }

        foreach (var name in new[] { "ResumeButton", "RestartButton", "HomeButton", "SettingsButton", "StoryLogButton", "HintButton" })
        {
            AssertPlaced(name, scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect);
        }

        var settings = scene.Find(SettingsPanel.ObjectName)!.GetComponent<SettingsPanel>()!;
        settings.Open();
        host.RunFrame();
        // Collected after a frame so that the opened screen has been laid out. The panel's own
        // object is filtered out below, since a full-screen background may lie under the banner
        // while the controls on it may not.
        var rects = new List<RectTransform>();
        settings.SceneObject.GetComponentsInChildren(rects);
        // Rows of the scrolling list show only inside it: the list itself is what must be placed.
        foreach (var rect in rects.Where(r => r.SceneObject != settings.SceneObject && r.SceneObject.ActiveInHierarchy && !ScrollView.TryGetClip(r.SceneObject, out _)))
        {
            AssertPlaced(rect.SceneObject.Name, rect.ScreenRect);
        }

        settings.Calibration.Open();
        host.RunFrame();
        // The list is used again, so it is emptied first to keep the settings screen's controls
        // out of the calibration check.
        rects.Clear();
        settings.Calibration.SceneObject.GetComponentsInChildren(rects);
        foreach (var rect in rects.Where(r => r.SceneObject != settings.Calibration.SceneObject && r.SceneObject.ActiveInHierarchy))
        {
            // The prefix tells a calibration control apart from a settings control of the same
            // name in a failure message.
            AssertPlaced("calibration " + rect.SceneObject.Name, rect.ScreenRect);
        }
    }

    /// <summary>
    /// Yaw is in degrees from +Z towards +X, so 90 looks along +X, -90 along -X and 180 along -Z.
    /// Each case starts at the given x and z and keeps walking the way it faces.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f, 90f, 0f)] // the kitchen wall, from the hall
    [InlineData(0f, 1.6f, 60f, 0f)] // the same wall, walked into at a slant
    [InlineData(0f, 3.55f, -90f, 0f)] // the shut living room door
    [InlineData(0f, 3.55f, -90f, -50f)] // the same, looking down
    [InlineData(0f, 1.6f, 180f, 20f)] // the shut front door
    public void PressingAgainstAWallOrADoorKeepsTheNearPlaneClear(float x, float z, float yaw, float pitch)
    {
        using var host = StartLevel(prefs =>
        {
            prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.AfterBreaker);
            prefs.SetInt(Tourch.TourchKey, 1);
        });
        var gm = GameManager.Of(host.World)!;
        var controller = gm.player!.GetComponent<FirstPersonController>()!;
        var camera = gm.interactionSystem!.playerCamera!;
        gm.player.Transform.Position = new Vector3(x, 0f, z);
        controller.SetView(yaw, pitch);
        // The move is set again before each frame so the walk is held for all 120. The sideways
        // 0.3 makes the player slide along the surface as well as push into it, which tries the
        // corners of the view too.
        for (var i = 0; i < 120; i++)
        {
            host.World.Input.Move = new Vector2(0.3f, 1f);
            host.RunFrame();
        }

        var colliders = new List<BoxCollider>();
        host.World.FindAll(colliders);
        foreach (var aspect in new[] { 16f / 9f, 21f / 9f })
        {
            // Half the near plane's height is its distance times the tangent of half the vertical
            // view angle. With a distance of 0.1 and an angle of 60 degrees, for example, that is
            // about 0.058, and half the width is 0.103 at 16:9 and 0.135 at 21:9. The wider screen
            // therefore reaches closer to a wall.
            var halfHeight = camera.NearClip * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            var halfWidth = halfHeight * aspect;
            var center = camera.Position + (camera.Forward * camera.NearClip);
            foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            {
                var corner = center + (camera.Right * (sx * halfWidth)) + (camera.Up * (sy * halfHeight));
                // Triggers are left out because they are volumes to walk through, and the player's
                // own collider because the camera sits within reach of it.
                foreach (var c in colliders.Where(c => !c.IsTrigger && !ReferenceEquals(c.SceneObject, gm.player)))
                {
                    // The distance runs to the nearest point of the box, so a corner touching a
                    // wall measures 0 and fails. The 2 cm margin catches a view that is about to
                    // cut into the surface.
                    var gap = Vector3.Distance(corner, c.WorldBox.ClosestPoint(corner));
                    Assert.True(gap > 0.02f, $"near plane corner {corner} is {gap:0.000} m from {c.SceneObject.Name}");
                }
            }
        }
    }

    [Fact]
    public void TheLastLineIsReachedOnlyThroughTheFrontDoor()
    {
        // "I'm out!" must never play in a hall whose front door is shut.
        using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.WayOut));
        var gm = GameManager.Of(host.World)!;
        var triggers = new List<Trigger>();
        host.World.FindAll(triggers, includeInactive: true);
        // Picks out the triggers placed directly under the last beat's task object; one nested
        // deeper would not be found.
        var wayOut = triggers.Where(t => t.SceneObject.Parent == gm.taskManager!.tasks[StoryBeats.WayOut].SceneObject).ToList();

        // Needed because Assert.All passes on an empty list, so a level without any such trigger
        // would otherwise look correct.
        Assert.NotEmpty(wayOut);
        Assert.All(wayOut, t => Assert.Equal(LevelLandmarks.Outside, LevelLandmarks.RoomAt(t.Transform.Position)));
        Assert.False(gm.mainDoor!.GetComponent<Door>()!.locked);
    }

    [Fact]
    public void HintAndTheObjectiveKeyShowTheCurrentObjectiveOnEveryTask()
    {
        for (var index = 0; index < StoryBeats.Count; index++)
        {
            // The lambda captures this copy, which stays fixed for the pass, and not the loop
            // variable that goes on changing. Each pass loads a fresh level and disposes it at the
            // end, but the passes share one data folder.
            var stored = index;
            using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, stored));
            var gm = GameManager.Of(host.World)!;
            var banner = gm.notificationManager!;
            var objective = StoryBeats.All[index].Objective;
            host.RunSeconds(3f);

            // Something else was on the banner last.
            banner.ShowNotification("Door is locked", 1f);
            host.RunFrame();
            host.World.Input.Press(InputAction.Objective);
            host.RunFrame();
            Assert.Equal(objective, banner.currentNotificationMessage);

            // The key press above left the objective on the banner. Without overwriting it again,
            // the second check would pass even if the hint button did nothing.
            banner.ShowNotification("Door is locked", 1f);
            // The hint button lives on the pause panel, so the panel is opened first; the click
            // must both close it and show the objective.
            gm.PauseScreen();
            host.RunFrame();
            host.World.Scenes.ActiveScene!.Find("HintButton")!.GetComponent<Button>()!.Click();
            host.RunFrame();
            Assert.False(gm.pauseScreen!.ActiveSelf);
            Assert.Equal(objective, banner.currentNotificationMessage);
        }
    }

    // Turned from facing the radio by this many degrees (clockwise from above), where the caption puts it.
    [Theory]
    [InlineData(0f, "ahead of you")]
    [InlineData(25f, "ahead of you")]
    [InlineData(60f, "to your left")]
    [InlineData(-90f, "to your right")]
    [InlineData(180f, "behind you")]
    public void TheRadiosCaptionSaysWhereTheMusicIsAndFollowsTheView(float turn, string where)
    {
        using var host = StartLevel(prefs =>
        {
            prefs.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.Radio);
            prefs.SetInt(Tourch.TourchKey, 1);
        });
        var controller = GameManager.Of(host.World)!.player!.GetComponent<FirstPersonController>()!;
        var caption = host.World.Scenes.ActiveScene!.Find("SoundCaption")!.GetComponent<TextLabel>()!;
        var eye = controller.cameraPivot!.Position;
        var toRadio = LevelLandmarks.RadioSpot - eye;
        // Gives the yaw that looks straight at the radio, with the arguments as X then Z because
        // yaw 0 is +Z: a radio due +X of the eye gives 90. Adding a turn of 60 swings the view
        // clockwise, which leaves the radio on the left.
        var facing = MathF.Atan2(toRadio.X, toRadio.Z) * 180f / MathF.PI;

        // Long after any short sound's caption has run out, it still says where the radio is.
        host.RunSeconds(10f);
        controller.SetView(facing + turn, 0f);
        host.RunFrames(2);
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        Assert.Equal($"[an old radio plays, {where}]", caption.Text);

        // Turning round moves it to the other side.
        controller.SetView(facing + turn + 180f, 0f);
        // Half a turn changes each case's wording: 0 becomes behind, 180 becomes ahead, and left
        // and right trade places, as 60 + 180 is the same as -120.
        host.RunFrames(2);
        Assert.NotEqual($"[an old radio plays, {where}]", caption.Text);
    }

    [Fact]
    public void EveryTaskHasAnObjectiveAndALine()
    {
        Assert.Equal(StoryBeats.Count, StoryBeats.All.Count);
        Assert.All(StoryBeats.All, t =>
        {
            Assert.False(string.IsNullOrWhiteSpace(t.Objective));
            Assert.False(string.IsNullOrWhiteSpace(t.Line));
        });
    }

    [Fact]
    public void EachTaskIsBuiltFromItsBeatInTheStoryTable()
    {
        using var host = StartLevel(_ => { });
        var tasks = GameManager.Of(host.World)!.taskManager!.tasks;

        Assert.Equal(StoryBeats.Count, tasks.Count);
        for (var i = 0; i < StoryBeats.Count; i++)
        {
            var beat = StoryBeats.All[i];
            var task = tasks[i];
            Assert.Equal(i, beat.Index);
            Assert.Equal(beat.Objective, task.taskDescription);
            Assert.Equal(beat.Line, task.conversationDialogue);
            // Slot 0 is read for every beat, so a task without a prop still needs that slot,
            // holding null.
            Assert.Equal(beat.Prop == BeatProp.None, task.taskObjects[0] is null);

            // Null when the beat has no trigger; otherwise the child is found by the name in the
            // table.
            var volume = beat.Trigger is { } trigger ? task.SceneObject.FindChild(trigger.Name) : null;
            if (beat.Trigger is { } t)
            {
                Assert.NotNull(volume);
                Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Equal(t.Center, volume.Transform.Position);
                // The two checks together demand exactly one kind of component: EndTrigger where
                // the beat slams the main door, Trigger where it does not.
                Assert.Equal(t.SlamsMainDoor, volume.GetComponent<EndTrigger>() is not null);
                Assert.Equal(!t.SlamsMainDoor, volume.GetComponent<Trigger>() is not null);
            }
        }

        // The main door is the house's own; the other props live under their beat's task.
        Assert.Same(GameManager.Of(host.World)!.mainDoor, tasks[StoryBeats.MainDoor].taskObjects[0]);
        Assert.Same(tasks[StoryBeats.Key].SceneObject, tasks[StoryBeats.Key].taskObjects[0]!.Parent);
    }

    [Fact]
    public void TheHouseIsBuiltFromItsLayout()
    {
        using var host = StartLevel(_ => { });
        var scene = host.World.Scenes.ActiveScene!;

        // Objects are found by name, so two boxes sharing a name but not a place would fail. Size
        // is compared with the scale, and solid and drawn are separate: a box may block without
        // being seen, or be seen without blocking.
        foreach (var box in HouseLayout.Shell.Concat(HouseLayout.Furniture))
        {
            var obj = scene.Find(box.Name);
            Assert.NotNull(obj);
            Assert.Equal(box.Center, obj.Transform.Position);
            Assert.Equal(box.Size, obj.Transform.LocalScale);
            Assert.Equal(box.Solid, obj.GetComponent<BoxCollider>() is not null);
            Assert.Equal(box.Drawn, obj.GetComponent<MeshRenderer>() is not null);
        }

        foreach (var wall in HouseLayout.Walls)
        {
            // Walls are looked up by their first piece, the one ending in _0; this checks only
            // that it exists, not its place or size.
            Assert.NotNull(scene.Find(wall.Name + "_0"));
        }

        foreach (var layout in HouseLayout.Doors)
        {
            var door = scene.Find(layout.Name)!.GetComponent<Door>()!;
            // A door's position is its hinge, not the middle of the leaf, so that turning the
            // object swings it.
            Assert.Equal(layout.Hinge, door.Transform.Position);
            Assert.Equal(layout.CloseAngle, door.closeRotationAngle);
            Assert.Equal(layout.OpenAngle, door.openRotationAngle);
        }

        // Order counts as well as names: the lamps follow the layout's order and the porch lamp
        // comes last.
        Assert.Equal(HouseLayout.Lamps.Append(HouseLayout.PorchLamp).Select(l => l.Name), scene.Find("HouseLights")!.Children.Select(c => c.Name));

        // Every rug is heard underfoot, not only the hall's.
        var coverings = scene.Find("Player")!.GetComponent<Footsteps>()!.coverings.Select(c => c.SceneObject.Name).ToList();
        // The first argument is the larger set, so further coverings are allowed but none of these
        // three rugs may be missing.
        Assert.Subset(coverings.ToHashSet(), new HashSet<string> { "HallRug", "LivingRug", "BedRug" });
    }

    // How a game stored at each beat finds the house: where the player stands, whether the main
    // door is open, locked, and the lights alive.
    [Theory]
    [InlineData(StoryBeats.Entrance, true, false, true)]
    [InlineData(StoryBeats.LivingRoom, false, true, true)]
    [InlineData(StoryBeats.Torch, false, true, true)]
    [InlineData(StoryBeats.Breaker, false, true, false)]
    [InlineData(StoryBeats.AfterBreaker, false, true, true)]
    [InlineData(StoryBeats.Radio, false, true, true)]
    [InlineData(StoryBeats.MainDoor, false, true, true)]
    [InlineData(StoryBeats.Key, false, true, true)]
    [InlineData(StoryBeats.WayOut, false, false, true)]
    public void AResumedGameFindsTheHouseAsItsBeatLeftIt(int stored, bool onPorch, bool locked, bool lightsOn)
    {
        using var host = StartLevel(prefs => prefs.SetInt(TaskManager.CurrentTaskIndexKey, stored));
        var gm = GameManager.Of(host.World)!;
        var door = gm.mainDoor!.GetComponent<Door>()!;

        Assert.Equal(locked, door.locked);
        Assert.Equal(lightsOn, gm.lights!.ActiveSelf);
        // The porch lies in none of the rooms, so RoomAt answers with the name for outside there.
        Assert.Equal(onPorch ? LevelLandmarks.Outside : "Hall", LevelLandmarks.RoomAt(gm.player!.Transform.Position));
        // The -90 about X is part of a door's rotation whether open or shut; only the last angle
        // changes as it swings.
        var open = Engine.Objects.EulerAngles.ToQuaternion(new Vector3(-90f, 0f, door.openRotationAngle));
        // Opposite quaternions are the same rotation, hence the absolute value. The product is the
        // cosine of half the angle between them, so above 0.996 means within about 10 degrees of
        // open; away from the porch the door must be further off than that.
        Assert.Equal(onPorch, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(door.Transform.Rotation), open)) > 0.996f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 10 beside one starting at 10 gives false.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    /// <summary>
    /// Inactive objects are included because the pickup starts hidden. Fails unless the level holds
    /// exactly one.
    /// </summary>
    private static Tourch Pickup(HeadlessHost host)
    {
        var all = new List<Tourch>();
        host.World.FindAll(all, includeInactive: true);
        return Assert.Single(all);
    }

    /// <summary>
    /// The order matters: preferences are written before the load because the level reads them
    /// while it is set up, and one frame then runs so that callers see a level that has updated
    /// once. The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost StartLevel(Action<Engine.Storage.PreferenceStore> store)
    {
        var host = new HeadlessHost(dataDir);
        store(host.World.Preferences);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrame();
        return host;
    }
}
