namespace HouseEscape.Game.Player;

/// <summary>What a step lands on, as far as its sound goes.</summary>
public enum FootSurface
{
    Wood,
    Tiles,
    Carpet,
    Grass,
}
