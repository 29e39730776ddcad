/*
 * Checks when colliders report entering a trigger. The fixture places a trigger at the origin and
 * a reporting body away from it, with a TriggerRecorder on both objects. Tests move, hide or
 * disable one of them, run frames so that overlaps are looked at again, and then count the
 * recorded entries. An entry marks the change from apart to overlapping, so staying inside adds
 * nothing.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The trigger spans -1 to 1, so a body at z = -5 is well clear of it, and one at 0.3 overlaps
    /// it.
    /// </summary>
    private static readonly Vector3 Outside = new(0, 0, -5);
    private static readonly Vector3 Inside = new(0, 0, 0.3f);

    private sealed class Fixture : IDisposable
    {
        public Fixture(bool reports = true, Vector3? triggerEuler = null)
        {
            Host = PhysicsScene.Build(s =>
            {
                Trigger = s.AddBox("trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, euler: triggerEuler);
                TriggerSide = Trigger.SceneObject.AddComponent<TriggerRecorder>();
                Body = s.AddBox("player", Outside, new Vector3(0.6f, 1.8f, 0.6f));
                Body.ReportsTriggers = reports;
                BodySide = Body.SceneObject.AddComponent<TriggerRecorder>();
            });
            // A first frame with the two apart sets the starting state, so later entries come from
            // what the test does.
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public BoxCollider Trigger { get; private set; } = null!;

        public BoxCollider Body { get; private set; } = null!;

        public TriggerRecorder TriggerSide { get; private set; } = null!;

        public TriggerRecorder BodySide { get; private set; } = null!;

        /// <summary>
        /// Sets the position directly, with no sweep between the old and new place. Running several
        /// frames would also expose an entry that is repeated on each frame.
        /// </summary>
        public void MoveBody(Vector3 to, int frames = 3)
        {
            Body.Transform.Position = to;
            Host.RunFrames(frames);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AnEntryFiresOnceOnBothSidesAndAgainAfterLeaving()
    {
        using var f = new Fixture();

        f.MoveBody(Inside, frames: 10);
        // Both sides are told, and each receives the other's collider.
        Assert.Equal([f.Body], f.TriggerSide.Entries);
        Assert.Equal([f.Trigger], f.BodySide.Entries);

        f.MoveBody(Inside + new Vector3(0.2f, 0, 0)); // still inside: nothing new
        Assert.Single(f.TriggerSide.Entries);

        // The frames run while outside are what let the overlap end, so that the next move counts
        // as a new entry.
        f.MoveBody(Outside);
        f.MoveBody(Inside);
        Assert.Equal([f.Body, f.Body], f.TriggerSide.Entries);
    }

    [Fact]
    public void ABodyThatDoesNotReportTriggersSetsNothingOff()
    {
        using var f = new Fixture(reports: false);

        f.MoveBody(Inside);
        Assert.Empty(f.TriggerSide.Entries);
        Assert.Empty(f.BodySide.Entries);
    }

    [Fact]
    public void AHiddenTriggerFiresNothingAndShowingItOverTheBodyIsANewEntry()
    {
        using var f = new Fixture();

        f.Trigger.SceneObject.SetActive(false);
        f.MoveBody(Inside);
        Assert.Empty(f.TriggerSide.Entries);

        f.Trigger.SceneObject.SetActive(true);
        f.Host.RunFrames(3);
        Assert.Single(f.TriggerSide.Entries);

        // Hiding ends the overlap: shown again while the body stays inside, it fires again.
        f.Trigger.SceneObject.SetActive(false);
        // A frame has to pass while hidden; the overlap is then gone before the trigger is shown
        // again.
        f.Host.RunFrame();
        f.Trigger.SceneObject.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal(2, f.TriggerSide.Entries.Count);

        // The same goes for the body and for a disabled trigger collider.
        f.Body.SceneObject.SetActive(false);
        f.Host.RunFrame();
        f.Body.SceneObject.SetActive(true);
        f.Host.RunFrame();
        f.Trigger.Enabled = false;
        f.Host.RunFrame();
        // Showing the body again made it 3, and disabling the trigger adds nothing. Enabling it
        // below makes 4.
        Assert.Equal(3, f.TriggerSide.Entries.Count);
        f.Trigger.Enabled = true;
        f.Host.RunFrame();
        Assert.Equal(4, f.TriggerSide.Entries.Count);
    }

    [Fact]
    public void OverlapFollowsTheTurnedBoxNotItsEnclosingBox()
    {
        // A 2x2x2 trigger turned 45 degrees about Y: a small body at (1.2, 0, 1.2) sits inside its
        // enclosing world box but outside the diamond itself.
        using var f = new Fixture(triggerEuler: new Vector3(0, 45, 0));
        // Made small so that it fits the gap between diamond and enclosing box. The diamond ends
        // where x + z = 1.414; the body's nearest corner is at 1.1 + 1.1 = 2.2, while the
        // enclosing box reaches 1.414 on both axes.
        f.Body.Size = new Vector3(0.2f, 0.2f, 0.2f);

        f.MoveBody(new Vector3(1.2f, 0, 1.2f));
        Assert.Empty(f.TriggerSide.Entries);

        // 0.6 + 0.6 = 1.2 is below 1.414, so the body's centre is now inside the diamond.
        f.MoveBody(new Vector3(0.6f, 0, 0.6f));
        Assert.Single(f.TriggerSide.Entries);
    }

    [Fact]
    public void DestroyingTheBodyInsideTheCallbackIsSafe()
    {
        using var f = new Fixture();
        // Half a unit to each side of the origin, so the body at z = 0.3 would enter both triggers
        // in the same frame.
        var second = f.Host.World.Scenes.ActiveScene!.AddBox("second trigger", Vector3.Zero, Vector3.One, trigger: true);
        var secondSide = second.SceneObject.AddComponent<TriggerRecorder>();
        f.Trigger.SceneObject.AddComponent<DestroyOnEntry>();

        f.MoveBody(Inside);

        Assert.True(f.Body.IsDestroyed);
        Assert.Single(f.TriggerSide.Entries);
        // The body was destroyed by the first trigger's callback, so the entry still due for the
        // second one must be dropped.
        Assert.Empty(secondSide.Entries);
        Assert.DoesNotContain(f.Host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }
}
