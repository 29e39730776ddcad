namespace HouseEscape.Engine.Hosting;

/// <summary>
/// The frame every host runs, in one order: the clock, the input, the driver, the world's step,
/// the drawing, the pacing. A host fills in its own clock and whatever of the rest it has (a
/// headless host has no input device, no drawing and no pacing).
/// </summary>
public abstract class FrameHost
{
    protected FrameHost(World world) => World = world;

    public World World { get; }

    /// <summary>Plays the game through its inputs before every frame, when set.</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>True once the driver has nothing more to do; hosts then quit cleanly.</summary>
    public bool DriverFinished => Driver?.IsFinished == true;

    /// <summary>One frame, in the order above.</summary>
    public void RunFrame()
    {
        // The whole frame, drawing too, is this world's; a struct scope, so nothing is allocated.
        using var scope = World.Enter();
        var delta = TakeFrameTime();
        ReadInput();
        Driver?.BeforeFrame(World);
        World.Step(delta);
        AfterStep(delta);
        Draw();
        Pace();
    }

    /// <summary>Moves or reads the host's clock; returns the frame's real seconds.</summary>
    protected abstract float TakeFrameTime();

    /// <summary>Puts this frame's device input into the world.</summary>
    protected virtual void ReadInput()
    {
    }

    /// <summary>Work the host does on the stepped world before drawing it.</summary>
    protected virtual void AfterStep(float delta)
    {
    }

    protected virtual void Draw()
    {
    }

    /// <summary>Waits until the next frame is due.</summary>
    protected virtual void Pace()
    {
    }
}
