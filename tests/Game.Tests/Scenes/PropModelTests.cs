/*
 * Checks the props' models, the radio's glow, the mirror's gleam and where the interact caption
 * goes. Meshes, MirrorGleam.GleamAt and CaptionPlacement.Place are called directly with fixed
 * numbers, while the tests named for the level run it headless through StartLevel at a chosen
 * story beat. The caption is covered both ways: first the placement arithmetic alone, then the
 * real caption with the camera put close to a radio or a door. Positions and input are set before
 * frames are run, because aim, caption and glow are brought up to date by those frames.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Scenes.Level.Props;
using HouseEscape.Game.Story;

namespace HouseEscape.Game.Tests.Scenes;

public sealed class PropModelTests : IDisposable
{
    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    /// <summary>
    /// Each row gives the object's name, the beat to resume at so that it is in the level, and the
    /// scale it must have.
    /// </summary>
    public static TheoryData<string, int, Vector3> Props => new()
    {
        { "Radio", StoryBeats.Radio, new Vector3(0.42f, 0.24f, 0.22f) },
        { "Key", StoryBeats.Key, new Vector3(0.16f, 0.03f, 0.06f) },
        { "BreakerLever", StoryBeats.Breaker, new Vector3(0.06f, 0.22f, 0.3f) },
        { "TorchPickup", StoryBeats.Torch, new Vector3(0.08f, 0.26f, 0.08f) },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void EachPropIsDrawnAsAModelOfItsOwnAtItsOldPlaceAndSize(string name, int task, Vector3 size)
    {
        using var host = StartLevel(task);
        var prop = host.World.Scenes.ActiveScene!.Find(name)!;
        var renderer = prop.GetComponent<MeshRenderer>()!;

        Assert.NotNull(renderer.Mesh);
        // Many parts, not one box, and none of it spills far outside where the prop stood.
        Assert.True(renderer.Mesh!.TriangleCount > 40, $"{name} has {renderer.Mesh.TriangleCount} triangles");
        // The scale carries the prop's real size, so the mesh itself is modelled at about unit
        // size.
        Assert.Equal(size, prop.Transform.LocalScale);
        var b = renderer.Mesh.LocalBounds;
        // These bounds are taken before scaling, where a unit cube would reach 0.5 from its
        // middle. At 0.5 the radio's 0.42 width spreads 0.21 m to each side; the upper limit of
        // 0.8 leaves room for parts such as a handle, and the lower one rejects a flattened model.
        Assert.All(new[] { b.Extents.X, b.Extents.Y, b.Extents.Z }, e => Assert.InRange(e, 0.1f, 0.8f));
        Assert.NotNull(prop.GetComponent<Outline>());
        // The torch pickup is exempt from the collider check; the other props must have one on the
        // object itself.
        if (name != "TorchPickup")
        {
            Assert.NotNull(prop.GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void EveryTriangleOfAPropFacesTheWayItsNormalsSay()
    {
        // The meshes are read straight from the model classes, so no level is loaded here.
        foreach (var mesh in new[] { RadioModel.Mesh, KeyModel.Mesh, TorchModel.Mesh, BreakerModel.Mesh })
        {
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var (a, b, c) = (mesh.Indices[3 * t], mesh.Indices[(3 * t) + 1], mesh.Indices[(3 * t) + 2]);
                // The cross product of two edges points to the side from which the corners run
                // anticlockwise, and its length is twice the triangle's area.
                var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
                // A triangle squeezed to almost nothing has no dependable direction, so it is
                // passed over instead of failing on rounding.
                if (face.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                // Only the first corner's normal is compared. It need not match the face exactly,
                // as on a rounded part, but must point to the same side.
                Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"triangle {t} faces inward");
            }
        }
    }

    [Fact]
    public void TheRadioDialGlowsOnlyWhileItsMusicPlays()
    {
        using var host = StartLevel(StoryBeats.Radio);
        var scene = host.World.Scenes.ActiveScene!;
        var dial = scene.Find("RadioDial")!.GetComponent<MeshRenderer>()!;
        var music = scene.Find("Radio")!.GetComponent<AudioSource>()!;
        host.RunFrames(5);
        Assert.True(music.IsPlaying);
        Assert.True(dial.Color.R > 0.8f);

        music.Stop();
        host.RunFrames(2);
        // The dial must return to exactly its dark colour within two frames of the music stopping,
        // so a slow fade would fail.
        Assert.Equal(RadioGlow.Dark, dial.Color);
    }

    [Fact]
    public void TheMirrorHasAFrameAndAGleamThatMovesAgainstTheViewer()
    {
        using var host = StartLevel(StoryBeats.MainDoor);
        Assert.NotNull(host.World.Scenes.ActiveScene!.Find("MirrorFrame"));

        var centre = new Vector3(1.9f, 1.6f, 5.4f);
        // The first number is the half height along Y and the second the half width along Z, as
        // the limits checked below show.
        var half = new Vector2(0.3f, 0.2f);
        // The viewer stands off towards -X and a little to one side. The gleam must slide along Z
        // the opposite way, as a reflection would.
        var leftOf = MirrorGleam.GleamAt(centre, half, centre + new Vector3(-2f, 0f, -1f));
        var rightOf = MirrorGleam.GleamAt(centre, half, centre + new Vector3(-2f, 0f, 1f));
        Assert.True(leftOf.Z > centre.Z && rightOf.Z < centre.Z);
        // Held on the glass however far off the viewer is, and still for a bad position.
        Assert.Equal(centre.Z + 0.2f, MirrorGleam.GleamAt(centre, half, centre + new Vector3(-2f, -50f, -50f)).Z, 4);
        // The viewer is 50 down and 50 to the side, so the gleam stops at the edge of the glass: Y
        // at 1.6 + 0.3 = 1.9 and Z at 5.4 + 0.2 = 5.6.
        Assert.Equal(centre.Y + 0.3f, MirrorGleam.GleamAt(centre, half, centre + new Vector3(-2f, -50f, -50f)).Y, 4);
        Assert.Equal(centre, MirrorGleam.GleamAt(centre, half, new Vector3(float.NaN, 0f, 0f)));
    }

    /// <summary>
    /// The prop is given as left, bottom, right, top, unlike ScreenRect's corner and size, and 0,0
    /// is the middle of the screen. The expected point is the caption's centre. At its own place,
    /// -72 with a half height of 38, the caption covers -110 to -34, so a prop whose foot is at 20
    /// leaves it alone.
    /// </summary>
    public static TheoryData<string, Vector4, Vector2> Placements => new()
    {
        // Prop well above the caption: it stays where it is.
        { "clear", new Vector4(-40f, 20f, 40f, 80f), new Vector2(0f, -72f) },
        // Prop reaching down over the caption: it goes below with the gap.
        { "below", new Vector4(-60f, -140f, 60f, 60f), new Vector2(0f, -140f - CaptionPlacement.Gap - 38f) },
        // Prop down to the foot of the screen: beside it, to the right.
        { "beside", new Vector4(-150f, -360f, 150f, 120f), new Vector2(150f + CaptionPlacement.Gap + 190f, -72f) },
        // Prop filling the view: nothing else to cover, and the foot of the screen is the ad banner's.
        { "fills", new Vector4(-640f, -360f, 640f, 360f), new Vector2(0f, -72f) },
        // Prop low on the screen: below it would be the foot, so beside it.
        { "low", new Vector4(-60f, -250f, 60f, 0f), new Vector2(60f + CaptionPlacement.Gap + 190f, -72f) },
        // Bounds gone bad: its own place.
        { "nan", new Vector4(float.NaN, 0f, 0f, 0f), new Vector2(0f, -72f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheInteractCaptionNeverSitsOnItsProp(string why, Vector4 prop, Vector2 expected)
    {
        // The arguments are the caption's own place, its half size, the prop and half the screen,
        // here a 1280x720 view.
        var at = CaptionPlacement.Place(new Vector2(0f, -72f), new Vector2(190f, 38f), prop, new Vector2(640f, 360f));
        Assert.True(Vector2.Distance(expected, at) < 0.01f, $"{why}: {at}");
    }

    [Fact]
    public void InTheLevelTheCaptionMovesOffAPropSeenUpClose()
    {
        using var host = StartLevel(StoryBeats.Radio);
        var scene = host.World.Scenes.ActiveScene!;
        var placement = scene.Find("CaptionPlacement")!.GetComponent<CaptionPlacement>()!;
        var camera = placement.view!;
        var radio = scene.Find("Radio")!;
        host.World.Input.UsingKeysAndMouse = true;
        // Stand close above the radio looking down at it, so it fills the middle of the view.
        var player = camera.Transform.Parent!.SceneObject.Transform.Parent ?? camera.Transform.Parent!;
        // Subtracting the camera's offset from the player puts the eye, not the player's feet, 0.3
        // above the radio and 0.6 in front of it.
        player.Position = radio.Transform.Position + new Vector3(0f, 0.3f, -0.6f) - (camera.Position - player.Position);
        camera.Transform.LookAt(radio.Transform.Position);
        host.RunFrames(3);

        var caption = placement.caption!;
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        var rect = caption.ScreenRect;
        var bounds = radio.GetComponent<MeshRenderer>()!.WorldBounds;
        // Holds the lowest screen height among the corners, so despite its name it ends up as the
        // radio's foot; screen Y grows upwards.
        var top = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on X, Y and Z, which visits all eight
            // corners: i = 5 gives +1, -1, +1.
            var p = bounds.Center + (bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            top = MathF.Min(top, camera.WorldToScreenPoint(p).Y);
        }

        Assert.True(rect.Y + rect.W < top, $"caption top {rect.Y + rect.W} is over the radio's foot {top}");
    }

    // Up close a door fills the view; wherever its caption goes, E must still reach it.
    [Fact]
    public void TheKeyStillOpensADoorThatFillsTheView()
    {
        using var host = StartLevel(StoryBeats.Radio);
        host.World.Input.UsingKeysAndMouse = true;
        var doors = new List<HouseEscape.Game.Interaction.Door>();
        host.World.FindAll(doors);
        // A locked door would not open on the key and an open one would shut, so the first closed
        // and unlocked door is used.
        var door = doors.First(d => !d.locked && !d.isOpen);
        var controller = GameManager.Of(host.World)!.player!.GetComponent<FirstPersonController>()!;
        var centre = door.GetComponent<BoxCollider>()!.WorldBox.Center;
        var eye = controller.cameraPivot!.Position - controller.Transform.Position;
        var box = door.GetComponent<BoxCollider>()!.WorldBox;
        // The smallest half extent marks the axis through the door's thickness, which is the way
        // it faces. Half extents of 0.5, 0.02 and 1.0 pick AxisY.
        var thin = box.HalfExtents.X < box.HalfExtents.Y && box.HalfExtents.X < box.HalfExtents.Z ? box.AxisX : box.HalfExtents.Y < box.HalfExtents.Z ? box.AxisY : box.AxisZ;
        var normal = Vector3.Normalize(thin with { Y = 0f });
        // Keeps the player on the side of the door where the level already put them, so the test
        // does not move them through it.
        var side = Vector3.Dot(controller.Transform.Position - centre, normal) >= 0f ? 1f : -1f;
        controller.Transform.Position = (centre + (normal * side * 0.42f)) with { Y = 0f };
        // Aimed from where the eye will be after the move; only X and Z are used, so the view
        // turns towards the door and stays level.
        var to = centre - (controller.Transform.Position + eye);
        controller.SetView(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        // The ad banner's place at the foot of the screen, a panel above the HUD as the house ads draw it.
        var banner = host.World.Scenes.ActiveScene!.CreateObject("BannerStandIn");
        banner.AddComponent<HouseEscape.Engine.UI.Canvas>().SortOrder = 1000;
        banner.AddComponent<HouseEscape.Engine.UI.RectTransform>().Stretch();
        var strip = host.World.Scenes.ActiveScene!.CreateObject("Strip", banner);
        var stripRect = strip.AddComponent<HouseEscape.Engine.UI.RectTransform>();
        // Anchors and pivot at the middle of the lower edge make the strip sit on the foot of the
        // screen and grow upwards from it.
        stripRect.AnchorMin = stripRect.AnchorMax = stripRect.Pivot = new Vector2(0.5f, 0f);
        stripRect.SizeDelta = new Vector2(420f, 60f);
        strip.AddComponent<HouseEscape.Engine.UI.Image>();
        host.RunFrames(3);
        var probe = GameManager.Of(host.World)!.interactionSystem!;
        // Confirms the aim before the key is pressed, so a failure to open cannot be mistaken for
        // a player looking elsewhere.
        Assert.True(ReferenceEquals(door.SceneObject, probe.currentInteractableObject), $"aimed at {probe.currentInteractableObject?.Name} from {controller.Transform.Position} to {centre} ({door.SceneObject.Name}, {door.GetComponent<BoxCollider>()!.WorldBox.HalfExtents})");

        host.World.Input.Press(HouseEscape.Engine.Input.InputAction.Interact);
        host.RunFrames(2);

        Assert.True(door.isOpen, "the interact key did nothing at a door that fills the view");
        var rect = probe.interactButtonUI!.GetComponent<HouseEscape.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(rect.Y + rect.W < host.World.Screen.Height - (CaptionPlacement.FootReserve * rect.W / 76f), $"the caption {rect} went down into the foot of the screen");
    }

    /// <summary>
    /// The task index has to be stored before the load, which reads it to decide what the house
    /// contains; the frame afterwards gives the level its first update. The caller disposes the
    /// host.
    /// </summary>
    private HeadlessHost StartLevel(int task)
    {
        var host = new HeadlessHost(dataDir);
        host.World.Preferences.SetInt(TaskManager.CurrentTaskIndexKey, task);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrame();
        return host;
    }
}
