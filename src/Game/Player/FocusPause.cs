using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Player;

/// <summary>
/// The window losing the focus mutes the game and pauses the level with its pause panel; the focus
/// back brings the sound back and leaves the level paused, for the player to resume.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The player's controller: only a level being played is paused.</summary>
    public FirstPersonController? player;

    private bool focused = true;

    public bool IsMuting { get; private set; }

    protected override void OnFrame()
    {
        var now = World.Input.WindowFocused;
        if (now == focused)
        {
            return;
        }

        focused = now;
        if (now)
        {
            World.Audio.Unmute(this);
            IsMuting = false;
            return;
        }

        World.Audio.Mute(this);
        IsMuting = true;
        if (GameManager.instance is not { } gm || gm.pauseScreen is not { } panel || panel.ActiveSelf)
        {
            return;
        }

        // Behind the ending or a loading screen there is nothing to pause.
        if (player is not null && player.IsHeldByOverlay)
        {
            return;
        }

        gm.PauseScreen();
    }

    protected override void OnDisabled()
    {
        if (IsMuting)
        {
            World.Audio.Unmute(this);
            IsMuting = false;
        }
    }
}
