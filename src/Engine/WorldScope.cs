namespace HouseEscape.Engine;

/// <summary>
/// The span in which a world is the current one on this thread; disposing it puts back the world
/// that was current before. A struct, so entering every frame allocates nothing.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? previous;

    internal WorldScope(World? previous)
    {
        this.previous = previous;
    }

    public void Dispose() => World.Restore(previous);
}
