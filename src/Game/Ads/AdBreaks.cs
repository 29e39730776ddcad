using HouseEscape.Engine;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The one answer to "may a timed full-screen ad step run now?", asked every frame by a step that
/// has come due. No while the story has something on screen (fed by the components that register
/// as blockers while they are enabled), while another placement's panel is up, while a full-screen
/// ad is up or the game is held still. One per world.
/// </summary>
public sealed class AdBreaks
{
    private readonly List<IAdBreakBlocker> blockers = new(8);

    /// <summary>The world's arbiter, made on first use.</summary>
    public static AdBreaks Of(World world) => world.State.Get<AdBreaks>();

    public void Add(IAdBreakBlocker blocker)
    {
        if (!blockers.Contains(blocker))
        {
            blockers.Add(blocker);
        }
    }

    public void Remove(IAdBreakBlocker blocker) => blockers.Remove(blocker);

    /// <summary>Whether <paramref name="asking"/> may put its panel or its ad up now; its own panel never counts against it.</summary>
    public bool MayStart(World world, IAdBreakBlocker? asking)
    {
        // A pause, the offline popup or a full-screen ad on screen.
        if (world.Time.IsHeld)
        {
            return false;
        }

        if (AdsManager.Of(world) is { IsFullScreenAdOff: false })
        {
            return false;
        }

        return NothingUp(asking);
    }

    /// <summary>Whether no registered blocker but <paramref name="asking"/> is up.</summary>
    public bool NothingUp(IAdBreakBlocker? asking)
    {
        for (var i = 0; i < blockers.Count; i++)
        {
            var blocker = blockers[i];
            if (!ReferenceEquals(blocker, asking) && blocker.BlocksAdBreak)
            {
                return false;
            }
        }

        return true;
    }
}
