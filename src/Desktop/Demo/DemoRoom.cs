/*
 * Builds the demo scene in one pass when Build is called with an empty scene. The shell comes
 * first because its HouseBuilder also places the plain furniture, while things that move, glow or
 * carry components are created as scene objects of their own. The ceiling lamp made with the
 * lights is handed on to the UI, whose button switches it. Positions are worked out from the
 * room's half sizes, with the origin at the middle of the floor, Y up and the player looking
 * towards +Z.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Desktop.Demo;

/// <summary>
/// A small lit room that shows what the host can draw: merged walls, a swinging door, a glowing
/// outlined box, a window with rain beyond it, a banner, a button and a crosshair. A red lamp
/// stands to the player's right (+X) and a blue one to the left, so a mirrored picture shows.
/// </summary>
public static class DemoRoom
{
    /// <summary>
    /// GameSetup registers Build under this name as scene 0 when the demo is asked for.
    /// </summary>
    public const string SceneName = "DemoRoom";

    /// <summary>
    /// The two markers mirror each other across X = 0. From the player's start at Z = -3 they are
    /// 3.5 ahead and 1.6 to the side, about 25 degrees off centre.
    /// </summary>
    public static readonly Vector3 RightMarkerPosition = new(1.6f, 1.3f, 0.5f);
    public static readonly Vector3 LeftMarkerPosition = new(-1.6f, 1.3f, 0.5f);

    /// <summary>
    /// Half sizes measured to the walls' inner faces, so the floor is 8 by 10.
    /// </summary>
    private const float HalfWidth = 4f;
    private const float HalfDepth = 5f;

    public static void Build(Scene scene)
    {
        // The ambient light is low, so switching the ceiling lamp off makes a visible difference
        // and the torch has something to light.
        scene.Environment.Ambient = new Color(0.10f, 0.11f, 0.16f);
        scene.Environment.FogColor = new Color(0.02f, 0.02f, 0.04f);
        scene.Environment.FogDensity = 0.05f;
        scene.Environment.Sky = new Color(0.03f, 0.04f, 0.08f);

        var house = BuildShell(scene);
        BuildFurniture(scene, house);
        BuildDoor(scene);
        BuildLights(scene, out var lamp);
        BuildPlayer(scene);
        BuildUi(scene, lamp);
    }

    private static HouseBuilder BuildShell(Scene scene)
    {
        // Walls stand just outside the floor, so their inner faces are the room's edges.
        var wall = new Color(0.55f, 0.62f, 0.56f);
        var x = HalfWidth + (HouseBuilder.WallThickness / 2f);
        var z = HalfDepth + (HouseBuilder.WallThickness / 2f);
        var house = new HouseBuilder(scene, scene.CreateObject("Room"));
        house.Boxes(new HouseBox[]
        {
            HouseBuilder.FloorBox("Floor", -HalfWidth, -HalfDepth, HalfWidth, HalfDepth, new Color(0.62f, 0.45f, 0.3f), SurfaceKind.Floorboards),
            new("Ceiling", new Vector3(0, HouseBuilder.WallHeight + 0.05f, 0), new Vector3(2 * HalfWidth, 0.1f, 2 * HalfDepth), new Color(0.8f, 0.78f, 0.72f), SurfaceKind.Plaster),
        });
        // The side walls run between the centre lines of the front and back walls, while those two
        // span only the floor's width from -4 to 4. Changing one pair's range without the other
        // opens or overlaps the corners.
        house.Walls(new HouseWall[]
        {
            new("WallLeft", false, -x, -z, z, wall, SurfaceKind.Wallpaper),
            new("WallRight", false, x, -z, z, wall, SurfaceKind.Wallpaper),

            // The door's opening behind the table, a window on the rain in front.
            new("WallBack", true, -z, -HalfWidth, HalfWidth, wall, SurfaceKind.Wallpaper, WallOpening.Door(0f, 1f)),
            new("WallFront", true, z, -HalfWidth, HalfWidth, wall, SurfaceKind.Wallpaper, WallOpening.Window(0f, 2f)),
        });
        house.Shape("Yard", PrimitiveShape.Plane, new Vector3(0, -0.2f, z + 6f), new Vector3(16f, 1f, 12f), new Color(0.12f, 0.16f, 0.1f), SurfaceKind.Carpet);

        // The rain and the yard are both placed from z, the front wall's centre line, so they stay
        // outside the window if the room's depth changes.
        var rain = scene.CreateObject("Rain");
        rain.Transform.Position = new Vector3(0, 2f, z + 4f);
        var effect = rain.AddComponent<RainEffect>();
        effect.Area = new Vector3(10f, 6f, 6f);
        effect.Drops = 500;
        return house;
    }

    private static void BuildFurniture(Scene scene, HouseBuilder house)
    {
        var wood = new Color(0.5f, 0.34f, 0.22f);
        house.Shape("TableTop", PrimitiveShape.Box, new Vector3(0, 0.78f, 1.5f), new Vector3(1.6f, 0.06f, 0.9f), wood, SurfaceKind.Wood);
        // Bit 0 of i picks the side and i < 2 picks the nearer pair: leg 0 is at (-0.72, 1.12) and
        // leg 3 at (0.72, 1.88). Each leg is 0.75 high and centred at 0.375, so it stands on the
        // floor and meets the underside of the top, 0.78 - 0.03 = 0.75.
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.72f : 0.72f;
            var zz = i < 2 ? 1.12f : 1.88f;
            house.Shape($"TableLeg{i}", PrimitiveShape.Box, new Vector3(x, 0.375f, zz), new Vector3(0.07f, 0.75f, 0.07f), wood, SurfaceKind.Wood);
        }

        house.Shape("Cupboard", PrimitiveShape.Box, new Vector3(3.5f, 1f, 3f), new Vector3(0.9f, 2f, 1.6f), new Color(0.35f, 0.24f, 0.16f), SurfaceKind.Wood);
        house.Shape("Rug", PrimitiveShape.Box, new Vector3(0, 0.01f, 0.2f), new Vector3(2.4f, 0.02f, 1.6f), new Color(0.42f, 0.33f, 0.34f), SurfaceKind.Carpet);

        // The box of the current task: outlined, and tilted so it is drawn on its own.
        var box = scene.CreateObject("LockBox");
        // The table's surface is at 0.78 + 0.03 = 0.81. With a height of 0.24 the box needs its
        // centre at 0.81 + 0.12 = 0.93 to rest on it, so changing the table or the box's height
        // means changing this too.
        box.Transform.Position = new Vector3(0.2f, 0.93f, 1.5f);
        box.Transform.LocalEulerAngles = new Vector3(0, 20f, 0);
        box.Transform.LocalScale = new Vector3(0.4f, 0.24f, 0.3f);
        var mesh = box.AddComponent<MeshRenderer>();
        mesh.Color = new Color(0.75f, 0.6f, 0.3f);
        mesh.Surface = SurfaceKind.Metal;
        box.AddComponent<Outline>();

        var candle = scene.CreateObject("Candle");
        candle.Transform.Position = new Vector3(-0.5f, 0.9f, 1.4f);
        candle.Transform.LocalScale = new Vector3(0.06f, 0.18f, 0.06f);
        candle.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cylinder;

        // Unlit keeps both marker colours independent of the lamps and the torch, so red and blue
        // stay easy to tell apart.
        house.Shape("RightMarker", PrimitiveShape.Sphere, RightMarkerPosition, new Vector3(0.35f), new Color(1f, 0f, 0f), unlit: true);
        house.Shape("LeftMarker", PrimitiveShape.Sphere, LeftMarkerPosition, new Vector3(0.35f), new Color(0f, 0.1f, 1f), unlit: true);
    }

    private static void BuildDoor(Scene scene)
    {
        // The hinge is an unscaled parent at the door's edge, so turning it swings leaf and knob
        // together. The leaf is 1 wide and offset by 0.5, which covers X from -0.5 to 0.5, the
        // opening cut in the back wall. The size is set on the leaf, not the hinge, because a
        // parent's scale would stretch the knob as well.
        var hinge = scene.CreateObject("DoorHinge");
        hinge.Transform.Position = new Vector3(-0.5f, 0f, -HalfDepth);
        hinge.AddComponent<DemoDoor>();
        var leaf = scene.CreateObject("Door", hinge);
        leaf.Transform.LocalPosition = new Vector3(0.5f, HouseBuilder.DoorHeight / 2f, 0f);
        leaf.Transform.LocalScale = new Vector3(1f, HouseBuilder.DoorHeight, 0.06f);
        var mesh = leaf.AddComponent<MeshRenderer>();
        mesh.Color = new Color(0.42f, 0.28f, 0.18f);
        mesh.Surface = SurfaceKind.Wood;
        var knob = scene.CreateObject("Knob", hinge);
        // Measured from the hinge: 0.88 along a leaf 1 wide puts the knob near the free edge, and
        // +0.06 in Z puts it on the room's side.
        knob.Transform.LocalPosition = new Vector3(0.88f, 1.0f, 0.06f);
        knob.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.07f);
        var knobMesh = knob.AddComponent<MeshRenderer>();
        knobMesh.Shape = PrimitiveShape.Sphere;
        knobMesh.Color = new Color(0.8f, 0.7f, 0.4f);
        knobMesh.Surface = SurfaceKind.Metal;
    }

    private static void BuildLights(Scene scene, out Light lamp)
    {
        var ceiling = scene.CreateObject("CeilingLamp");
        ceiling.Transform.Position = new Vector3(0, 2.55f, 0.8f);
        lamp = ceiling.AddComponent<Light>();
        lamp.Color = new Color(1f, 0.85f, 0.6f);
        lamp.Intensity = 1.2f;
        lamp.Range = 7f;
        // The bulb has no offset, so it surrounds the light's own position; being unlit, it shows
        // its full colour without relying on light from inside itself.
        var bulb = scene.CreateObject("Bulb", ceiling);
        bulb.Transform.LocalScale = new Vector3(0.15f);
        var bulbMesh = bulb.AddComponent<MeshRenderer>();
        bulbMesh.Shape = PrimitiveShape.Sphere;
        bulbMesh.Color = new Color(1f, 0.92f, 0.7f);
        bulbMesh.Unlit = true;

        var corner = scene.CreateObject("CornerLight");
        corner.Transform.Position = new Vector3(-3f, 1.2f, 3.5f);
        var cornerLight = corner.AddComponent<Light>();
        cornerLight.Color = new Color(0.5f, 0.6f, 1f);
        cornerLight.Intensity = 0.6f;
        cornerLight.Range = 5f;
    }

    private static void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1.6f, -3f);
        player.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        var camera = player.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        // As a child of the player, the torch follows every move and turn of the view, held
        // slightly right of and below the eye. Its range of 12 is more than the room's length of
        // 10.
        var torchObject = scene.CreateObject("Torch", player);
        torchObject.Transform.LocalPosition = new Vector3(0.2f, -0.15f, 0f);
        var torch = torchObject.AddComponent<Light>();
        torch.Kind = LightKind.Spot;
        torch.Color = new Color(1f, 0.93f, 0.8f);
        torch.Intensity = 1f;
        torch.Range = 12f;
        torch.SpotAngle = 40f;
        torch.InnerSpotAngle = 20f;
        player.AddComponent<DemoPlayer>().torch = torch;
    }

    private static void BuildUi(Scene scene, Light lamp)
    {
        var canvas = UiBuilder.Canvas(scene, "Canvas", 0);
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var root = canvas.SceneObject;
        var text = new Color(0.92f, 0.88f, 0.8f);

        // Banner: starts above the top edge and slides in.
        var banner = UiBuilder.Panel(root, "Banner", UiLayout.At(0.5f, 1f, 0f, 200f, 620f, 84f), new Color(0.03f, 0.03f, 0.05f, 0.78f), 14f).SceneObject;
        banner.AddComponent<DemoBanner>();
        // Offsets are from the banner's centre, which has 42 above and below it. The title covers
        // -6 to 34 and the hint -32 to -8, so the lines do not overlap and both stay inside the
        // panel.
        UiBuilder.Label(banner, "Title", "The door will not stay shut.", UiLayout.Center(0f, 14f, 600f, 40f), 30f, TextAlignment.Center, text).Bold = true;
        UiBuilder.Label(banner, "Hint", "WASD move   mouse look   E door   F torch   Esc cursor", UiLayout.Center(0f, -20f, 600f, 24f), 15f, TextAlignment.Center, text);

        // Button: toggles the ceiling lamp; clickable with the free cursor.
        var background = UiBuilder.Panel(root, "LightsButton", UiLayout.At(1f, 0f, -30f, 30f, 190f, 52f), new Color(0.16f, 0.13f, 0.11f, 0.9f), 12f);
        // DemoAutoplay finds this object by the name LightsButton and skips its click without a
        // word if the name is not found, so rename both together.
        var clickable = background.SceneObject.AddComponent<Button>();
        // The first caption is fixed text and relies on the lamp starting enabled; after that,
        // each click rewrites it from the lamp's new state.
        var caption = UiBuilder.Label(background.SceneObject, "Caption", "Lights: on", UiLayout.Fill(), 20f, TextAlignment.Center, text);
        clickable.OnClick.SceneListeners.Add(() =>
        {
            lamp.Enabled = !lamp.Enabled;
            caption.Text = lamp.Enabled ? "Lights: on" : "Lights: off";
            lamp.World.Log.Info($"Demo lights {(lamp.Enabled ? "on" : "off")}.");
        });

        // Crosshair: two thin bars at the centre.
        var cross = new Color(0.9f, 0.9f, 0.9f, 0.6f);
        // The bars are not raycast targets, so they do not take pointer hits meant for what lies
        // under the centre of the screen.
        UiBuilder.Panel(root, "CrossH", UiLayout.Center(0f, 0f, 18f, 2f), cross).RaycastTarget = false;
        UiBuilder.Panel(root, "CrossV", UiLayout.Center(0f, 0f, 2f, 18f), cross).RaycastTarget = false;
    }
}
