using HouseEscape.Engine.Journal;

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

    /// <summary>Sees every frame's outside inputs just before the step (the session journal), when set.</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>True once the driver has nothing more to do; hosts then quit cleanly.</summary>
    public bool DriverFinished => Driver?.IsFinished == true;

    /// <summary>One frame, in the order above.</summary>
    public void RunFrame()
    {
        // The whole frame, drawing too, is this world's; a struct scope, so nothing is allocated.
        using var scope = World.Enter();
        var delta = TakeFrameTime();
        if (SkipStep)
        {
            return;
        }

        ReadInput();
        Driver?.BeforeFrame(World);
        Recorder?.BeforeStep(World, delta);
        World.Step(delta);
        Recorder?.AfterStep(World);
        AfterStep(delta);
        Draw();
        Pace();
    }

    /// <summary>Moves or reads the host's clock; returns the frame's real seconds.</summary>
    protected abstract float TakeFrameTime();

    /// <summary>True when the clock had no frame to give (a replay at its end): the frame is not run.</summary>
    protected virtual bool SkipStep => false;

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
