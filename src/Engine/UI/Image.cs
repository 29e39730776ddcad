namespace HouseEscape.Engine.UI;

/// <summary>A coloured rectangle or picture; a filled image draws only its fill amount.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.Simple;

    /// <summary>Clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in UI units, for panels and buttons.</summary>
    public float CornerRadius { get; set; }
}
