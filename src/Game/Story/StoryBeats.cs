using static HouseEscape.Game.Scenes.Level.LevelLandmarks;

namespace HouseEscape.Game.Story;

/// <summary>
/// The story, beat by beat: the one table the level scene builds its tasks from, the task
/// manager and the main door read their rules from, the level lays a resumed game out by and the
/// autoplay bot plays. A task's index is its beat's; the names below are those indices. Each line
/// is written for every way the player can reach it: the timed beats can close the moment they
/// become current, so their moment is carried by the flicker and the next line.
/// </summary>
public static class StoryBeats
{
    public const int Entrance = 0;
    public const int LivingRoom = 1;
    public const int Torch = 2;
    public const int Breaker = 3;
    public const int AfterBreaker = 4;
    public const int Radio = 5;
    public const int MainDoor = 6;
    public const int Key = 7;
    public const int WayOut = 8;

    /// <summary>How many beats (and so tasks) the story has.</summary>
    public const int Count = 9;

    public static readonly IReadOnlyList<StoryBeat> All = new StoryBeat[]
    {
        // Typed 2 s after the player walks into the hall, as the front door slams.
        new()
        {
            Index = Entrance,
            Objective = "Step inside the house",
            Line = "Hello? Is anybody home?... The door! It slammed shut behind me, and it won't open.",
            Completes = BeatCompletion.LineClosed,
            Trigger = new("EntranceTrigger", EntranceTrigger.Center, EntranceTrigger.Size, SlamsMainDoor: true),
            Bot = new("entrance", EntranceTrigger.Center with { Y = 0f }, HallSouth),
            StartsOnPorch = true,
        },

        // Typed on walking into the living room; the objective may still be on the banner when
        // the lights start to fail.
        new()
        {
            Index = LivingRoom,
            Objective = "Look around the house",
            Line = "Dust on everything. Nobody has lived here for years... so why is the clock still ticking?",
            Completes = BeatCompletion.TimedCheck,
            CheckSeconds = 15f,
            Trigger = new("LivingRoomTrigger", LivingTrigger.Center, LivingTrigger.Size),
            Bot = new("living", Waypoints[Living], Living),
            MainDoorLocked = true,
        },

        // Typed as the lights die; the torch turns up five seconds later.
        new()
        {
            Index = Torch,
            Objective = "Find the torch",
            Line = "The lights are dying! I can't see a thing... Every house keeps a torch somewhere. The living room, maybe?",
            Completes = BeatCompletion.PropUsed,
            Prop = BeatProp.Torch,
            Bot = new("torch", TorchStand.Stand, TorchStand.Via, UsesProp: true, WaitLabel: "torch-wait"),
            QuietBanner = true,
            MainDoorLocked = true,
        },

        // Typed once the breaker brings the lights back.
        new()
        {
            Index = Breaker,
            Objective = "Turn the power back on",
            Line = "Light, at last... But somebody switched the power off. I am not alone in this house.",
            Completes = BeatCompletion.LineClosed,
            Prop = BeatProp.BreakerLever,
            Bot = new("breaker", BreakerStand.Stand, BreakerStand.Via, UsesProp: true),
            MainDoorLocked = true,
            LightsOut = true,
        },

        // Typed on leaving the utility room, if its time has not run out first.
        new()
        {
            Index = AfterBreaker,
            Objective = "Keep looking for a way out",
            Line = "The lights are back, but the house feels colder. There has to be another way out.",
            Completes = BeatCompletion.TimedCheck,
            CheckSeconds = 20f,
            Trigger = new("UtilityTrigger", UtilityTrigger.Center, UtilityTrigger.Size),
            Bot = new("utility", UtilityTrigger.Center with { Y = 0f }, UtilityDoorRoom),
            MainDoorLocked = true,
        },

        // Typed when the radio is switched off; the front door slams and locks at the same moment.
        new()
        {
            Index = Radio,
            Objective = "Find where the music is coming from",
            Line = "An old radio, playing all by itself... There, quiet. Wait... was that the front door?",
            Completes = BeatCompletion.LineClosed,
            Prop = BeatProp.Radio,
            Bot = new("radio", RadioStand.Stand, RadioStand.Via, UsesProp: true),
            PutAwayAfterLine = true,
            MainDoorLocked = true,
        },

        // Typed on walking back into the hall; trying the front door completes the beat.
        new()
        {
            Index = MainDoor,
            Objective = "Try the front door",
            Line = "The music stopped the moment I touched it... Maybe the front door will open now.",
            Completes = BeatCompletion.PropUsed,
            Trigger = new("HallTrigger", HallTrigger.Center, HallTrigger.Size),
            Prop = BeatProp.MainDoor,
            Bot = new("main door", MainDoorStand.Stand, MainDoorStand.Via, UsesProp: true),
            MainDoorLocked = true,
        },

        // Typed when the front door is tried and will not open; taking the key completes the beat.
        new()
        {
            Index = Key,
            Objective = "Find the key to the front door",
            Line = "Locked. It won't move an inch... There must be a key somewhere. The kitchen, maybe?",
            Completes = BeatCompletion.PropUsed,
            Prop = BeatProp.Key,
            Bot = new("key", KeyStand.Stand, KeyStand.Via, UsesProp: true),
            MainDoorLocked = true,
        },

        // Typed on the porch, outside the front door.
        new()
        {
            Index = WayOut,
            Objective = "Get out of the house",
            Line = "I'm out! Run, and don't look back.",
            Completes = BeatCompletion.Escape,
            Trigger = new("PorchTrigger", PorchTrigger.Center, PorchTrigger.Size),
            Prop = BeatProp.MainDoor,
            Bot = new("way out", PorchTrigger.Center with { Y = 0f }, Porch),
        },
    };
}
