namespace HouseEscape.Desktop.Rendering;

/// <summary>Something the host draws over the game's UI at full window size (an ad, a debug read-out).</summary>
internal interface IScreenOverlay
{
    /// <summary>Draws in window pixels, top-left origin; called between BeginDrawing and EndDrawing.</summary>
    void Draw(int width, int height);
}
