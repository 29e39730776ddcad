using HouseEscape.Game.Level;

namespace HouseEscape.Game.Story;

/// <summary>
/// The story's text: for each task the objective on the banner and the line the dialogue box
/// types. Each line is written for every way the player can reach it: the timed tasks can close
/// the moment they become current, so their beat is carried by the flicker and the next line.
/// </summary>
public static class StoryScript
{
    public static readonly IReadOnlyList<(string Objective, string Line)> Tasks = Write();

    private static (string Objective, string Line)[] Write()
    {
        var t = new (string Objective, string Line)[StoryTasks.Count];

        // Typed 2 s after the player walks into the hall, as the front door slams.
        t[StoryTasks.Entrance] = ("Step inside the house",
            "Hello? Is anybody home?... The door! It slammed shut behind me, and it won't open.");

        // Typed on walking into the living room; the objective may still be on the banner when
        // the lights start to fail.
        t[StoryTasks.LivingRoom] = ("Look around the house",
            "Dust on everything. Nobody has lived here for years... so why is the clock still ticking?");

        // Typed as the lights die; the torch turns up five seconds later.
        t[StoryTasks.Torch] = ("Find the torch",
            "The lights are dying! I can't see a thing... Every house keeps a torch somewhere. The living room, maybe?");

        // Typed once the breaker brings the lights back.
        t[StoryTasks.Breaker] = ("Turn the power back on",
            "Light, at last... But somebody switched the power off. I am not alone in this house.");

        // Typed on leaving the utility room, if its time has not run out first.
        t[StoryTasks.AfterBreaker] = ("Keep looking for a way out",
            "The lights are back, but the house feels colder. There has to be another way out.");

        // Typed when the radio is switched off; the front door slams and locks at the same moment.
        t[StoryTasks.Radio] = ("Find where the music is coming from",
            "An old radio, playing all by itself... There, quiet. Wait... was that the front door?");

        // Typed on walking back into the hall.
        t[StoryTasks.MainDoor] = ("Try the front door",
            "The music stopped the moment I touched it... Maybe the front door will open now.");

        // Typed when the front door is tried and will not open.
        t[StoryTasks.Key] = ("Find the key to the front door",
            "Locked. It won't move an inch... There must be a key somewhere. The kitchen, maybe?");

        // Typed on the porch, outside the front door.
        t[StoryTasks.WayOut] = ("Get out of the house",
            "I'm out! Run, and don't look back.");

        return t;
    }
}
