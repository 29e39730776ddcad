using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

/// <summary>A host with a 1920x1080 screen so UI units are pixels, and helpers to place rects and move the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host.World.Screen.Width = width;
        Host.World.Screen.Height = height;
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    /// <summary>Builds a scene with one canvas (reference 1920x1080) and lets the caller fill it.</summary>
    public Canvas BuildCanvas(Action<Scene, SceneObject> fill, int sortOrder = 0)
    {
        Canvas? canvas = null;
        World.Scenes.BuildAdditive("ui", scene =>
        {
            var root = scene.CreateObject("Canvas");
            canvas = root.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            fill(scene, root);
        });
        return canvas!;
    }

    /// <summary>An object with a rect at the canvas's bottom-left corner: pixel position and size.</summary>
    public static SceneObject Rect(Scene scene, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public static Button ButtonRect(Scene scene, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Rect(scene, parent, name, x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>Moves the pointer and runs one frame.</summary>
    public void Pointer(float x, float y, bool held)
    {
        World.Input.SetPointer(new Vector2(x, y), held);
        Host.RunFrame();
    }

    /// <summary>Press and release at one point over two frames.</summary>
    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public void Dispose() => Host.Dispose();
}
