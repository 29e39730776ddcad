namespace HouseEscape.Engine.UI;

public enum ImageFill
{
    /// <summary>The whole image is drawn.</summary>
    Simple,

    /// <summary>Drawn from the left up to the fill amount (a progress bar).</summary>
    Horizontal,
}
