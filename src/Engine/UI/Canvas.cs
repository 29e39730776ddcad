using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>Root of a UI tree, laid out against a reference resolution and scaled to the screen.</summary>
public sealed class Canvas : Component
{
    private static readonly Vector2 DefaultReference = new(1920f, 1080f);
    private Vector2 referenceResolution = DefaultReference;
    private float match = 0.5f;
    private Vector2 minimumSize;

    /// <summary>Layout size the UI was designed for; a non-positive or non-finite value falls back to 1920x1080.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = IsUsable(value.X) && IsUsable(value.Y) ? value : DefaultReference;
    }

    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The least room the layout needs, in UI units: on a window too narrow (or too low) for it
    /// the canvas scales down further, so a layout made for a wide screen keeps to a narrow one.
    /// Zero (the default) asks for nothing.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => minimumSize;
        set => minimumSize = new Vector2(float.IsFinite(value.X) ? Math.Max(0f, value.X) : 0f, float.IsFinite(value.Y) ? Math.Max(0f, value.Y) : 0f);
    }

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize();
            var logW = MathF.Log2(screen.X / referenceResolution.X);
            var logH = MathF.Log2(screen.Y / referenceResolution.Y);
            var scale = MathF.Pow(2f, logW + ((logH - logW) * match));
            if (minimumSize.X > 0f)
            {
                scale = Math.Min(scale, screen.X / minimumSize.X);
            }

            if (minimumSize.Y > 0f)
            {
                scale = Math.Min(scale, screen.Y / minimumSize.Y);
            }

            return scale;
        }
    }

    /// <summary>The canvas rectangle in UI units: the whole screen, origin bottom-left.</summary>
    public Vector2 Size => ScreenSize() / ScaleFactor;

    internal long CreationOrder => Sequence;

    protected override void OnCreated() => World.Ui.AddCanvas(this);

    protected override void OnDestroyed() => World.Ui.RemoveCanvas(this);

    private Vector2 ScreenSize()
    {
        // A minimised window can report 0; keep the maths finite.
        var screen = World.Screen;
        return new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
    }

    private static bool IsUsable(float v) => float.IsFinite(v) && v > 0f;
}
