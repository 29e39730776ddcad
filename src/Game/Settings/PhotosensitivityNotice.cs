using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Settings;

/// <summary>
/// The photosensitivity notice, shown over a front-end screen until the player has read it once;
/// it offers the reduce-flashing option on the spot.
/// </summary>
public static class PhotosensitivityNotice
{
    public const string ObjectName = "PhotosensitivityNotice";

    public const string Text =
        "This game has flickering lights and sudden scares. A very small share of people may have " +
        "seizures when they see flashing lights. If you or anyone in your family has epilepsy, " +
        "ask a doctor before you play, and stop at once if you feel unwell.";

    private static UiLayout Across(float y, float height) =>
        new(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(0f, y), new(-120f, height));

    /// <summary>
    /// Builds the notice on <paramref name="canvas"/>; null when it has been read already.
    /// <paramref name="onRead"/> runs once the player has dismissed it.
    /// </summary>
    public static SceneObject? Build(SceneObject canvas, Action? onRead = null)
    {
        var settings = PlayerSettings.Of(canvas.Scene.World);
        if (settings.NoticeSeen)
        {
            return null;
        }

        var root = UiBuilder.Panel(canvas, ObjectName, UiLayout.Fill(), new Color(0f, 0f, 0f, 1f)).SceneObject;
        // Across the window less a margin, so a narrow window keeps the text on screen.
        UiBuilder.Label(root, "Title", "Photosensitivity warning", Across(300, 120), 72f, color: UiBuilder.AccentColor);
        UiBuilder.Label(root, "Body", Text, Across(90, 300), 40f);
        var toggle = UiBuilder.Button(root, "ReduceFlashingButton", "", UiLayout.Center(0, -140, 620, 100), null, fontSize: 38f);
        var caption = UiBuilder.Label(toggle.SceneObject, "Caption", "", UiLayout.Fill(), 38f);
        void Show() => caption.Text = settings.ReduceFlashing ? "Reduce flashing: On" : "Reduce flashing: Off";
        Show();
        toggle.OnClick.SceneListeners.Add(() =>
        {
            settings.ReduceFlashing = !settings.ReduceFlashing;
            settings.Changed();
            settings.Save(canvas.Scene.World);
            Show();
        });
        UiBuilder.Button(root, "NoticeOkButton", "I understand", UiLayout.Center(0, -280, 460, 110), () =>
        {
            settings.NoticeSeen = true;
            settings.Changed();
            settings.Save(canvas.Scene.World);
            root.SetActive(false);
            onRead?.Invoke();
        }, InputAction.Confirm, 44f);
        UiBuilder.Label(root, "Later", "You can change this at any time in Settings.", UiLayout.Center(0, -400, 1200, 60), 30f);
        return root;
    }
}
