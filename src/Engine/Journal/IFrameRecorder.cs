namespace HouseEscape.Engine.Journal;

/// <summary>Sees each frame's outside inputs just before the world steps, and the world just after.</summary>
public interface IFrameRecorder
{
    void BeforeStep(World world, float delta);

    void AfterStep(World world);
}
