namespace HouseEscape.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Digits only, with an optional leading minus sign.</summary>
    IntegerNumber,
}
