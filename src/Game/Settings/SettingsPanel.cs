/*
 * Shows the player's settings as rows of buttons and writes each step straight back to
 * PlayerSettings. Build makes the hidden tree once and fills two kinds of list: rows, which the
 * layout pass positions, and refreshers, closures that copy a setting into its label. A click
 * changes the setting, then Save stores it and Refresh runs the closures. Rebinding is a state
 * held in waitingFor: a Change button sets it, OnFrame hands the next key to TakeKey, and Close
 * cancels it before it will close the screen. Layout is checked on Open and on each frame, but
 * redone only after a size change.
 */
using System.Globalization;
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Settings;

/// <summary>
/// The settings screen: controls, video, audio and comfort on the left, the keys on the right.
/// Each change is saved at once; Back (or the pause key) closes it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string ObjectName = "SettingsPanel";

    private const float MinRowHeight = 60f;
    private const float FontSize = 30f;
    private const float Gap = 12f;
    private const float StepWidth = 64f;
    private const float ValueWidth = 190f;
    private const float KeyValueWidth = 240f;
    private const float ChangeWidth = 170f;

    /// <summary>Room the list leaves at the top for the title and Back.</summary>
    private const float HeaderHeight = 140f;

    private static readonly Color ConflictColor = new(1f, 0.45f, 0.35f);

    /// <summary>
    /// One closure per value label, run by Refresh. A row added without one would keep the empty
    /// text its label was built with.
    /// </summary>
    private readonly List<Action> refreshers = new();
    private readonly List<ListRow> general = new();
    private readonly List<ListRow> keys = new();
    /// <summary>
    /// Scratch layout reused by Lines for each measurement, so a line count must be read before the
    /// next Update.
    /// </summary>
    private readonly TextLayout measure = new();
    private ScrollView list = null!;
    /// <summary>
    /// The size and text scale of the last layout. The starting -1 matches no real window, so the
    /// first FitToScreen always lays the rows out.
    /// </summary>
    private int laidOutWidth = -1;
    private int laidOutHeight = -1;
    private float laidOutTextScale = -1f;
    private PlayerSettings settings = null!;
    private Canvas canvas = null!;
    private BrightnessCalibration calibration = null!;
    /// <summary>
    /// Null means no rebinding is in progress. While it is set, OnFrame binds the next key pressed
    /// and Close cancels instead of closing.
    /// </summary>
    private PlayerAction? waitingFor;
    private Action? onClose;

    /// <summary>The action waiting for its new key, if any.</summary>
    public PlayerAction? WaitingFor => waitingFor;

    /// <summary>
    /// Builds the screen, hidden, under <paramref name="parent"/> (a canvas or a node filling it).
    /// Show it with <see cref="Open"/>; <paramref name="onClose"/> runs when it is closed.
    /// </summary>
    public static SettingsPanel Build(SceneObject parent, Action? onClose = null)
    {
        var root = UiBuilder.Panel(parent, ObjectName, UiLayout.Fill(), new Color(0.02f, 0.02f, 0.03f, 1f)).SceneObject;
        // A canvas of its own, held by the window's height so the text keeps its size on a narrow window.
        var canvas = root.AddComponent<Canvas>();
        // The nested canvas takes the order of the nearest canvas above it, so it sorts at the
        // level of the screen it was opened from.
        canvas.SortOrder = SortOrderOf(parent);
        var panel = root.AddComponent<SettingsPanel>();
        panel.canvas = canvas;
        panel.onClose = onClose;
        panel.settings = PlayerSettings.Of(parent.Scene.World);
        var title = UiBuilder.Label(root, "Title", "Settings", new UiLayout(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(-130f, -30f), new(-340f, 90f)), 64f, TextAlignment.Left);
        title.RaycastTarget = false;
        UiBuilder.Button(root, "BackButton", "Back", UiLayout.At(1f, 1f, -40, -30, 220, 80), panel.Close, InputAction.Pause, 34f);
        // BuildList has to run first: it creates the content node under which the next two calls
        // put their rows.
        panel.BuildList(root);
        panel.BuildGeneral(panel.list.Content!.SceneObject);
        panel.BuildKeys(panel.list.Content!.SceneObject);
        panel.calibration = BrightnessCalibration.Build(root, panel.Refresh);
        // Built last, so it lies over the rows.
        panel.Report = ProblemReportPanel.Build(root);
        root.SetActive(false);
        return panel;
    }

    /// <summary>"Report a problem", opened from the last row of the list.</summary>
    public ProblemReportPanel Report { get; private set; } = null!;

    /// <summary>The scrolling list the rows are in.</summary>
    public ScrollView List => list;

    /// <summary>
    /// Drops any rebinding left over, scrolls to the top and lays the rows out before the panel
    /// becomes visible, so the first frame shown already fits the window. Refresh comes last, to
    /// pick up settings changed elsewhere while the panel was hidden.
    /// </summary>
    public void Open()
    {
        waitingFor = null;
        list.Offset = 0f;
        FitToScreen();
        calibration.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>The brightness screen, laid over this one.</summary>
    public BrightnessCalibration Calibration => calibration;

    /// <summary>
    /// Serves both the Back button and the pause key, so with a rebinding pending either one needs
    /// a second press to leave. The cancelling press neither saves nor runs the callback.
    /// </summary>
    public void Close()
    {
        if (waitingFor is not null)
        {
            // The pause key first cancels a rebinding in progress.
            waitingFor = null;
            Refresh();
            return;
        }

        // The panel is saved and hidden before the callback runs, so the callback finds the
        // settings stored and this screen already gone.
        settings.Save(World);
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }

    /// <summary>Binds the action waiting for a key to <paramref name="keyName"/>.</summary>
    public void TakeKey(string keyName)
    {
        // Without a pending action the key is ignored, so a call at any other time is harmless to
        // the bindings.
        if (waitingFor is not { } action)
        {
            return;
        }

        // Cleared before Save, because Save refreshes the labels and the row would otherwise go on
        // showing the prompt instead of its new key.
        waitingFor = null;
        settings.Bind(action, keyName);
        Save();
    }

    protected override void OnFrame()
    {
        FitToScreen();
        // The key now bound to Pause is left out so that it reaches the Back button and cancels.
        // It therefore cannot be given to another action here, and pressing it while rebinding
        // Pause itself just keeps it.
        if (waitingFor is not null && World.Input.LastKeyName is { Length: > 0 } name && name != settings.Keys[PlayerAction.Pause])
        {
            TakeKey(name);
        }
    }

    // The rows scroll under the title, above the room kept for a banner ad along the bottom.
    private void BuildList(SceneObject root)
    {
        const float bottom = LevelHud.BannerAdClearance;
        var viewport = UiBuilder.Node(root, "List", UiLayout.Fill(30f, bottom, 60f, HeaderHeight));
        viewport.AddComponent<PointerArea>();
        list = viewport.AddComponent<ScrollView>();
        list.Content = UiBuilder.Node(viewport, "Rows", UiLayout.Fill()).GetComponent<RectTransform>();

        // The track stretches over the window's height less bottom and HeaderHeight. Shifting its
        // centre by half their difference lines it up with the viewport: with a bottom of 100,
        // say, it is 240 shorter than the window and sits 20 below the middle.
        var track = UiBuilder.Panel(root, "Scrollbar", new UiLayout(new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(-22f, (bottom - HeaderHeight) / 2f), new(18f, -(bottom + HeaderHeight))), new Color(1f, 1f, 1f, 0.08f), 9f);
        var handle = UiBuilder.Panel(track.SceneObject, "Handle", UiLayout.Fill(), new Color(0.8f, 0.75f, 0.68f, 0.6f), 9f);
        list.Track = track.SceneObject.GetComponent<RectTransform>();
        list.Handle = handle.SceneObject.AddComponent<PointerArea>();
    }

    private void BuildGeneral(SceneObject root)
    {
        var row = 0;
        Slider(root, row++, "Mouse sensitivity", () => settings.MouseSensitivity, v => settings.MouseSensitivity = v, 0.1f, "0.0");
        Toggle(root, row++, "Invert look up/down", () => settings.InvertY, v => settings.InvertY = v);
        Slider(root, row++, "Look smoothing", () => settings.LookSmoothing, v => settings.LookSmoothing = v, 0.1f, "0.0");
        Slider(root, row++, "Field of view", () => settings.FieldOfView, v => settings.FieldOfView = v, 5f, "0");
        Slider(root, row++, "Head-bob", () => settings.HeadBob, v => settings.HeadBob = v, 0.25f, "0%");
        Slider(root, row++, "Brightness", () => settings.Brightness, v => settings.Brightness = v, 0.05f, "0%");
        Slider(root, row++, "Master volume", () => settings.MasterVolume, v => settings.MasterVolume = v, 0.1f, "0%");
        Slider(root, row++, "Music volume", () => settings.MusicVolume, v => settings.MusicVolume = v, 0.1f, "0%");
        Slider(root, row++, "Effects volume", () => settings.EffectsVolume, v => settings.EffectsVolume = v, 0.1f, "0%");
        // Steps round the three modes in a ring. Adding 3 keeps the sum from going negative, since
        // % keeps the sign in C#: stepping down from 0 gives (0 - 1 + 3) % 3 = 2, and up from 2
        // gives 6 % 3 = 0.
        Row(root, row++, "Window", () => settings.WindowMode switch
        {
            WindowMode.Borderless => "Borderless",
            WindowMode.Fullscreen => "Full screen",
            _ => "Windowed",
        }, step => settings.WindowMode = (WindowMode)(((int)settings.WindowMode + step + 3) % 3));
        Row(root, row++, "3D resolution", () => settings.IsAutoRenderScale ? "Auto" : settings.RenderScale.ToString("0%", CultureInfo.InvariantCulture), step => settings.RenderScale = NextScale(settings.RenderScale, step));
        Toggle(root, row++, "Vertical sync", () => settings.VSync, v => settings.VSync = v);
        Row(root, row++, "Frame cap", () => settings.FrameCap.ToString(CultureInfo.InvariantCulture), step => settings.FrameCap = NextCap(settings.FrameCap, step));
        Slider(root, row++, "Text size", () => settings.TextSize, v => settings.TextSize = v, 0.25f, "0%");
        Toggle(root, row++, "Reduce flashing", () => settings.ReduceFlashing, v => settings.ReduceFlashing = v);
        Toggle(root, row++, "Keep the objective on screen", () => settings.ShowObjective, v => settings.ShowObjective = v);
    }

    private void BuildKeys(SceneObject root)
    {
        // Rows come from the enum itself, so a new PlayerAction gets a row without a change here,
        // though its caption has to be added in KeyCaption.
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var a = action;
            var node = UiBuilder.Node(root, "KeyRow" + a, UiLayout.Fill());
            var caption = UiBuilder.Label(node, "Key" + a, KeyCaption(a), UiLayout.Fill(), FontSize, TextAlignment.Left);
            var value = UiBuilder.Label(node, "KeyValue" + a, "", UiLayout.Fill(), FontSize);
            var change = UiBuilder.Button(node, "Rebind" + a, "Change", UiLayout.Fill(), () =>
            {
                waitingFor = a;
                Refresh();
            }, fontSize: 26f);
            // The change button goes in the More slot and Less stays null, which is what Column
            // expects of a key row. The last text is longer than either the prompt or the conflict
            // mark alone, so it reserves height for both.
            keys.Add(new ListRow(node.GetComponent<RectTransform>()!, caption, value, null, change, "press a key... (twice!)"));
            refreshers.Add(() =>
            {
                // Each key row asks again on every refresh, because binding one action can create
                // or clear a conflict on another row.
                var conflict = settings.HasConflict(a);
                value.Text = waitingFor == a ? "press a key..." : settings.Keys[a] + (conflict ? " (twice!)" : "");
                value.Color = conflict ? ConflictColor : UiBuilder.TextColor;
            });
        }

        var reset = UiBuilder.Button(root, "ResetKeys", "Reset keys", UiLayout.Fill(), () =>
        {
            settings.ResetKeys();
            Save();
        }, fontSize: 28f);
        // A null Name is what tells Column to place the node as a lone, centred button instead of
        // a caption with controls.
        keys.Add(new ListRow(reset.GetComponent<RectTransform>()!, null, null, null, null, ""));
        var calibrate = UiBuilder.Button(root, "CalibrateBrightness", "Calibrate brightness", UiLayout.Fill(), () =>
        {
            // This panel stays active under the calibration screen, so a pending rebinding would
            // still take the next key pressed there.
            waitingFor = null;
            calibration.Open();
        }, fontSize: 28f);
        keys.Add(new ListRow(calibrate.GetComponent<RectTransform>()!, null, null, null, null, ""));
        var report = UiBuilder.Button(root, "ReportProblemButton", ProblemReportPanel.Caption, UiLayout.Fill(), () =>
        {
            // Cleared so that the first letter typed into the report's note is not taken as a key
            // binding.
            waitingFor = null;
            Report.Open();
        }, fontSize: 28f);
        keys.Add(new ListRow(report.GetComponent<RectTransform>()!, null, null, null, null, ""));
    }

    /// <summary>
    /// Rounds to a whole number of steps, so float error does not build up and an uneven value
    /// joins the grid. With a step of 0.25, going up from 0.6 gives 0.85 / 0.25 = 3.4, rounded to
    /// 3, so 0.75. No range is applied here.
    /// </summary>
    private void Slider(SceneObject root, int row, string name, Func<float> get, Action<float> set, float step, string format) =>
        Row(root, row, name, () => get().ToString(format, CultureInfo.InvariantCulture), s => set(MathF.Round((get() + (s * step)) / step) * step));

    /// <summary>
    /// Both buttons flip the value, as the direction of the step is ignored.
    /// </summary>
    private void Toggle(SceneObject root, int row, string name, Func<bool> get, Action<bool> set) =>
        Row(root, row, name, () => get() ? "On" : "Off", _ => set(!get()));

    /// <summary>A named value with a step down and a step up.</summary>
    private void Row(SceneObject root, int row, string name, Func<string> show, Action<int> change)
    {
        var node = UiBuilder.Node(root, "Row " + name, UiLayout.Fill());
        var label = UiBuilder.Label(node, "Name " + name, name, UiLayout.Fill(), FontSize, TextAlignment.Left);
        var value = UiBuilder.Label(node, "Value " + name, "", UiLayout.Fill(), FontSize);
        var less = UiBuilder.Button(node, "Less " + name, "<", UiLayout.Fill(), () => Change(change, -1), fontSize: 30f);
        var more = UiBuilder.Button(node, "More " + name, ">", UiLayout.Fill(), () => Change(change, 1), fontSize: 30f);
        // "Full screen" stands in as the longest value for all these rows. Measuring a fixed text
        // rather than the current one keeps a row's height steady while its value changes.
        general.Add(new ListRow(node.GetComponent<RectTransform>()!, label, value, less, more, "Full screen"));
        refreshers.Add(() => value.Text = show());
    }

    private void Change(Action<int> change, int step)
    {
        change(step);
        Save();
    }

    /// <summary>
    /// The single path for a changed setting: Changed runs first, then the file is written, and the
    /// labels are redrawn last so that they show what the settings hold after both.
    /// </summary>
    private void Save()
    {
        settings.Changed();
        settings.Save(World);
        Refresh();
    }

    private void Refresh()
    {
        for (var i = 0; i < refreshers.Count; i++)
        {
            refreshers[i]();
        }
    }

    // Lays the rows out again when the window or the text size changes: two columns where they
    // fit, one otherwise; each row as tall as its wrapped name needs at the player's text size.
    private void FitToScreen()
    {
        // Called each frame, so it returns early unless something moved. The text scale is a float
        // and is compared with a small tolerance.
        var screen = World.Screen;
        var textScale = World.Ui.TextScale;
        if (screen.Width == laidOutWidth && screen.Height == laidOutHeight && MathF.Abs(textScale - laidOutTextScale) < 0.001f)
        {
            return;
        }

        laidOutWidth = screen.Width;
        laidOutHeight = screen.Height;
        laidOutTextScale = textScale;

        // Held by the height on a window narrower than 16:9, so the text keeps its size; scaled
        // like the rest of the UI on a wider one, so the room kept for a banner ad stays enough.
        canvas.MatchWidthOrHeight = (long)screen.Width * 1080 < (long)screen.Height * 1920 ? 1f : 0.5f;
        // Two columns need a width of 1500: each is then (1500 - 60) / 2 = 720 wide with a gutter
        // of 60. Below that a single column of at most 1000 is centred, so a width of 1200 leaves
        // 100 on the left.
        var width = Math.Abs(list.SceneObject.GetComponent<RectTransform>()!.Size.X) - 20f;
        var twoColumns = width >= 1500f;
        var column = twoColumns ? (width - 60f) / 2f : Math.Min(width, 1000f);
        var left = twoColumns ? 0f : Math.Max(0f, (width - column) / 2f);
        // Column returns the y below its last row. Side by side, the taller column sets the scroll
        // height; stacked, the keys start 30 under the general rows and their end is the total.
        var end = Column(general, left, 0f, column, textScale, isKeys: false);
        end = twoColumns
            ? Math.Max(end, Column(keys, left + column + 60f, 0f, column, textScale, isKeys: true))
            : Column(keys, left, end + 30f, column, textScale, isKeys: true);
        list.ContentHeight = end + 20f;
    }

    /// <summary>
    /// Places the rows from y downwards and returns where the next would start. Rows with a Name
    /// must carry the parts for their kind: Value and More for keys, and Less as well for general
    /// rows.
    /// </summary>
    private float Column(List<ListRow> rows, float x, float y, float width, float textScale, bool isKeys)
    {
        var lineHeight = FontSize * textScale * TextMetrics.LineSpacing;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Name is null)
            {
                // A button of its own.
                var h = Math.Max(MinRowHeight, (lineHeight * 1.1f) + 14f);
                // At most 420 wide and centred in the column. The offset of 10 and the advance of
                // h + 20 leave 10 free above and below the button.
                Place(r.Node, x + ((width - Math.Min(width, 420f)) / 2f), y + 10f, Math.Min(width, 420f), h);
                y += h + 20f;
                continue;
            }

            // The name gets what the controls and gaps leave: 240 + 170 + 24 = 434 go to a key row
            // and 128 + 190 + 36 = 354 to a general one, so a column of 720 leaves 286 or 366.
            // Below the floor of 120 the controls run past the column's edge. The gaps counted
            // here must match those placed below.
            var controls = isKeys ? KeyValueWidth + ChangeWidth + (2 * Gap) : (2 * StepWidth) + ValueWidth + (3 * Gap);
            var nameWidth = Math.Max(120f, width - controls);
            var valueWidth = isKeys ? KeyValueWidth : ValueWidth;
            // The taller of the wrapped name and the wrapped longest value decides the height, so
            // neither spills into the next row.
            var lines = Math.Max(Lines(r.Name.Text, nameWidth, textScale), Lines(r.LongestValue, valueWidth, textScale));
            var height = Math.Max(MinRowHeight, (lines * lineHeight) + 14f);
            Place(r.Node, x, y, width, height);
            Place(r.Name.SceneObject.GetComponent<RectTransform>()!, 0f, 0f, nameWidth, height);
            var cx = nameWidth + Gap;
            // Buttons grow with the text but not with the number of lines, and stay at least 8
            // shorter than the row, so buttons in neighbouring rows do not touch.
            var buttonHeight = Math.Min(height - 8f, Math.Max(MinRowHeight - 8f, lineHeight + 12f));
            if (isKeys)
            {
                Place(r.Value!.SceneObject.GetComponent<RectTransform>()!, cx, 0f, KeyValueWidth, height);
                Place(r.More!.SceneObject.GetComponent<RectTransform>()!, cx + KeyValueWidth + Gap, (height - buttonHeight) / 2f, ChangeWidth, buttonHeight);
            }
            else
            {
                Place(r.Less!.SceneObject.GetComponent<RectTransform>()!, cx, (height - buttonHeight) / 2f, StepWidth, buttonHeight);
                Place(r.Value!.SceneObject.GetComponent<RectTransform>()!, cx + StepWidth + Gap, 0f, ValueWidth, height);
                Place(r.More!.SceneObject.GetComponent<RectTransform>()!, cx + StepWidth + ValueWidth + (2 * Gap), (height - buttonHeight) / 2f, StepWidth, buttonHeight);
            }

            y += height;
        }

        return y;
    }

    /// <summary>
    /// Counts the lines after wrapping at the given width, with the same scaled font size that
    /// Column uses for its line height. Empty text still counts as one line.
    /// </summary>
    private int Lines(string text, float width, float textScale)
    {
        measure.Update(text, World.Ui.TextMetrics, FontSize * textScale, width);
        return Math.Max(1, measure.LineCount);
    }

    // Top-left placement in the parent, y down from its top.
    private static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        // With both anchors and the pivot on one corner, SizeDelta is the plain size and the
        // position is measured from that corner. The sign of y is turned because the UI's own axis
        // points up.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// Walks up from the parent itself, so a canvas on the parent wins over those further up. With
    /// none on the way the order is 0.
    /// </summary>
    private static int SortOrderOf(SceneObject parent)
    {
        for (var o = parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c)
            {
                return c.SortOrder;
            }
        }

        return 0;
    }

    /// <summary>One row of the list: its node, and the parts laid out in it (a lone button has none).</summary>
    private sealed record ListRow(RectTransform Node, TextLabel? Name, TextLabel? Value, Button? Less, Button? More, string LongestValue);

    /// <summary>
    /// Stops at 30 and 240 instead of wrapping. A cap not in the list counts as 60, so from 100 a
    /// step up gives 75 and a step down gives 30.
    /// </summary>
    private static int NextCap(int cap, int step)
    {
        int[] caps = [30, 60, 75, 120, 144, 165, 240];
        var i = Array.IndexOf(caps, cap);
        if (i < 0)
        {
            i = 1;
        }

        return caps[Math.Clamp(i + step, 0, caps.Length - 1)];
    }

    /// <summary>Auto first, then the fixed shares; a share between two steps moves to the nearer one that way.</summary>
    internal static float NextScale(float scale, int step)
    {
        float[] scales = [PlayerSettings.AutoRenderScale, 0.25f, 0.5f, 0.75f, 1f];
        var i = Array.IndexOf(scales, scale);
        if (i < 0)
        {
            // A share from an edited file: the first step lands on the fixed share past it.
            i = 1;
            // Finds the first fixed share not below the given one, stopping at the last. For 0.6
            // that is 0.75, so a step up gives 0.75 and a step down 0.5.
            while (i < scales.Length - 1 && scales[i] < scale)
            {
                i++;
            }

            // A step down is held at index 1, so a share under 0.25 goes to 0.25 rather than
            // dropping into Auto.
            return scales[step > 0 ? i : i - 1 < 1 ? 1 : i - 1];
        }

        return scales[Math.Clamp(i + step, 0, scales.Length - 1)];
    }

    /// <summary>
    /// Anything without an arm of its own is captioned "Pause", so a new action needs one to be
    /// told apart in the list.
    /// </summary>
    private static string KeyCaption(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => "Walk forward",
        PlayerAction.MoveBack => "Walk back",
        PlayerAction.MoveLeft => "Step left",
        PlayerAction.MoveRight => "Step right",
        PlayerAction.Sprint => "Sprint",
        PlayerAction.Interact => "Interact",
        PlayerAction.Next => "Next line",
        PlayerAction.Torch => "Torch",
        PlayerAction.Objective => "Show the objective",
        _ => "Pause",
    };
}
