/*
 * Builds basic UI objects in a scene from code, with sizes in 1920x1080 reference units. Rect and
 * FullRect create an object and place it; Panel, Label and Button start from one of those and
 * reach back through its SceneObject to add their visible component to the same object. Everything
 * but a canvas needs a parent, so Canvas normally comes first.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes;

/// <summary>Small helpers the scene builders share for making UI against the 1920x1080 reference.</summary>
public static class UiFactory
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>
    /// Position and size go in as anchored position and size delta only; anchors and pivot keep the
    /// defaults of a new RectTransform.
    /// </summary>
    public static RectTransform Rect(Scene scene, string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform FullRect(Scene scene, string name, SceneObject parent)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>().Stretch();
    }

    public static Image Panel(Scene scene, string name, SceneObject parent, Color color)
    {
        var image = FullRect(scene, name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static TextLabel Label(Scene scene, string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = Rect(scene, name, parent, position, size).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// The size is fixed at 420x110, so callers choose only the position. Without a hotkey, null is
    /// stored on the button.
    /// </summary>
    public static Button Button(Scene scene, string name, SceneObject parent, string caption, Vector2 position, Action onClick, InputAction? hotkey = null)
    {
        var rect = Rect(scene, name, parent, position, new Vector2(420f, 110f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.22f, 0.05f, 0.05f, 0.92f);
        image.CornerRadius = 18f;
        var button = rect.SceneObject.AddComponent<Button>();
        button.Hotkey = hotkey;
        button.OnClick.SceneListeners.Add(onClick);
        // The caption sits on a child that fills the button, so it follows the button's rectangle
        // instead of needing a size of its own.
        var text = FullRect(scene, "Text", rect.SceneObject).SceneObject.AddComponent<TextLabel>();
        text.Text = caption;
        text.FontSize = 54f;
        text.Color = new Color(0.92f, 0.88f, 0.82f);
        return button;
    }
}
