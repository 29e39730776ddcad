namespace HouseEscape.Engine.Hosting;

/// <summary>Something that plays the game through its inputs (the autoplay bot); hosts call it before each frame.</summary>
public interface IFrameDriver
{
    /// <summary>Sets this frame's input on <paramref name="world"/>.</summary>
    void BeforeFrame(World world);

    /// <summary>True once the driver has nothing more to do; hosts then quit cleanly.</summary>
    bool IsFinished { get; }
}
