/*
 * Creates canvases, panels, labels and buttons as scene objects with their components already set.
 * Panel and Label both go through Node, which creates the child and applies its layout with Rect;
 * Button is a Panel with a Button component and, usually, a Label inside. Most helpers return the
 * component rather than the object, so callers nest further elements through its SceneObject.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes.Ui;

/// <summary>Small helpers that build the game's UI objects in scene builders.</summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(0.05f, 0.05f, 0.08f, 0.85f);
    public static readonly Color ButtonColor = new(0.22f, 0.18f, 0.16f, 0.92f);
    public static readonly Color TextColor = new(0.93f, 0.9f, 0.84f);
    public static readonly Color AccentColor = new(0.85f, 0.2f, 0.15f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    public static RectTransform Rect(SceneObject obj, UiLayout layout)
    {
        // Reuses a rectangle the object already has, so calling this again moves the element
        // instead of adding a second RectTransform.
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.AnchorMin = layout.AnchorMin;
        rect.AnchorMax = layout.AnchorMax;
        rect.Pivot = layout.Pivot;
        rect.AnchoredPosition = layout.Position;
        rect.SizeDelta = layout.Size;
        return rect;
    }

    public static SceneObject Node(SceneObject parent, string name, UiLayout layout)
    {
        // The child is created in the parent's own scene, so callers need no scene at hand.
        var obj = parent.Scene.CreateObject(name, parent);
        Rect(obj, layout);
        return obj;
    }

    public static Image Panel(SceneObject parent, string name, UiLayout layout, Color color, float cornerRadius = 0f)
    {
        var obj = Node(parent, name, layout);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, UiLayout layout, float fontSize, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var obj = Node(parent, name, layout);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        // A null colour means TextColor, since a Color value cannot be a default argument.
        label.Color = color ?? TextColor;
        return label;
    }

    /// <summary>A button with a background and a caption child; <paramref name="onClick"/> is bound as a scene listener.</summary>
    public static Button Button(SceneObject parent, string name, string caption, UiLayout layout, Action? onClick, InputAction? hotkey = null, float fontSize = 40f)
    {
        var background = Panel(parent, name, layout, ButtonColor, 18f);
        var button = background.SceneObject.AddComponent<Button>();
        button.Hotkey = hotkey;
        if (onClick is not null)
        {
            // Adds to the listeners rather than replacing them. A caller may pass null and add its
            // own later, as the photosensitivity notice does for a handler that needs the finished
            // caption.
            button.OnClick.SceneListeners.Add(onClick);
        }

        // An empty caption makes no label child, which leaves the caller free to add its own and
        // keep hold of it for later text changes.
        if (caption.Length > 0)
        {
            Label(background.SceneObject, "Caption", caption, UiLayout.Fill(), fontSize);
        }

        return button;
    }
}
