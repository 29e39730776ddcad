using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Player;

/// <summary>
/// Leaving the window mutes the game and pauses the level with its pause panel; coming back
/// brings the sound back and leaves the level paused, for the player to resume.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The player's controller: only a level being played is paused.</summary>
    public FirstPersonController? player;

    private bool wasFocused = true;

    protected override void OnFrame()
    {
        var focused = World.App.IsFocused;
        if (focused == wasFocused)
        {
            return;
        }

        wasFocused = focused;
        var s = PlayerSettings.Of(World);
        World.Audio.SetMix(s.MasterVolume, s.MusicVolume, s.EffectsVolume, muted: !focused);
        if (focused || GameManager.Of(World) is not { } gm || gm.pauseScreen is not { } panel || panel.ActiveSelf)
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
}
