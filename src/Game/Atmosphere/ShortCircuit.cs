/*
 * Blinks the house lights in timed steps until they stay dark, then opens the conversation and
 * shows the torch five seconds later. Enabling the component starts this whole sequence, while
 * SimpleeLightFlikerCaller runs only the blinking. Both play the same Blink steps.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Atmosphere;

/// <summary>The short circuit: the house lights blink and die, the dialogue opens and the torch turns up.</summary>
public sealed class ShortCircuit : Component
{
    public SceneObject? lights;

    public SceneObject? tourch;

    protected override void OnEnabled()
    {
        if (lights is null || tourch is null)
        {
            Log.Warning("ShortCircuit: lights or tourch is not set; the missing one is left alone.");
        }

        // Hidden before the routine starts, so the torch stays out of the scene until GetTourch
        // shows it.
        tourch?.SetActive(false);
        StartRoutine(LightFlikring());
    }

    public void SimpleeLightFlikerCaller() => StartRoutine(SimpleeLightFliker());

    private IEnumerator<Wait> LightFlikring()
    {
        // Stepped by hand, handing on each wait, so the conversation opens only after the last
        // switch, 6.4 seconds of waits in.
        var blink = Blink();
        while (blink.MoveNext())
        {
            yield return blink.Current;
        }

        LevelLinks.Tasks(World)?.ShowConversation();
        Invoke(nameof(GetTourch), 5f);
    }

    private IEnumerator<Wait> SimpleeLightFliker() => Blink();

    // Seven switches, four of them off, so the house always ends dark.
    private IEnumerator<Wait> Blink()
    {
        yield return Wait.ForSeconds(2f);
        lights?.SetActive(false);
        yield return Wait.ForSeconds(1f);
        lights?.SetActive(true);
        yield return Wait.ForSeconds(1f);
        lights?.SetActive(false);
        yield return Wait.ForSeconds(0.7f);
        lights?.SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        lights?.SetActive(false);
        yield return Wait.ForSeconds(0.5f);
        lights?.SetActive(true);
        yield return Wait.ForSeconds(0.7f);
        lights?.SetActive(false);
    }

    /// <summary>
    /// Reached by name through Invoke, about 11.4 seconds after enabling.
    /// </summary>
    private void GetTourch() => tourch?.SetActive(true);
}
