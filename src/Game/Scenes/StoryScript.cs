/*
 * Holds the game's story text as one ordered table, a pair of objective and spoken line for each
 * task. Position is the only link between a task and its text, so inserting, removing or moving an
 * entry shifts the index of those after it.
 */
namespace HouseEscape.Game.Scenes;

/// <summary>The story's tasks in order: the objective on the banner and the line the dialogue box types.</summary>
public static class StoryScript
{
    /// <summary>
    /// Nine entries, index 0 to 8. The readonly keyword protects only the reference; code that
    /// writes to an element changes the text for the whole process.
    /// </summary>
    public static readonly (string Objective, string Line)[] Tasks =
    {
        ("Step inside the house",
            "Hello? Is anybody home?... The door! It slammed shut behind me, and it won't open."),
        ("Look around the living room",
            "Dust on everything. Nobody has lived here for years... so why is the clock still ticking?"),
        ("Find a light",
            "The lights are dying! I can't see a thing... I'm sure I saw a torch on the table."),
        ("Turn the power back on",
            "The breaker box. If I flip these switches the lights should come back on."),
        ("Search the utility room",
            "Something moved behind me. I am not alone in this house."),
        ("Find where the music is coming from",
            "An old radio, playing all by itself... It's quiet now. And the front door slammed again."),
        ("Find the key to the front door",
            "There's a key on the kitchen counter. That has to be the one for the front door."),
        ("Unlock the main door",
            "The key fits. Please open, please open..."),
        ("Get out of the house",
            "It's open! Run, and don't look back."),
    };
}
