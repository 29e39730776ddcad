using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Profile;

/// <summary>
/// The flag panel: pick a flag, save it and go on to the main menu panel, or cancel back to the
/// player-info panel. A flag whose button still shows its marker child asks for a menu interstitial
/// when chosen, once per scene load.
/// </summary>
public sealed class FlagSelector : Component
{
    public const string SelectedFlagKey = "Selected_Flag";

    public List<FlagButton> flags = new();

    public Button? saveButton;

    public Button? cancelButton;

    public SceneObject? playerInfoPanel;

    public SceneObject? mainMenuPanel;

    public int selectedFlagIndex = -1;

    public MenuInterstitialAd? MM_Interstial_Ad;

    /// <summary>The stored flag index, 0 before any was saved.</summary>
    public int GetSelectedFlag() => World.Preferences.GetInt(SelectedFlagKey, 0);

    public void SelectFlag_New(int index)
    {
        if (!IsFlag(index))
        {
            return;
        }

        selectedFlagIndex = index;
        for (var i = 0; i < flags.Count; i++)
        {
            if (flags[i]?.flagImage is { } image)
            {
                image.Color = new Color(1f, 1f, 1f, 0f);
            }
        }

        if (flags[index]?.flagImage is { } chosen)
        {
            chosen.Color = Color.White;
        }

        if (index != 0)
        {
            ShowMarkerAd(index);
        }
    }

    public void SelectFlag(int index)
    {
        if (!IsFlag(index))
        {
            return;
        }

        selectedFlagIndex = index;
        for (var i = 0; i < flags.Count; i++)
        {
            if (flags[i] is { flagImage: { } image } entry)
            {
                image.Picture = entry.normalSprite;
            }
        }

        if (flags[index] is { flagImage: { } chosen } selected)
        {
            chosen.Picture = selected.selectedSprite;
        }

        ShowMarkerAd(index);
    }

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < flags.Count; i++)
        {
            var index = i;
            flags[i]?.button?.OnClick.AddListener(() => SelectFlag_New(index));
        }

        SelectFlag_New(StoredFlag());
        saveButton?.OnClick.AddListener(SaveFlag);
        cancelButton?.OnClick.AddListener(CancelSelection);
    }

    private void ShowMarkerAd(int index)
    {
        var button = flags[index]?.button;
        if (button is null || button.IsDestroyed || button.SceneObject.Children.Count == 0)
        {
            return;
        }

        var marker = button.SceneObject.Children[0];
        if (!marker.ActiveInHierarchy)
        {
            return;
        }

        if (MM_Interstial_Ad is { IsDestroyed: false } ad)
        {
            ad.ShowInterstitial();
        }

        marker.SetActive(false);
    }

    private void SaveFlag()
    {
        var prefs = World.Preferences;
        prefs.SetInt(SelectedFlagKey, selectedFlagIndex);
        prefs.Save();
        Log.Info("Flag Saved : " + selectedFlagIndex);
        SceneObject.SetActive(false);
        mainMenuPanel?.SetActive(true);
    }

    private void CancelSelection()
    {
        SelectFlag(StoredFlag());
        SceneObject.SetActive(false);
        playerInfoPanel?.SetActive(true);
    }

    // A hand-edited or older store may name a flag this build does not have: show the first.
    private int StoredFlag()
    {
        var stored = GetSelectedFlag();
        if (stored >= 0 && stored < flags.Count)
        {
            return stored;
        }

        Log.Warning($"The stored flag {stored} is not one of the {flags.Count} flags; showing the first.");
        return 0;
    }

    private bool IsFlag(int index)
    {
        if (index >= 0 && index < flags.Count)
        {
            return true;
        }

        Log.Warning($"Flag {index} is not one of the {flags.Count} flags; the selection stays as it was.");
        return false;
    }

    /// <summary>One selectable flag, set in the scene. The button's first child, if any, is its ad marker.</summary>
    public sealed class FlagButton
    {
        public Button? button;

        public Image? flagImage;

        public Picture? selectedSprite;

        public Picture? normalSprite;
    }
}
