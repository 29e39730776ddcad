/*
 * Throws on demand at one chosen point of a component's life, so tests can see how the engine
 * copes with a failing callback.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Core;

/// <summary>Throws from the one callback named in <see cref="ThrowIn"/>.</summary>
public sealed class Thrower : Component
{
    public string ThrowIn { get; set; } = "";

    public void Boom() => Fail("delayed");

    protected override void OnCreated()
    {
        Fail("created");
        // ThrowIn has to be set before this call, because the routine and the delayed call are
        // arranged here and nowhere else.
        if (ThrowIn == "routine")
        {
            StartRoutine(Steps());
        }

        if (ThrowIn == "delayed")
        {
            Invoke(nameof(Boom), 0.1f);
        }
    }

    protected override void OnEnabled() => Fail("enabled");

    protected override void OnFirstFrame() => Fail("first frame");

    protected override void OnFrame() => Fail("frame");

    protected override void OnDisabled() => Fail("disabled");

    protected override void OnDestroyed() => Fail("destroyed");

    private IEnumerator<Wait> Steps()
    {
        // Waiting first makes the throw come in a later step, not inside StartRoutine.
        yield return Wait.ForSeconds(0.1f);
        Fail("routine");
    }

    private void Fail(string where)
    {
        if (where == ThrowIn)
        {
            throw new InvalidOperationException($"thrown in {where}");
        }
    }
}
