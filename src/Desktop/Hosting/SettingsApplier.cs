using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine;
using HouseEscape.Game.Settings;
using Raylib_cs;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Puts the player's video and audio settings into the window, the renderers and the mix, once at
/// the start and again whenever they change; mutes while the window is in the background.
/// </summary>
internal sealed class SettingsApplier
{
    private readonly World world;
    private readonly SceneRenderer renderer;
    private readonly UiRenderer ui;
    private readonly bool keepRenderScale;
    private readonly float autoRenderScale;
    private int appliedVersion = -1;
    private WindowMode? appliedMode;
    private bool? appliedVSync;
    private bool? appliedMute;

    /// <param name="keepRenderScale">The command line set the render scale: it wins over the settings.</param>
    /// <param name="autoRenderScale">What the setting's "Auto" means on this machine's GL renderer.</param>
    public SettingsApplier(World world, SceneRenderer renderer, UiRenderer ui, bool keepRenderScale, float autoRenderScale)
    {
        this.autoRenderScale = autoRenderScale;
        this.world = world;
        this.renderer = renderer;
        this.ui = ui;
        this.keepRenderScale = keepRenderScale;
    }

    /// <summary>
    /// The rate the window paces its frames at: the player's cap. The game's own target (which the
    /// ad service sets on start-up) stays what the game asked for; the player's choice wins here.
    /// </summary>
    public int FrameRate => PlayerSettings.Of(world).FrameCap;

    public void Apply(bool focused)
    {
        var s = PlayerSettings.Of(world);
        var mute = !focused;
        if (s.Version == appliedVersion && appliedMute == mute)
        {
            return;
        }

        world.Audio.SetMix(s.MasterVolume, s.MusicVolume, s.EffectsVolume, mute);
        appliedMute = mute;
        if (s.Version == appliedVersion)
        {
            return;
        }

        appliedVersion = s.Version;
        world.Ui.TextScale = s.TextSize;
        renderer.Brightness = s.Brightness;
        if (!keepRenderScale)
        {
            renderer.RenderScale = s.IsAutoRenderScale ? autoRenderScale : s.RenderScale;
        }

        if (appliedVSync != s.VSync)
        {
            if (s.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else if (appliedVSync is not null)
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            appliedVSync = s.VSync;
        }

        if (appliedMode != s.WindowMode)
        {
            SetWindowMode(s.WindowMode, appliedMode);
            appliedMode = s.WindowMode;
        }
    }

    private static void SetWindowMode(WindowMode mode, WindowMode? from)
    {
        // Leave the old mode first: the library toggles each of the two full-screen kinds.
        if (from == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        else if (from == WindowMode.Borderless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        switch (mode)
        {
            case WindowMode.Fullscreen when !Raylib.IsWindowFullscreen():
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless when !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode):
                Raylib.ToggleBorderlessWindowed();
                break;
        }
    }
}
