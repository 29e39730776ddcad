/*
 * Fills the name and age fields from the preferences on the first frame, then waits for one of two
 * buttons. Play cleans both inputs, saves them and moves on to the flag panel; exit goes to the
 * avatar panel without saving. The static getters read the same keys, so other code can get the
 * values without this panel.
 */
using System.Globalization;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Profile;

/// <summary>The player-info panel: a name and an age, stored on play; bad input becomes defaults, never a refusal.</summary>
public sealed class GetPlayerInfo_Panel : Component
{
    public const string PlayerNameKey = "Player_Name";
    public const string PlayerAgeKey = "Player_Age";
    /// <summary>
    /// Stored when play is pressed with a blank name; GetPlayerName's "Player" is returned only
    /// while nothing is stored.
    /// </summary>
    public const string DefaultName = "Player_ABC";
    public const int DefaultAge = 18;

    public InputField? nameInputField;

    public InputField? ageInputField;

    public Button? playButton;

    public Button? exitButton;

    /// <summary>
    /// Both limits are inclusive, and the default age is clamped to them as well.
    /// </summary>
    public int minimumAge = 1;

    public int maximumAge = 100;

    public SceneObject? flagSelectionPanel;

    public SceneObject? avatarSelectionPanel;

    /// <summary>The stored name, or "Player" before any was saved.</summary>
    public static string GetPlayerName() => World.Current?.Preferences.GetString(PlayerNameKey, "Player") ?? "Player";

    /// <summary>The stored age, or 18 before any was saved.</summary>
    public static int GetPlayerAge() => World.Current?.Preferences.GetInt(PlayerAgeKey, DefaultAge) ?? DefaultAge;

    protected override void OnFirstFrame()
    {
        var prefs = World.Preferences;
        // Without a stored value the field keeps the text it has in the scene instead of showing a
        // default.
        if (prefs.HasKey(PlayerNameKey) && nameInputField is not null)
        {
            nameInputField.Text = prefs.GetString(PlayerNameKey);
        }

        if (prefs.HasKey(PlayerAgeKey) && ageInputField is not null)
        {
            ageInputField.Text = prefs.GetInt(PlayerAgeKey).ToString(CultureInfo.InvariantCulture);
        }

        playButton?.OnClick.AddListener(SavePlayerInfo);
        exitButton?.OnClick.AddListener(ClosePanel);
        if (ageInputField is not null)
        {
            ageInputField.ContentType = InputContentType.IntegerNumber;
        }
    }

    private void SavePlayerInfo()
    {
        // A missing field counts as empty text, and a name made only of spaces ends up as the
        // default.
        var name = (nameInputField?.Text ?? "").Trim();
        if (name.Length == 0)
        {
            Log.Info("Please enter player name.");
            name = DefaultName;
        }

        // Text that is empty, not a whole number or too big for an int gives 18. A sign is
        // accepted, so "-5" parses and is then raised to minimumAge, 1 unless the scene changes
        // it.
        if (!int.TryParse(ageInputField?.Text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture, out var age))
        {
            Log.Info("Invalid age.");
            age = DefaultAge;
        }

        if (age < minimumAge)
        {
            age = minimumAge;
        }
        else if (age > maximumAge)
        {
            age = maximumAge;
        }

        var prefs = World.Preferences;
        prefs.SetString(PlayerNameKey, name);
        prefs.SetInt(PlayerAgeKey, age);
        // Saved before the panels switch, so the flag panel opens with name and age already
        // stored.
        prefs.Save();
        Log.Info("Player Info Saved");

        SceneObject.SetActive(false);
        flagSelectionPanel?.SetActive(true);
    }

    private void ClosePanel()
    {
        SceneObject.SetActive(false);
        avatarSelectionPanel?.SetActive(true);
    }
}
