/*
 * Builds three full-screen panels that form a chain, each a dimmed backdrop with a centred card,
 * and hands back their controlling components. The work runs in phases: the screens are created
 * first, then filled with their controls, then linked to one another, and finally hidden. Each
 * controller sits on its screen's root object, so the panel properties can be read from the
 * controllers and showing or hiding that object affects the whole screen. The code here only lays
 * out and wires; choosing, saving and moving between panels is left to the controllers.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Menu;

/// <summary>
/// The profile chain's three panels, built hidden under a canvas: avatar → player info → flag →
/// the main menu panel. Show <see cref="AvatarPanel"/> to start the chain.
/// </summary>
public sealed class ProfilePanels
{
    /// <summary>Flags whose buttons carry an ad marker: choosing one the first time asks for a menu interstitial.</summary>
    public static ReadOnlySpan<int> MarkedFlags => [2, 3, 5, 6];

    /// <summary>
    /// Applies to the name field only; the age field sets its own limit.
    /// </summary>
    public const int NameCharacterLimit = 16;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Card = new(0.08f, 0.07f, 0.1f, 0.97f);
    /// <summary>
    /// Zero alpha makes a highlight start out transparent, while white leaves its picture's colours
    /// untinted once the alpha is raised.
    /// </summary>
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);
    private static readonly Color FieldColor = new(0.14f, 0.13f, 0.16f, 1f);

    /// <summary>
    /// Private, so an instance comes only from Build, after the panels have been linked and hidden.
    /// </summary>
    private ProfilePanels(AvatarSelector avatar, GetPlayerInfo_Panel playerInfo, FlagSelector flag)
    {
        Avatar = avatar;
        PlayerInfo = playerInfo;
        Flag = flag;
    }

    /// <summary>
    /// Resolves to the screen root rather than the card, because the selector is added to the root.
    /// Moving the component onto the card would make this property return only part of the panel.
    /// </summary>
    public SceneObject AvatarPanel => Avatar.SceneObject;

    public SceneObject PlayerInfoPanel => PlayerInfo.SceneObject;

    public SceneObject FlagPanel => Flag.SceneObject;

    public AvatarSelector Avatar { get; }

    public GetPlayerInfo_Panel PlayerInfo { get; }

    public FlagSelector Flag { get; }

    /// <summary>
    /// Builds the three panels (hidden) under <paramref name="canvas"/>. <paramref name="mainMenuPanel"/>
    /// is where the chain ends and where the avatar panel's cancel leads; <paramref name="menuInterstitial"/>
    /// is asked for an interstitial when a marked flag is first chosen.
    /// </summary>
    public static ProfilePanels Build(SceneObject canvas, SceneObject? mainMenuPanel, MenuInterstitialAd? menuInterstitial = null)
    {
        // All three roots must exist before any linking, because the links run both ways: avatar
        // leads to player info, and player info leads back to avatar.
        var avatarPanel = Screen(canvas, "AvatarPanel", "Choose your face");
        var infoPanel = Screen(canvas, "PlayerInfoPanel", "Who is playing?");
        var flagPanel = Screen(canvas, "FlagPanel", "Pick your flag");

        var avatar = BuildAvatarPanel(avatarPanel);
        var info = BuildPlayerInfoPanel(infoPanel);
        var flag = BuildFlagPanel(flagPanel);

        avatar.playerInfoPanel = infoPanel;
        // May be null, as the parameter allows; it is passed on unchecked to both the avatar and
        // the flag selector.
        avatar.mainMenuPanel = mainMenuPanel;
        info.flagSelectionPanel = flagPanel;
        info.avatarSelectionPanel = avatarPanel;
        flag.playerInfoPanel = infoPanel;
        flag.mainMenuPanel = mainMenuPanel;
        flag.MM_Interstial_Ad = menuInterstitial;

        avatarPanel.SetActive(false);
        infoPanel.SetActive(false);
        flagPanel.SetActive(false);
        return new ProfilePanels(avatar, info, flag);
    }

    /// <summary>
    /// Returns the backdrop's object, not the card, so callers reach the card through CardOf.
    /// </summary>
    private static SceneObject Screen(SceneObject canvas, string name, string title)
    {
        var screen = UiBuilder.Panel(canvas, name, UiLayout.Fill(), Dim).SceneObject;
        var card = UiBuilder.Panel(screen, "Card", UiLayout.Center(0f, 0f, 1240f, 860f), Card, 28f).SceneObject;
        UiBuilder.Label(card, "Title", title, UiLayout.At(0.5f, 1f, 0f, -30f, 1100f, 100f), 64f, color: UiBuilder.AccentColor);
        return screen;
    }

    /// <summary>
    /// Finds the card by the name Screen gave it, so the two strings must stay the same. The
    /// null-forgiving mark adds no runtime check.
    /// </summary>
    private static SceneObject CardOf(SceneObject screen) => screen.FindChild("Card")!;

    private static AvatarSelector BuildAvatarPanel(SceneObject panel)
    {
        var card = CardOf(panel);
        var selector = panel.AddComponent<AvatarSelector>();
        var normal = ProfilePictures.Avatars();
        // Must hold at least as many pictures as the normal set, since both are read with the same
        // index.
        var selected = ProfilePictures.SelectedAvatars();
        const int columns = 3;
        for (var i = 0; i < normal.Length; i++)
        {
            // Columns centre on zero and rows go downwards: with i = 4, column 1 gives x = 0 and
            // row 1 gives y = 160 - 260 = -100.
            var x = ((i % columns) - 1) * 300f;
            var y = 160f - ((i / columns) * 260f);
            // The cell is 250 units wide and the button 210, so the highlight filling the cell
            // shows 20 units beyond the button on each side.
            var cell = UiBuilder.Node(card, "Avatar" + i, UiLayout.Center(x, y, 250f, 250f));
            var highlight = HighlightOf(cell, ProfilePictures.AvatarHighlight);
            // A separate copy for the click handler. The loop variable is shared by all the
            // lambdas, so capturing it directly would make every button pass the final count
            // instead of its own index.
            var index = i;
            var button = UiBuilder.Button(cell, "Button", "", UiLayout.Center(0f, 0f, 210f, 210f), () => selector.SelectAvatar_New(index));
            var image = button.GetComponent<Image>()!;
            image.Color = Color.White;
            image.Picture = normal[i];
            image.CornerRadius = 0f;
            // The button entry and its highlight are added in the same pass, so position i in both
            // lists, and the index sent on a click, mean the same avatar.
            selector.avatars.Add(new AvatarSelector.AvatarButton { button = button, avatarImage = image, normalSprite = normal[i], selectedSprite = selected[i] });
            selector.allSelectedImages.Add(highlight);
        }

        // No click handler is given here; the button is handed to the selector instead, along with
        // the input action tied to it.
        selector.cancelButton = UiBuilder.Button(card, "CancelButton", "Cancel", UiLayout.At(0.5f, 0f, -220f, 60f, 360f, 100f), null, InputAction.Cancel, 46f);
        selector.saveButton = UiBuilder.Button(card, "SaveButton", "Next", UiLayout.At(0.5f, 0f, 220f, 60f, 360f, 100f), null, InputAction.Confirm, 46f);
        return selector;
    }

    private static GetPlayerInfo_Panel BuildPlayerInfoPanel(SceneObject panel)
    {
        var card = CardOf(panel);
        var info = panel.AddComponent<GetPlayerInfo_Panel>();
        info.nameInputField = Field(card, "NameField", "Name", 150f, "Your name");
        info.nameInputField.CharacterLimit = NameCharacterLimit;
        info.ageInputField = Field(card, "AgeField", "Age", -30f, "Your age");
        info.ageInputField.CharacterLimit = 11;
        UiBuilder.Label(card, "Hint", "Click a box and type. Enter goes on.", UiLayout.Center(0f, -170f, 1000f, 60f), 34f, color: new Color(0.7f, 0.68f, 0.64f));
        info.exitButton = UiBuilder.Button(card, "ExitButton", "Back", UiLayout.At(0.5f, 0f, -220f, 60f, 360f, 100f), null, InputAction.Cancel, 46f);
        info.playButton = UiBuilder.Button(card, "PlayButton", "Next", UiLayout.At(0.5f, 0f, 220f, 60f, 360f, 100f), null, InputAction.Confirm, 46f);
        return info;
    }

    /// <summary>
    /// Lays out one row at height y: the caption spans -490 to -270 and the box -240 to 460,
    /// leaving a 30 unit gap. The caption is a sibling of the box, and the name is used for both
    /// objects.
    /// </summary>
    private static InputField Field(SceneObject card, string name, string caption, float y, string placeholder)
    {
        UiBuilder.Label(card, name + "Caption", caption, UiLayout.Center(-380f, y, 220f, 100f), 48f, TextAlignment.Right);
        var box = UiBuilder.Panel(card, name, UiLayout.Center(110f, y, 700f, 110f), FieldColor, 16f).SceneObject;
        var field = box.AddComponent<InputField>();
        field.Placeholder = placeholder;
        var text = UiBuilder.Label(box, "Text", "", UiLayout.Fill(28f, 0f, 28f, 0f), 50f, TextAlignment.Left);
        text.Wrap = false;
        // The input field needs this label to show what is typed, so it is linked once the label
        // exists inside the box.
        field.TextComponent = text;
        return field;
    }

    private static Image HighlightOf(SceneObject cell, Picture picture)
    {
        var highlight = UiBuilder.Panel(cell, "Highlight", UiLayout.Fill(), Hidden);
        highlight.Picture = picture;
        // The highlight reaches past its button, so it is kept from taking pointer hits.
        highlight.RaycastTarget = false;
        return highlight;
    }

    private static FlagSelector BuildFlagPanel(SceneObject panel)
    {
        var card = CardOf(panel);
        var selector = panel.AddComponent<FlagSelector>();
        var pictures = ProfilePictures.Flags();
        const int columns = 4;
        for (var i = 0; i < pictures.Length; i++)
        {
            // Four columns have no middle one, hence the half step: x runs -405, -135, 135, 405.
            // With i = 5, x = -135 and y = 130 - 230 = -100.
            var x = ((i % columns) - 1.5f) * 270f;
            var y = 130f - ((i / columns) * 230f);
            var cell = UiBuilder.Node(card, "Flag" + i, UiLayout.Center(x, y, 250f, 180f));

            // The highlight sits beside the button, not under it: the button's first child is its ad marker.
            var highlight = HighlightOf(cell, ProfilePictures.FlagHighlight);
            var button = UiBuilder.Button(cell, "Button", "", UiLayout.Center(0f, 0f, 216f, 144f), null);
            var image = button.GetComponent<Image>()!;
            image.Color = Color.White;
            image.Picture = pictures[i];
            image.CornerRadius = 0f;
            // Marked flags are matched by their position in the picture array, so reordering the
            // flag pictures moves the markers to other flags.
            if (MarkedFlags.Contains(i))
            {
                var marker = UiBuilder.Panel(button.SceneObject, "AdMarker", UiLayout.At(1f, 1f, 10f, 10f, 76f, 44f), new Color(0.9f, 0.75f, 0.2f), 10f);
                // The marker lies over the button's corner; with hits off, here and on its
                // caption, a click there is not caught by the marker.
                marker.RaycastTarget = false;
                var label = UiBuilder.Label(marker.SceneObject, "Caption", "AD", UiLayout.Fill(), 30f, color: new Color(0.1f, 0.08f, 0.05f));
                label.Bold = true;
                label.RaycastTarget = false;
            }

            // Unlike the avatars, the image handed over is the highlight, not the button's own
            // picture, and both sprites are null. The list order follows the picture order, which
            // keeps it in step with MarkedFlags.
            selector.flags.Add(new FlagSelector.FlagButton { button = button, flagImage = highlight, normalSprite = null, selectedSprite = null });
        }

        selector.cancelButton = UiBuilder.Button(card, "CancelButton", "Back", UiLayout.At(0.5f, 0f, -220f, 60f, 360f, 100f), null, InputAction.Cancel, 46f);
        selector.saveButton = UiBuilder.Button(card, "SaveButton", "Done", UiLayout.At(0.5f, 0f, 220f, 60f, 360f, 100f), null, InputAction.Confirm, 46f);
        return selector;
    }
}
