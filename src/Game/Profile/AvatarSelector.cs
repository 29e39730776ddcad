/*
 * Lets the player choose an avatar by index and keeps the choice in the world's preferences. On
 * the first frame the stored index is highlighted and the save and cancel buttons are wired up.
 * Selecting changes only selectedAvatarIndex and the visuals; the preference is written when save
 * is clicked. Save then leads to the player-info panel, while cancel selects the stored avatar
 * again and returns to the main menu.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Profile;

/// <summary>The avatar panel: pick a face, save it and go on to the player-info panel, or cancel back to the menu.</summary>
public sealed class AvatarSelector : Component
{
    /// <summary>
    /// Renaming this key orphans choices already saved: GetSelectedAvatar would then fall back to
    /// 0.
    /// </summary>
    public const string SelectedAvatarKey = "Selected_Avatar";

    public List<AvatarButton> avatars = new();

    /// <summary>One highlight per avatar, in the same order.</summary>
    public List<Image?> allSelectedImages = new();

    public Button? saveButton;

    public Button? cancelButton;

    public SceneObject? playerInfoPanel;

    public SceneObject? mainMenuPanel;

    /// <summary>
    /// Stays -1 until a selection passes the range check, normally on the first frame.
    /// </summary>
    public int selectedAvatarIndex = -1;

    /// <summary>The stored avatar index, 0 before any was saved.</summary>
    public int GetSelectedAvatar() => World.Preferences.GetInt(SelectedAvatarKey, 0);

    /// <summary>
    /// Shows the choice through the highlights: all are cleared first, so one at most stays lit. A
    /// null entry is skipped, yet its index can still be selected.
    /// </summary>
    public void SelectAvatar_New(int index)
    {
        if (!IsAvatar(index, allSelectedImages.Count))
        {
            return;
        }

        for (var i = 0; i < allSelectedImages.Count; i++)
        {
            if (allSelectedImages[i] is { } image)
            {
                // White at zero alpha hides the highlight while its object stays active.
                image.Color = new Color(1f, 1f, 1f, 0f);
            }
        }

        if (allSelectedImages[index] is { } chosen)
        {
            chosen.Color = Color.White;
        }

        selectedAvatarIndex = index;
    }

    /// <summary>
    /// Shows the choice by swapping sprites instead of highlights, and checks the index against
    /// avatars, whose count may differ from allSelectedImages.
    /// </summary>
    public void SelectAvatar(int index)
    {
        if (!IsAvatar(index, avatars.Count))
        {
            return;
        }

        for (var i = 0; i < avatars.Count; i++)
        {
            if (avatars[i] is { avatarImage: { } image } entry)
            {
                image.Picture = entry.normalSprite;
            }
        }

        if (avatars[index] is { avatarImage: { } chosen } selected)
        {
            chosen.Picture = selected.selectedSprite;
        }

        selectedAvatarIndex = index;
    }

    protected override void OnEnabled()
    {
        if (AdsManager.Of(World) is { isGameSwitch: true })
        {
            mainMenuPanel?.SetActive(true);
            SceneObject.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        SelectAvatar_New(StoredAvatar(allSelectedImages.Count));
        saveButton?.OnClick.AddListener(SaveAvatar);
        cancelButton?.OnClick.AddListener(CancelSelection);
    }

    private void SaveAvatar()
    {
        var prefs = World.Preferences;
        prefs.SetInt(SelectedAvatarKey, selectedAvatarIndex);
        prefs.Save();
        Log.Info("Avatar Saved : " + selectedAvatarIndex);
        SceneObject.SetActive(false);
        playerInfoPanel?.SetActive(true);
    }

    private void CancelSelection()
    {
        // Puts selectedAvatarIndex back to the stored value, dropping an unsaved pick.
        SelectAvatar(StoredAvatar(avatars.Count));
        SceneObject.SetActive(false);
        mainMenuPanel?.SetActive(true);
    }

    // A hand-edited or older store may name an avatar this build does not have: show the first.
    private int StoredAvatar(int count)
    {
        var stored = GetSelectedAvatar();
        if (stored >= 0 && stored < count)
        {
            return stored;
        }

        // With 5 avatars, a stored 7 gives 0; the preference itself keeps 7 until the next save.
        Log.Warning($"The stored avatar {stored} is not one of the {count} avatars; showing the first.");
        return 0;
    }

    /// <summary>
    /// Valid indices run from 0 to count - 1, so an empty list refuses even 0.
    /// </summary>
    private bool IsAvatar(int index, int count)
    {
        if (index >= 0 && index < count)
        {
            return true;
        }

        Log.Warning($"Avatar {index} is not one of the {count} avatars; the selection stays as it was.");
        return false;
    }

    /// <summary>One selectable avatar, set in the scene.</summary>
    public sealed class AvatarButton
    {
        public Button? button;

        public Image? avatarImage;

        public Picture? selectedSprite;

        public Picture? normalSprite;
    }
}
