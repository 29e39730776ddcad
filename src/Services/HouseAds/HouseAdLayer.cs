/*
 * Turns the ad network's state into engine UI and sends the player's clicks back to it. The
 * network creates the layer, pushes view changes in through Refresh and Remove, and starts and
 * ends full-screen shows with Open and CloseFullScreen. OnFrame passes real time to the network
 * and runs the countdown of the current show. The layer judges when a show has run long enough;
 * the reward, clicks and closing go through the network's methods. Both sides share the
 * FullScreenAd: the layer writes Elapsed and CanClose, the network RewardEarned and Closed. Build
 * has to run before views are refreshed, shows opened or frames processed, because it fills the UI
 * fields.
 */
using System.Globalization;
using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Services.HouseAds;

/// <summary>
/// Draws the house network's ads as engine UI on a canvas above every scene, kept across scene
/// loads: the banner at the bottom centre, the medium rectangle at the top right, and the
/// full-screen formats over everything with their close button (and the rewarded countdown).
/// While a full-screen ad is up its backdrop takes every click and a row of silent buttons takes
/// every hotkey, so nothing reaches the game below.
/// </summary>
public sealed class HouseAdLayer : Component
{
    public const int CanvasSortOrder = 1000;

    // Ads are laid out in density-independent points; a 1280x720 window shows them at 1.25 px each.
    private static readonly Vector2 Reference = new(1024f, 576f);
    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f, 0.94f);
    private static readonly Color CardText = new(1f, 1f, 1f);
    private static readonly Color BadgeColor = new(0.98f, 0.8f, 0.1f);

    /// <summary>
    /// Keyed by the view object itself, so a view destroyed and created again for the same unit
    /// gets a fresh node.
    /// </summary>
    private readonly Dictionary<AdView, ViewNode> viewNodes = new();
    private HouseAdNetwork? network;
    /// <summary>
    /// Null when no show is up; the countdown and the full-screen click handlers do nothing then.
    /// </summary>
    private FullScreenAd? ad;
    /// <summary>
    /// Seconds on screen after which a rewarded ad pays its reward, or another format may be
    /// closed.
    /// </summary>
    private double closeAfter;
    /// <summary>
    /// Key of the countdown text last written: whole seconds left, -2 for a reward earned, -3 for
    /// an ad that may be closed. UpdateCountdown never produces -1, so that value forces the next
    /// write.
    /// </summary>
    private int shownSecond = -1;
    private float debuggerAge;

    private SceneObject views = null!;
    private SceneObject fullScreen = null!;
    private Image fullArt = null!;
    private Image fullIcon = null!;
    private Image fullCard = null!;
    private TextLabel fullTitle = null!;
    private TextLabel fullTagline = null!;
    private TextLabel fullStatus = null!;
    private TextLabel fullCloseCaption = null!;
    private SceneObject debugger = null!;
    private TextLabel debuggerText = null!;

    /// <summary>The full-screen ad's root; shown only while one is up.</summary>
    public SceneObject FullScreen => fullScreen;

    /// <summary>
    /// For the current ad its Interactable matches CanClose, so the two must be changed together.
    /// </summary>
    public Button CloseButton { get; private set; } = null!;

    public Button InstallButton { get; private set; } = null!;

    /// <summary>The line above the ad: the rewarded countdown, or "Ad".</summary>
    public TextLabel Status => fullStatus;

    public TextLabel Title => fullTitle;

    public SceneObject Debugger => debugger;

    public Button DebuggerCloseButton { get; private set; } = null!;

    /// <summary>The drawn node of a view, if it has one.</summary>
    public SceneObject? NodeOf(AdView view) => viewNodes.TryGetValue(view, out var n) ? n.Root : null;

    /// <summary>
    /// Puts the layer in the persistent scene, then sets the network and builds the UI before
    /// returning, so the caller can refresh or open at once.
    /// </summary>
    internal static HouseAdLayer Create(World world, HouseAdNetwork network)
    {
        var obj = world.Scenes.Persistent.CreateObject("HouseAds");
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.ReferenceResolution = Reference;
        obj.AddComponent<RectTransform>().Stretch();
        var layer = obj.AddComponent<HouseAdLayer>();
        layer.network = network;
        layer.Build();
        return layer;
    }

    /// <summary>
    /// Brings a view's node in line with the view, building the node on first use. The network
    /// calls it after each change of position, width, colour, visibility or creative; repeating it
    /// without a change has no further effect.
    /// </summary>
    internal void Refresh(AdView view)
    {
        if (!viewNodes.TryGetValue(view, out var node))
        {
            node = BuildView(view);
            viewNodes[view] = node;
        }

        // A medium rectangle keeps its 300:250 shape, so a width of 150 gives a height of 125.
        // Other views stay 50 high at any width.
        var size = view.Format == AdFormat.MRec ? new Vector2(view.Width, view.Width * (250f / 300f)) : new Vector2(view.Width, 50f);
        var rect = node.Root.GetComponent<RectTransform>()!;
        // One point serves as both anchors and the pivot, so the view's own corner or edge sits
        // flush on the canvas's and a wider view grows inward. A position other than TopRight
        // lands at the bottom centre.
        var at = view.Position == AdViewPosition.TopRight ? new Vector2(1f, 1f) : new Vector2(0.5f, 0f);
        rect.AnchorMin = at;
        rect.AnchorMax = at;
        rect.Pivot = at;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        node.Background.Color = view.Background;
        // The card is rewritten only when the creative changes. A null creative leaves the old
        // card in place, which does not show because the last step hides the node.
        if (!ReferenceEquals(node.Creative, view.Creative) && view.Creative is { } c)
        {
            node.Creative = c;
            node.Card.Color = c.Primary;
            node.Icon.Picture = c.Icon;
            node.Title.Text = c.Title;
            node.Tagline.Text = c.Tagline;
            node.Install.SceneObject.GetComponent<Image>()!.Color = c.Secondary;
        }

        // Showing and loading may happen in either order: a view shown before its load completes
        // stays hidden until the load's own Refresh.
        node.Root.SetActive(view.Shown && view.Creative is not null);
    }

    /// <summary>
    /// Does nothing for a view that was never drawn. Dropping the entry also silences the card's
    /// click handler, which looks the view up here.
    /// </summary>
    internal void Remove(AdView view)
    {
        if (viewNodes.Remove(view, out var node))
        {
            World.Destroy(node.Root);
        }
    }

    /// <summary>
    /// Fills the full-screen node for a new show and then reveals it. The seconds are the reward
    /// time for a rewarded ad and the close delay for other formats.
    /// </summary>
    internal void Open(FullScreenAd shown, double seconds)
    {
        ad = shown;
        closeAfter = seconds;
        // Without this reset, a rewarded ad skipped at 5 s left, followed by an ad with a 5 s
        // close delay, would give the same key and keep the "Reward in 5 s" text.
        shownSecond = -1;
        var c = shown.Creative;
        fullArt.Picture = c.Art;
        fullIcon.Picture = c.Icon;
        fullCard.Color = c.Primary.WithAlpha(0.96f);
        fullTitle.Text = c.Title;
        fullTagline.Text = c.Tagline;
        InstallButton.SceneObject.GetComponent<Image>()!.Color = c.Secondary;
        // A rewarded ad can be closed from the start, at the price of the reward. Other formats
        // wait for the delay, unless it is zero or less.
        shown.CanClose = shown.Format == AdFormat.Rewarded || seconds <= 0;
        CloseButton.Interactable = shown.CanClose;
        // Reads the ad, the delay and CanClose, so it follows them; it precedes activation so that
        // the last show's text does not appear.
        UpdateCountdown();
        fullScreen.SetActive(true);
    }

    /// <summary>
    /// Called back by the network's Close once it has released the game; clearing the ad stops the
    /// countdown.
    /// </summary>
    internal void CloseFullScreen()
    {
        ad = null;
        fullScreen.SetActive(false);
    }

    internal void OpenDebugger()
    {
        debuggerAge = 0;
        debuggerText.Text = DebuggerText();
        debugger.SetActive(true);
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps countdowns and view refreshes running whatever the game's time scale
        // is.
        var dt = Time.UnscaledDeltaTime;
        // Runs ahead of the early return below, so views age with or without a full-screen ad.
        network?.AdvanceViews(dt);
        if (debugger.ActiveSelf && (debuggerAge += dt) >= 1f)
        {
            // A debugging screen may allocate its text once a second.
            debuggerAge = 0;
            debuggerText.Text = DebuggerText();
        }

        if (ad is null)
        {
            return;
        }

        ad.Elapsed += dt;
        // EarnReward sets RewardEarned before it returns, so this branch is taken once per show.
        // The ad stays up until the player closes it.
        if (ad.Format == AdFormat.Rewarded && !ad.RewardEarned && ad.Elapsed >= closeAfter)
        {
            network!.EarnReward(ad);
        }
        else if (ad.Format != AdFormat.Rewarded && !ad.CanClose && ad.Elapsed >= closeAfter)
        {
            ad.CanClose = true;
            CloseButton.Interactable = true;
        }

        // Comes after the state changes, so "Reward earned!" or "Close" appears in the same frame.
        UpdateCountdown();
    }

    private string DebuggerText() => "House ads: mediation debugger\n\n" + string.Join("\n", network!.DescribeUnits());

    private void UpdateCountdown()
    {
        if (ad is null)
        {
            return;
        }

        // Rounds up, so 4.2 s left reads 5 and zero appears only when the time is up; Max absorbs
        // a frame that overshoots.
        var left = Math.Max(0, (int)Math.Ceiling(closeAfter - ad.Elapsed));
        // The negative keys cannot clash with the seconds, which are at least 0. A rewarded ad is
        // closable throughout, so it has to keep counting instead of taking -3.
        var key = ad.RewardEarned ? -2 : ad.CanClose && ad.Format != AdFormat.Rewarded ? -3 : left;
        if (key == shownSecond)
        {
            return;
        }

        // Texts change once a second at most.
        shownSecond = key;
        if (ad.Format == AdFormat.Rewarded)
        {
            fullStatus.Text = ad.RewardEarned ? "Reward earned!" : string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s");
            fullCloseCaption.Text = ad.RewardEarned ? "Close" : "Skip (no reward)";
        }
        else
        {
            fullStatus.Text = "Ad";
            fullCloseCaption.Text = ad.CanClose ? "Close" : string.Create(CultureInfo.InvariantCulture, $"Close in {left}");
        }
    }

    /// <summary>
    /// Builds the fixed UI once and leaves the full-screen and debugger nodes inactive. View nodes
    /// are added later, under Views.
    /// </summary>
    private void Build()
    {
        // Views first: the full-screen ad and the debugger are later siblings, drawn over them.
        views = UiBuilder.Node(SceneObject, "Views", UiLayout.Fill());
        fullScreen = UiBuilder.Node(SceneObject, "FullScreenAd", UiLayout.Fill());
        var backdrop = fullScreen.AddComponent<Image>();
        backdrop.Color = Backdrop;
        fullArt = UiBuilder.Panel(fullScreen, "Art", UiLayout.Fill(), Color.White);
        fullArt.RaycastTarget = false;

        fullCard = UiBuilder.Panel(fullScreen, "Card", UiLayout.Center(0f, -150f, 560f, 200f), Color.Black, 16f);
        fullIcon = UiBuilder.Panel(fullCard.SceneObject, "Icon", UiLayout.At(0f, 0.5f, 24f, 0f, 140f, 140f), Color.White);
        fullTitle = UiBuilder.Label(fullCard.SceneObject, "Title", "", UiLayout.At(0f, 1f, 184f, -22f, 350f, 50f), 34f, TextAlignment.Left, CardText);
        fullTitle.Bold = true;
        fullTagline = UiBuilder.Label(fullCard.SceneObject, "Tagline", "", UiLayout.At(0f, 1f, 184f, -76f, 350f, 56f), 20f, TextAlignment.Left, CardText);
        InstallButton = UiBuilder.Button(fullCard.SceneObject, "Install", "INSTALL", UiLayout.At(1f, 0f, -24f, 20f, 180f, 52f), ClickFullScreen, fontSize: 24f);
        DarkCaption(InstallButton);

        var badge = UiBuilder.Panel(fullScreen, "AdBadge", UiLayout.At(0f, 1f, 16f, -16f, 220f, 40f), BadgeColor.WithAlpha(0.9f), 8f);
        fullStatus = UiBuilder.Label(badge.SceneObject, "Status", "Ad", UiLayout.Fill(), 22f, TextAlignment.Center, Color.Black);
        fullStatus.Bold = true;
        CloseButton = UiBuilder.Button(fullScreen, "Close", "", UiLayout.At(1f, 1f, -16f, -16f, 220f, 44f), CloseFullScreenClicked, fontSize: 22f);
        fullCloseCaption = UiBuilder.Label(CloseButton.SceneObject, "Caption", "Close", UiLayout.Fill(), 22f);

        // Hotkeys go to the topmost live button that has them: these silent ones keep them from the game.
        var sink = UiBuilder.Node(fullScreen, "HotkeySink", UiLayout.At(0f, 0f, 0f, 0f, 0f, 0f));
        // Covers each value of the enum, so a new input action is blocked without a change here.
        // The buttons sit under the full-screen node and are live only while it is active.
        foreach (var action in Enum.GetValues<InputAction>())
        {
            var b = UiBuilder.Node(sink, $"Sink{action}", UiLayout.At(0f, 0f, 0f, 0f, 0f, 0f)).AddComponent<Button>();
            b.Hotkey = action;
        }

        fullScreen.SetActive(false);

        debugger = UiBuilder.Node(SceneObject, "MediationDebugger", UiLayout.Fill(40f, 40f, 40f, 40f));
        var debuggerPanel = debugger.AddComponent<Image>();
        debuggerPanel.Color = new Color(0.08f, 0.08f, 0.1f, 0.97f);
        debuggerPanel.CornerRadius = 12f;
        debuggerText = UiBuilder.Label(debugger, "Units", "", UiLayout.Fill(24f, 80f, 24f, 24f), 18f, TextAlignment.Left);
        DebuggerCloseButton = UiBuilder.Button(debugger, "CloseDebugger", "Close", UiLayout.At(0.5f, 0f, 0f, 16f, 200f, 48f), () => debugger.SetActive(false), fontSize: 22f);
        debugger.SetActive(false);
    }

    /// <summary>
    /// Builds an inactive node whose size, place, texts and pictures are placeholders until Refresh
    /// sets them.
    /// </summary>
    private ViewNode BuildView(AdView view)
    {
        var root = UiBuilder.Node(views, $"{view.Format}View", UiLayout.At(0.5f, 0f, 0f, 0f, 320f, 50f));
        var background = root.AddComponent<Image>();
        background.Color = view.Background;
        var mrec = view.Format == AdFormat.MRec;
        var card = UiBuilder.Panel(root, "Card", UiLayout.Fill(2f, 2f, 2f, 2f), Color.Black, 6f);
        var button = card.SceneObject.AddComponent<Button>();
        // Looks the node up at click time and needs both a drawn creative and its info, so a
        // removed or unloaded view reports no click.
        button.OnClick.SceneListeners.Add(() =>
        {
            if (viewNodes.TryGetValue(view, out var n) && n.Creative is { } c && view.Info is { } info)
            {
                network!.Click(view.Format, view.AdUnitId, c, info);
            }
        });

        Image icon;
        TextLabel title;
        TextLabel tagline;
        Button install;
        if (mrec)
        {
            icon = UiBuilder.Panel(card.SceneObject, "Icon", UiLayout.At(0.5f, 1f, 0f, -18f, 110f, 110f), Color.White);
            title = UiBuilder.Label(card.SceneObject, "Title", "", UiLayout.At(0.5f, 1f, 0f, -132f, 280f, 32f), 24f, TextAlignment.Center, CardText);
            tagline = UiBuilder.Label(card.SceneObject, "Tagline", "", UiLayout.At(0.5f, 1f, 0f, -166f, 270f, 36f), 14f, TextAlignment.Center, CardText);
            install = UiBuilder.Button(card.SceneObject, "Install", "INSTALL", UiLayout.At(0.5f, 0f, 0f, 10f, 150f, 32f), null, fontSize: 16f);
        }
        else
        {
            // Left to right: the "Ad" badge's corner, the icon, the title over the tagline, the install button.
            icon = UiBuilder.Panel(card.SceneObject, "Icon", UiLayout.At(0f, 0.5f, 24f, 0f, 40f, 40f), Color.White);
            title = UiBuilder.Label(card.SceneObject, "Title", "", UiLayout.Span(0f, 0.5f, 1f, 1f), 17f, TextAlignment.Left, CardText);
            // The label stretches with the card, less 158. On a 320-wide banner the card is 316
            // wide, so the text gets 158; shifted 9 left from centre it spans 70 to 228, between
            // the icon's end at 64 and the button's start at 230.
            title.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-158f, 0f);
            title.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-9f, 0f);
            tagline = UiBuilder.Label(card.SceneObject, "Tagline", "", UiLayout.Span(0f, 0f, 1f, 0.5f), 11f, TextAlignment.Left, CardText);
            tagline.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-158f, 0f);
            tagline.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-9f, 0f);
            install = UiBuilder.Button(card.SceneObject, "Install", "INSTALL", UiLayout.At(1f, 0.5f, -6f, 0f, 80f, 30f), null, fontSize: 13f);
        }

        title.Bold = true;
        DarkCaption(install);
        // The install button belongs to the ad: a click anywhere on it is the ad's click.
        install.OnClick.SceneListeners.Add(() => button.Click());
        var badge = UiBuilder.Panel(card.SceneObject, "AdBadge", UiLayout.At(0f, 1f, 0f, 0f, 22f, 13f), BadgeColor, 3f);
        // Lets a click on the badge's corner reach the card beneath and count as the ad's click.
        badge.RaycastTarget = false;
        UiBuilder.Label(badge.SceneObject, "Text", "Ad", UiLayout.Fill(), 10f, TextAlignment.Center, Color.Black).Bold = true;
        root.SetActive(false);
        return new ViewNode(root, background, card, icon, title, tagline, install);
    }

    // The install buttons take the game's light colour: their text stays dark to read on it.
    private static void DarkCaption(Button button)
    {
        if (button.SceneObject.FindChild("Caption")?.GetComponent<TextLabel>() is { } caption)
        {
            caption.Color = new Color(0.08f, 0.08f, 0.1f);
            caption.Bold = true;
        }
    }

    /// <summary>
    /// Only reports the click; the ad stays up and its countdown goes on.
    /// </summary>
    private void ClickFullScreen()
    {
        if (ad is not null)
        {
            network!.Click(ad.Format, ad.AdUnitId, ad.Creative, ad.Info);
        }
    }

    /// <summary>
    /// Leaves the hiding to the network, whose Close also releases the game, restores the sound and
    /// frees the slot before the hidden event goes out.
    /// </summary>
    private void CloseFullScreenClicked()
    {
        if (ad is not null)
        {
            network!.Close(ad);
        }
    }

    private sealed class ViewNode(SceneObject root, Image background, Image card, Image icon, TextLabel title, TextLabel tagline, Button install)
    {
        public SceneObject Root { get; } = root;

        public Image Background { get; } = background;

        public Image Card { get; } = card;

        public Image Icon { get; } = icon;

        public TextLabel Title { get; } = title;

        public TextLabel Tagline { get; } = tagline;

        public Button Install { get; } = install;

        /// <summary>
        /// The creative last drawn on the card, which Refresh compares with the view's; null until
        /// a first one is drawn.
        /// </summary>
        public HouseCreative? Creative { get; set; }
    }
}
