namespace HouseEscape.Engine.Audio;

/// <summary>Keeps the playing sources' clocks and hands them to the backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World world;

    internal AudioSystem(World world, IAudioBackend backend)
    {
        this.world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public int PlayingCount => 0;

    internal void Update()
    {
        _ = world;
        Backend.Update();
    }

    public void Dispose() => Backend.Dispose();
}
