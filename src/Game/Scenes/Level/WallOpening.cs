namespace HouseEscape.Game.Scenes.Level;

/// <summary>A gap in a wall between Start and End along it, from Bottom to Top; windows get glass.</summary>
public readonly record struct WallOpening(float Start, float End, float Bottom, float Top, bool IsWindow)
{
    public static WallOpening Door(float center, float width) =>
        new(center - (width / 2f), center + (width / 2f), 0f, HouseBuilder.DoorHeight, false);

    public static WallOpening Window(float center, float width) =>
        new(center - (width / 2f), center + (width / 2f), HouseBuilder.SillHeight, HouseBuilder.WindowTop, true);
}
