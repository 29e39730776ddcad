/*
 * Builds the text of the privacy prompt as one string, with fixed wording around the data folder
 * it is given, and keeps no state between calls.
 */
namespace HouseEscape.Game.Scenes.Menu;

/// <summary>The privacy prompt's terms: what the game keeps, where, and what its test services record.</summary>
public static class PrivacyTerms
{
    /// <summary>
    /// The folder goes on an indented line of its own and is printed exactly as passed, with no
    /// check that it exists. The argument must not be null, since its length is read first.
    /// </summary>
    public static string Text(string dataFolder)
    {
        // An empty path selects the memory-only wording, so the line under the first sentence is
        // never left blank.
        var where = dataFolder.Length > 0 ? dataFolder : "memory only (no data folder this run)";
        return
            "House Escape keeps what it needs on this computer, in its data folder:\n" +
            $"    {where}\n\n" +
            "- preferences.json: your progress through the house, the torch, door and light flags, your profile (name, age, avatar, flag), your coins, and the ad and rating counters.\n" +
            "- player_position.json: where you stood when you last finished a task.\n" +
            "- settings.json and game.log: your settings, and what the game did, for finding faults.\n" +
            "- store-reviews.jsonl: the ratings you give in the review sheet.\n\n" +
            "The ads are test ads the game draws itself: nobody pays for them, and what was loaded, shown, clicked and rewarded goes to game.log. " +
            "The analytics and attribution stand-ins write the events the game reports (ad impressions and their test revenue, clicks, the first launch, a random install id) to analytics.jsonl and attribution.jsonl in the same folder. " +
            "Nothing leaves this computer unless a configuration or collector address is set in the game's deployment settings.\n\n" +
            "Finishing the game and pressing Continue clears most stored values; deleting the folder removes everything.";
    }
}
