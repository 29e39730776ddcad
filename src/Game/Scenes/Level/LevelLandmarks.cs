using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// Fixed places in the level's house, shared by the scene builder and the autoplay bot: the
/// rooms' floors, walkable waypoints and their links (with the door each link passes), and
/// where to stand to use each prop. Positions are on the floor (y = 0).
/// </summary>
public static class LevelLandmarks
{
    /// <summary>The fenced garden round the house, from below its floors to its ceiling: where the player can stand.</summary>
    public static readonly Bounds PlayArea = Bounds.FromMinMax(new Vector3(-12f, -1f, -9f), new Vector3(12f, 3.1f, 16f));

    /// <summary>What lies outside every room: the porch and the garden.</summary>
    public const string Outside = "Outside";

    /// <summary>Each room's floor on the ground plane: x from Min.X to Max.X, z from Min.Y to Max.Y.</summary>
    public static readonly IReadOnlyList<(string Name, Vector2 Min, Vector2 Max)> Rooms = new (string, Vector2, Vector2)[]
    {
        ("Hall", new(-2f, 0f), new(2f, 7f)),
        ("Living", new(-8f, 0f), new(-2f, 7f)),
        ("Kitchen", new(2f, 0f), new(8f, 7f)),
        ("Bedroom", new(-8f, 7f), new(0f, 13f)),
        ("Utility", new(0f, 7f), new(8f, 13f)),
    };

    /// <summary>The room whose floor is under <paramref name="p"/> (the first one on a shared edge), or <see cref="Outside"/>.</summary>
    public static string RoomAt(Vector3 p)
    {
        for (var i = 0; i < Rooms.Count; i++)
        {
            var (name, min, max) = Rooms[i];
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y)
            {
                return name;
            }
        }

        return Outside;
    }

    public static readonly Vector3 FreshStart = new(0f, 0f, -1.6f);
    public static readonly Vector3 ResumeStart = new(0f, 0f, 1.6f);

    // Waypoints.
    public const string Porch = "Porch";
    public const string HallSouth = "HallSouth";
    public const string HallMiddle = "HallMiddle";
    public const string HallNorth = "HallNorth";
    public const string LivingDoorHall = "LivingDoorHall";
    public const string LivingDoorRoom = "LivingDoorRoom";
    public const string Living = "Living";
    public const string KitchenDoorHall = "KitchenDoorHall";
    public const string KitchenDoorRoom = "KitchenDoorRoom";
    public const string Kitchen = "Kitchen";
    public const string BedroomDoorHall = "BedroomDoorHall";
    public const string BedroomDoorRoom = "BedroomDoorRoom";
    public const string Bedroom = "Bedroom";
    public const string UtilityDoorHall = "UtilityDoorHall";
    public const string UtilityDoorRoom = "UtilityDoorRoom";
    public const string Utility = "Utility";

    // Door object names.
    public const string MainDoorName = "MainDoor";
    public const string LivingDoorName = "LivingRoomDoor";
    public const string KitchenDoorName = "KitchenDoor";
    public const string BedroomDoorName = "BedroomDoor";
    public const string UtilityDoorName = "UtilityDoor";

    public static readonly IReadOnlyDictionary<string, Vector3> Waypoints = new Dictionary<string, Vector3>
    {
        [Porch] = FreshStart,
        [HallSouth] = new(0f, 0f, 1.4f),
        [HallMiddle] = new(0f, 0f, 3.5f),
        [HallNorth] = new(0f, 0f, 5.9f),
        [LivingDoorHall] = new(-1.2f, 0f, 3.55f),
        [LivingDoorRoom] = new(-2.8f, 0f, 3.55f),
        [Living] = new(-4.6f, 0f, 3.6f),
        [KitchenDoorHall] = new(1.2f, 0f, 3.55f),
        [KitchenDoorRoom] = new(2.8f, 0f, 3.55f),
        [Kitchen] = new(4.6f, 0f, 3.6f),
        [BedroomDoorHall] = new(-1.3f, 0f, 6.2f),
        [BedroomDoorRoom] = new(-1.3f, 0f, 7.8f),
        [Bedroom] = new(-3.6f, 0f, 9.6f),
        [UtilityDoorHall] = new(1.3f, 0f, 6.2f),
        [UtilityDoorRoom] = new(1.3f, 0f, 7.8f),
        [Utility] = new(4.2f, 0f, 9.8f),
    };

    /// <summary>Walkable links; a link through a doorway names its door.</summary>
    public static readonly IReadOnlyList<(string From, string To, string? Door)> Links = new (string, string, string?)[]
    {
        (Porch, HallSouth, MainDoorName),
        (HallSouth, HallMiddle, null),
        (HallMiddle, HallNorth, null),
        (HallMiddle, LivingDoorHall, null),
        (LivingDoorHall, LivingDoorRoom, LivingDoorName),
        (LivingDoorRoom, Living, null),
        (HallMiddle, KitchenDoorHall, null),
        (KitchenDoorHall, KitchenDoorRoom, KitchenDoorName),
        (KitchenDoorRoom, Kitchen, null),
        (HallNorth, BedroomDoorHall, null),
        (BedroomDoorHall, BedroomDoorRoom, BedroomDoorName),
        (BedroomDoorRoom, Bedroom, null),
        (HallNorth, UtilityDoorHall, null),
        (UtilityDoorHall, UtilityDoorRoom, UtilityDoorName),
        (UtilityDoorRoom, Utility, null),
    };

    // Props: where they are, and where to stand (and which waypoint leads there) to use them.
    public static readonly Vector3 TorchSpot = new(-4.6f, 0.84f, 5.25f);
    public static readonly Vector3 KeySpot = new(7.25f, 0.93f, 5.2f);
    public static readonly Vector3 BreakerSpot = new(7.86f, 1.5f, 10.6f);
    public static readonly Vector3 RadioSpot = new(-6.9f, 0.72f, 12.2f);
    public static readonly Vector3 MainDoorCenter = new(0f, 1.1f, 0f);

    public static readonly (Vector3 Stand, string Via) TorchStand = (new(-4.6f, 0f, 4.3f), Living);
    public static readonly (Vector3 Stand, string Via) KeyStand = (new(6.2f, 0f, 5.2f), Kitchen);
    public static readonly (Vector3 Stand, string Via) BreakerStand = (new(6.6f, 0f, 10.6f), Utility);
    public static readonly (Vector3 Stand, string Via) RadioStand = (new(-6.0f, 0f, 11.0f), Bedroom);
    public static readonly (Vector3 Stand, string Via) MainDoorStand = (new(0f, 0f, 1.3f), HallSouth);

    // Trigger volumes: centre and size.
    public static readonly (Vector3 Center, Vector3 Size) EntranceTrigger = (new(0f, 1f, 2.2f), new(3.6f, 2f, 1.0f));
    public static readonly (Vector3 Center, Vector3 Size) LivingTrigger = (new(-5f, 1f, 3.5f), new(5.4f, 2f, 6.4f));
    public static readonly (Vector3 Center, Vector3 Size) UtilityTrigger = (new(1.3f, 1f, 8.6f), new(2.2f, 2f, 1.6f));
    public static readonly (Vector3 Center, Vector3 Size) HallTrigger = (new(0f, 1f, 4.6f), new(3.6f, 2f, 1.6f));
    public static readonly (Vector3 Center, Vector3 Size) PorchTrigger = (new(0f, 1f, -1.7f), new(3f, 2f, 1.2f));
}
