using System.Globalization;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Settings;

/// <summary>
/// The brightness screen: a symbol as dark as the house's deepest shadows on black, and the
/// brightness setting beside it, to be set where the symbol is just visible. Shown on first start
/// and from the settings screen.
/// </summary>
public sealed class BrightnessCalibration : Component
{
    public const string ObjectName = "BrightnessCalibration";

    public const string Instruction = "Adjust the brightness until the symbol is barely visible.";

    /// <summary>Shade of the symbol at brightness 1: about the darkest detail the level draws.</summary>
    public const float SymbolShade = 0.035f;

    public const float Step = 0.05f;

    private const int SymbolSize = 256;

    private static readonly Lazy<Picture> Symbol = new(PaintSymbol);

    private PlayerSettings settings = null!;
    private Image symbol = null!;
    private TextLabel value = null!;
    private Action? onClose;
    private Canvas canvas = null!;

    /// <summary>
    /// Builds the screen, hidden, filling <paramref name="parent"/>; <paramref name="onClose"/> runs
    /// when the player is done with it.
    /// </summary>
    public static BrightnessCalibration Build(SceneObject parent, Action? onClose = null)
    {
        var root = UiBuilder.Panel(parent, ObjectName, UiLayout.Fill(), new Color(0f, 0f, 0f, 1f)).SceneObject;
        // A canvas of its own that keeps its 1920x1080 layout whole on any window's shape.
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrderOf(parent);
        var screen = root.AddComponent<BrightnessCalibration>();
        screen.canvas = canvas;
        screen.settings = PlayerSettings.Of(parent.Scene.World);
        screen.onClose = onClose;
        UiBuilder.Label(root, "Title", "Brightness", UiLayout.Center(0, 400, 1200, 110), 64f, color: UiBuilder.TextColor);
        screen.symbol = UiBuilder.Panel(root, "Symbol", UiLayout.Center(0, 90, 380, 380), Color.White);
        screen.symbol.Picture = Symbol.Value;
        UiBuilder.Label(root, "Instruction", Instruction, UiLayout.Center(0, -160, 1500, 70), 38f);
        UiBuilder.Button(root, "Darker", "-", UiLayout.Center(-230, -250, 110, 90), () => screen.Change(-1), fontSize: 50f);
        screen.value = UiBuilder.Label(root, "Value", "", UiLayout.Center(0, -250, 300, 90), 44f);
        UiBuilder.Button(root, "Brighter", "+", UiLayout.Center(230, -250, 110, 90), () => screen.Change(1), fontSize: 50f);
        // Above a banner ad along the bottom edge.
        UiBuilder.Button(root, "CalibrationDone", "Done", UiLayout.Center(0, -360, 360, 100), screen.Done, InputAction.Confirm, 42f);
        root.SetActive(false);
        return screen;
    }

    /// <summary>What the 3D makes of <paramref name="shade"/> at <paramref name="brightness"/>: the renderer lifts or darkens the whole picture by it.</summary>
    public static float Shown(float shade, float brightness) => Math.Clamp(shade * brightness, 0f, 1f);

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        Fit();
        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Keeps the brightness and marks the screen as seen, so first start does not bring it back.</summary>
    public void Done()
    {
        settings.BrightnessCalibrated = true;
        settings.Changed();
        settings.Save(World);
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }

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

    // Held by the width on a window narrower than 16:9, by the height otherwise.
    private void Fit()
    {
        var screen = World.Screen;
        canvas.MatchWidthOrHeight = (long)screen.Width * 1080 < (long)screen.Height * 1920 ? 0f : 1f;
    }

    protected override void OnFrame()
    {
        Fit();
        // Under the settings screen the pause key leaves this screen first.
        if (World.Input.WasPressed(InputAction.Pause))
        {
            Done();
        }
    }

    private void Change(int step)
    {
        settings.Brightness = MathF.Round((settings.Brightness + (step * Step)) / Step) * Step;
        settings.Changed();
        settings.Save(World);
        Refresh();
    }

    private void Refresh()
    {
        var shade = Shown(SymbolShade, settings.Brightness);
        symbol.Color = new Color(shade, shade, shade, 1f);
        value.Text = settings.Brightness.ToString("0%", CultureInfo.InvariantCulture);
    }

    // A keyhole in a ring: white on clear, tinted to its shade when drawn.
    private static Picture PaintSymbol()
    {
        var p = new PicturePainter(SymbolSize, SymbolSize);
        p.Clear(255, 255, 255, 0);
        const float c = SymbolSize / 2f;
        p.Ring(c, c, 104f, 122f, 255, 255, 255);
        p.FillCircle(c, c - 30f, 34f, 255, 255, 255);
        p.FillPolygon([c - 16f, c - 10f, c + 16f, c - 10f, c + 34f, c + 76f, c - 34f, c + 76f], 255, 255, 255);
        return p.ToPicture("BrightnessSymbol");
    }
}
