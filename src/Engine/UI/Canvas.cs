using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>Root of a UI tree, laid out against a reference resolution and scaled to the screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor => throw new NotImplementedException();
}
