/*
 * Checks that an exception in one component's callback is logged and does not stop the frame for
 * its neighbours. A Thrower sits between two Probes and throws in the callback named by the test
 * case, while the Probes count their frames.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Tests.Core;

public class FailSoftTests
{
    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("first frame")]
    [InlineData("frame")]
    [InlineData("routine")]
    [InlineData("delayed")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void AThrowingCallbackIsLoggedWithObjectAndTypeAndTheFrameGoesOn(string where)
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Probe before = null!, after = null!;
        Thrower thrower = null!;
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            before = scene.CreateObject("before").AddComponent<Probe>();
            thrower = scene.CreateObject("Haunted Radio").AddComponent<Thrower>();
            // This is set after AddComponent, so the "created" case relies on created callbacks
            // waiting until the build delegate has returned.
            thrower.ThrowIn = where;
            after = scene.CreateObject("after").AddComponent<Probe>();
            (before.Label, after.Label, before.Calls, after.Calls) = ("before", "after", calls, calls);
        });
        host.RunFrames(10);
        // Destroying the object brings on the "disabled" and "destroyed" cases; the two frames
        // after it complete 10 + 2 = 12.
        host.World.Destroy(thrower.SceneObject);
        host.RunFrames(2);

        var errors = host.Lines(LogLevel.Error).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Contains("Haunted Radio", e, StringComparison.Ordinal);
            Assert.Contains(nameof(Thrower), e, StringComparison.Ordinal);
            Assert.Contains($"thrown in {where}", e, StringComparison.Ordinal);
        });
        Assert.Equal(12, before.Frames);
        Assert.Equal(12, after.Frames);
        // The "frame" callback can throw again on each frame, so that case may log several errors.
        if (where != "frame")
        {
            Assert.Single(errors);
        }
    }
}
