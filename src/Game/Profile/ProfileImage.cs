using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Profile;

/// <summary>The profile picture: the stored avatar on this object's image and the stored name beside it.</summary>
public sealed class ProfileImage : Component
{
    /// <summary>One picture per avatar, in the avatar panel's order.</summary>
    public List<Picture?> allAvatars = new();

    public TextLabel? nameText;

    protected override void OnEnabled() => UpdateProfile();

    protected override void OnFirstFrame() => UpdateProfile();

    private void UpdateProfile()
    {
        var prefs = World.Preferences;
        var stored = prefs.GetInt(AvatarSelector.SelectedAvatarKey, 0);
        if (GetComponent<Image>() is { } image && allAvatars.Count > 0)
        {
            // An index this build does not have (an old or hand-edited store) shows the first avatar.
            image.Picture = allAvatars[stored >= 0 && stored < allAvatars.Count ? stored : 0];
        }

        if (nameText is not null)
        {
            nameText.Text = PlayerNames.ForDisplay(prefs.GetString(GetPlayerInfo_Panel.PlayerNameKey, ""));
        }
    }
}
