using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>Root of a UI tree, laid out against a reference resolution and scaled to the screen.</summary>
public sealed class Canvas : Component
{
    private static readonly Vector2 DefaultReference = new(1920f, 1080f);
    private Vector2 referenceResolution = DefaultReference;
    private float match = 0.5f;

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
            return MathF.Pow(2f, logW + ((logH - logW) * match));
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
