using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Menu;

/// <summary>The profile picture with the player's name beside it; a click on it can reopen the profile chain.</summary>
public static class ProfileBadge
{
    /// <summary>
    /// Builds the badge at <paramref name="layout"/> (about 460x140 units) under <paramref name="parent"/>;
    /// <paramref name="onClick"/>, when given, is bound to the picture (e.g. show the avatar panel).
    /// </summary>
    public static ProfileImage Build(SceneObject parent, UiLayout layout, Action? onClick = null)
    {
        var root = UiBuilder.Panel(parent, "ProfileBadge", layout, new Color(0.05f, 0.05f, 0.08f, 0.7f), 24f).SceneObject;
        var picture = UiBuilder.Button(root, "ProfilePicture", "", UiLayout.At(0f, 0.5f, 12f, 0f, 116f, 116f), onClick);
        var image = picture.GetComponent<Image>()!;
        image.Color = Color.White;
        image.CornerRadius = 0f;

        var name = UiBuilder.Label(root, "PlayerName", "", UiLayout.Fill(145f, 10f, 16f, 10f), 44f, TextAlignment.Left);
        name.Wrap = false;
        name.Ellipsis = true;

        // The component goes on the picture's object: it changes the image on its own object.
        var profile = picture.SceneObject.AddComponent<ProfileImage>();
        profile.allAvatars.AddRange(ProfilePictures.Avatars());
        profile.nameText = name;
        return profile;
    }
}
