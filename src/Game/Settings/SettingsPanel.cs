/*
 * Builds the settings screen and edits the world's shared PlayerSettings through it. Build creates
 * everything hidden and fills the fields the other methods rely on, so it has to come before Open.
 * Rows never store a value: each adds a closure to refreshers that rereads the settings, and
 * Refresh runs them all. Edits from rows and keys end in Save, which clamps, writes the file and
 * redraws. Rebinding runs through waitingFor: a Change button sets it, OnFrame watches for a key
 * name, and TakeKey binds it.
 */
using System.Globalization;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Settings;

/// <summary>
/// The settings screen: controls, video, audio and comfort on the left, the keys on the right.
/// Each change is saved at once; Back (or the pause key) closes it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string ObjectName = "SettingsPanel";

    /// <summary>
    /// Both the spacing of the rows and the height of their labels, so raising it pushes the last
    /// row towards the bottom edge.
    /// </summary>
    private const float RowHeight = 50f;
    private const float FontSize = 30f;

    private static readonly Color ConflictColor = new(1f, 0.45f, 0.35f);

    private readonly List<Action> refreshers = new();
    private PlayerSettings settings = null!;
    private Canvas canvas = null!;
    private BrightnessCalibration calibration = null!;
    /// <summary>
    /// Null when no rebinding is in progress. Close reads it to decide between cancelling and
    /// closing.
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
        // A canvas of its own, scaled so the two columns fit a narrow window as well as a wide one.
        var canvas = root.AddComponent<Canvas>();
        // Takes the order of the canvas it is placed under, so this nested canvas sorts level with
        // its host.
        canvas.SortOrder = SortOrderOf(parent);
        var panel = root.AddComponent<SettingsPanel>();
        panel.canvas = canvas;
        panel.onClose = onClose;
        panel.settings = PlayerSettings.Of(parent.Scene.World);
        UiBuilder.Label(root, "Title", "Settings", UiLayout.At(0.5f, 1f, 0, -50, 800, 90), 64f);
        UiBuilder.Button(root, "BackButton", "Back", UiLayout.At(1f, 1f, -60, -50, 220, 80), panel.Close, InputAction.Pause, 34f);
        panel.BuildGeneral(root);
        panel.BuildKeys(root);
        // Refresh is the close callback, so the Brightness row shows what was set on the
        // calibration screen.
        panel.calibration = BrightnessCalibration.Build(root, panel.Refresh);
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Drops any rebinding and calibration screen left from last time, then rereads the values,
    /// which may have changed while the panel was hidden.
    /// </summary>
    public void Open()
    {
        waitingFor = null;
        FitToScreen();
        calibration.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>The brightness screen, laid over this one.</summary>
    public BrightnessCalibration Calibration => calibration;

    public void Close()
    {
        if (waitingFor is not null)
        {
            // The pause key first cancels a rebinding in progress.
            waitingFor = null;
            Refresh();
            return;
        }

        // Writes the file without calling Changed, so Version does not move just because the
        // screen closes.
        settings.Save(World);
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }

    /// <summary>Binds the action waiting for a key to <paramref name="keyName"/>.</summary>
    public void TakeKey(string keyName)
    {
        if (waitingFor is not { } action)
        {
            return;
        }

        // Cleared before Save, whose redraw would otherwise still show "press a key..." on this
        // row. Bind ignores a blank name, which leaves the old key in place.
        waitingFor = null;
        settings.Bind(action, keyName);
        Save();
    }

    protected override void OnFrame()
    {
        FitToScreen();
        // The key bound to Pause is never captured here; as the Back button's hotkey, Pause
        // cancels the rebinding through Close.
        if (waitingFor is not null && World.Input.LastKeyName is { Length: > 0 } name && name != settings.Keys[PlayerAction.Pause])
        {
            TakeKey(name);
        }
    }

    private void BuildGeneral(SceneObject root)
    {
        // The order of the calls below is the order on screen, since each one takes the next row
        // number.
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
        // Steps round the modes in a circle, assuming three values numbered 0 to 2. Adding 3 keeps
        // a step down from 0 positive: (0 - 1 + 3) % 3 = 2.
        Row(root, row++, "Window", () => settings.WindowMode switch
        {
            WindowMode.Borderless => "Borderless",
            WindowMode.Fullscreen => "Full screen",
            _ => "Windowed",
        }, step => settings.WindowMode = (WindowMode)(((int)settings.WindowMode + step + 3) % 3));
        Slider(root, row++, "3D resolution", () => settings.RenderScale, v => settings.RenderScale = v, 0.25f, "0%");
        Toggle(root, row++, "Vertical sync", () => settings.VSync, v => settings.VSync = v);
        Row(root, row++, "Frame cap", () => settings.FrameCap.ToString(CultureInfo.InvariantCulture), step => settings.FrameCap = NextCap(settings.FrameCap, step));
        Slider(root, row++, "Text size", () => settings.TextSize, v => settings.TextSize = v, 0.25f, "0%");
        Toggle(root, row++, "Reduce flashing", () => settings.ReduceFlashing, v => settings.ReduceFlashing = v);
        Toggle(root, row++, "Keep the objective on screen", () => settings.ShowObjective, v => settings.ShowObjective = v);
    }

    private void BuildKeys(SceneObject root)
    {
        var row = 0;
        // A new PlayerAction gets a row here by itself, but it also needs a default in ResetKeys:
        // the lookup in Keys throws for an action with no entry.
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var a = action;
            var y = RowY(row++);
            UiBuilder.Label(root, "Key" + a, KeyCaption(a), UiLayout.At(0.5f, 1f, 250, y, 420, RowHeight), FontSize, TextAlignment.Left);
            var value = UiBuilder.Label(root, "KeyValue" + a, "", UiLayout.At(0.5f, 1f, 560, y, 240, RowHeight), FontSize);
            UiBuilder.Button(root, "Rebind" + a, "Change", UiLayout.At(0.5f, 1f, 790, y, 170, RowHeight - 8), () =>
            {
                waitingFor = a;
                Refresh();
            }, fontSize: 26f);
            refreshers.Add(() =>
            {
                // Each row checks itself, so when two actions share "E" both are marked. The
                // colour stays even while the row is waiting for a key.
                var conflict = settings.HasConflict(a);
                value.Text = waitingFor == a ? "press a key..." : settings.Keys[a] + (conflict ? " (twice!)" : "");
                value.Color = conflict ? ConflictColor : UiBuilder.TextColor;
            });
        }

        // With ten actions row is 10 here, which puts this button at RowY(11) = -700 and the next
        // at RowY(13) = -800.
        UiBuilder.Button(root, "ResetKeys", "Reset keys", UiLayout.At(0.5f, 1f, 560, RowY(row + 1), 300, RowHeight), () =>
        {
            settings.ResetKeys();
            Save();
        }, fontSize: 28f);
        UiBuilder.Button(root, "CalibrateBrightness", "Calibrate brightness", UiLayout.At(0.5f, 1f, 560, RowY(row + 3), 420, RowHeight), () =>
        {
            // This panel stays active under the calibration screen, so a pending rebinding would
            // go on taking keys there.
            waitingFor = null;
            calibration.Open();
        }, fontSize: 28f);
    }

    /// <summary>
    /// Snaps to a multiple of the step, which also stops float error building up. Field of view 67
    /// stepped up by 5 gives 72 / 5 = 14.4, rounded to 14, so 70. Limits are not checked here:
    /// stepping up from 100 sets 105, and the clamp in Save brings it back to 100.
    /// </summary>
    private void Slider(SceneObject root, int row, string name, Func<float> get, Action<float> set, float step, string format) =>
        Row(root, row, name, () => get().ToString(format, CultureInfo.InvariantCulture), s => set(MathF.Round((get() + (s * step)) / step) * step));

    private void Toggle(SceneObject root, int row, string name, Func<bool> get, Action<bool> set) =>
        Row(root, row, name, () => get() ? "On" : "Off", _ => set(!get()));

    /// <summary>A named value with a step down and a step up.</summary>
    private void Row(SceneObject root, int row, string name, Func<string> show, Action<int> change)
    {
        var y = RowY(row);
        UiBuilder.Label(root, "Name " + name, name, UiLayout.At(0.5f, 1f, -600, y, 520, RowHeight), FontSize, TextAlignment.Left);
        var value = UiBuilder.Label(root, "Value " + name, "", UiLayout.At(0.5f, 1f, -200, y, 200, RowHeight), FontSize);
        UiBuilder.Button(root, "Less " + name, "<", UiLayout.At(0.5f, 1f, -340, y, 64, RowHeight - 8), () => Change(change, -1), fontSize: 30f);
        UiBuilder.Button(root, "More " + name, ">", UiLayout.At(0.5f, 1f, -60, y, 64, RowHeight - 8), () => Change(change, 1), fontSize: 30f);
        // The value label is created empty and gets its first text from the Refresh in Open.
        refreshers.Add(() => value.Text = show());
    }

    private void Change(Action<int> change, int step)
    {
        change(step);
        Save();
    }

    /// <summary>
    /// Changed comes first so that neither the file nor the labels get a value out of range. If the
    /// write fails, the new value still holds in memory.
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

    /// <summary>
    /// Distance from the top of the screen down to the row's top edge. The last general row, 15,
    /// starts at -900 and ends at -950 of 1080.
    /// </summary>
    private static float RowY(int row) => -150f - (row * RowHeight);

    // The whole layout (1920x1080 units) stays on screen: held by the width on a window narrower
    // than 16:9, by the height otherwise. The last row stays above a banner ad along the bottom.
    private void FitToScreen()
    {
        var screen = World.Screen;
        // Compares width / height with 1920 / 1080 by cross-multiplying, in long to avoid
        // overflow. At 1280x1024, 1382400 < 1966080 gives 0, match by width; exactly 16:9 gives 1,
        // match by height.
        canvas.MatchWidthOrHeight = (long)screen.Width * 1080 < (long)screen.Height * 1920 ? 0f : 1f;
    }

    private static int SortOrderOf(SceneObject parent)
    {
        // Starts at the parent itself, so a parent that is a canvas counts; with none up to the
        // root the order is 0.
        for (var o = parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c)
            {
                return c.SortOrder;
            }
        }

        return 0;
    }

    private static int NextCap(int cap, int step)
    {
        // Must stay ascending, with 60 at index 1 for the fallback below.
        int[] caps = [30, 60, 75, 120, 144, 165, 240];
        var i = Array.IndexOf(caps, cap);
        // A cap from the settings file may be off the list. 100, for example, is treated as 60, so
        // a step goes to 75 or 30.
        if (i < 0)
        {
            i = 1;
        }

        // Stops at the ends instead of going round: a step up from 240 stays at 240.
        return caps[Math.Clamp(i + step, 0, caps.Length - 1)];
    }

    /// <summary>
    /// The last arm serves Pause, and would also caption any action added without an arm of its
    /// own.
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
