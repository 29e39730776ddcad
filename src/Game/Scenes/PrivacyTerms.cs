/*
 * Builds the wording of the privacy prompt around the data folder path it is given. All else in
 * the text is fixed and nothing here looks at the folder, so a change to what the game stores or
 * records has to be written into the string by hand.
 */
namespace HouseEscape.Game.Scenes;

/// <summary>The privacy prompt's terms: what the game keeps, where, and what its test services record.</summary>
public static class PrivacyTerms
{
    public static string Text(string dataFolder)
    {
        // An empty string, not null, stands for a run without a data folder; null would throw here
        // on Length.
        var where = dataFolder.Length > 0 ? dataFolder : "memory only (no data folder this run)";
        return
            "House Escape keeps what it needs on this computer only, in its data folder:\n" +
            $"    {where}\n\n" +
            "- preferences.json: your progress through the house, the torch, door and light flags, your profile (name, age, avatar, flag), your coins, and the ad and rating counters.\n" +
            "- player_position.json: where you stood when you last finished a task.\n" +
            "- game.log: what the game did, for finding faults.\n\n" +
            "The ads are a test ad service inside the game: it shows placeholder ads, nobody pays for them, and it writes what was loaded, shown, clicked and rewarded to a log in the same folder. " +
            "The analytics and attribution stand-ins write the events the game reports (ad impressions and clicks, the first launch, a random install id) to that folder as well; nothing leaves this computer unless a configuration server is set in the game's settings file.\n\n" +
            "Finishing the game and pressing Continue clears the stored values; deleting the folder removes everything.";
    }
}
