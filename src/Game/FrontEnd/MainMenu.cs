/*
 * Answers the menu's buttons by switching scene objects on and off, and each handler also calls
 * PlayButton for the click sound. The privacy panel opens while the menu stays active, but
 * StartGame and ExitScreen deactivate the menu's own object, which ExitNO turns back on.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.FrontEnd;

/// <summary>The menu's home panel: start, rate-us, privacy and exit, each with the button sound.</summary>
public sealed class MainMenu : Component
{
    private const string ButtonSound = "Button";

    public LoadingScreen? loadingScreen;

    public SceneObject? privacyScreen;

    public SceneObject? exitScreen;

    public SceneObject? mode1Panel;

    public void StartGame()
    {
        mode1Panel?.SetActive(true);
        PlayButton();
        SceneObject.SetActive(false);
    }

    public void Rautus() => PlayButton();

    public void PrivacyScreen()
    {
        privacyScreen?.SetActive(true);
        PlayButton();
    }

    public void PrivacyYES() => PlayButton();

    public void PrivacyNO()
    {
        privacyScreen?.SetActive(false);
        PlayButton();
    }

    public void ExitScreen()
    {
        SceneObject.SetActive(false);
        exitScreen?.SetActive(true);
        PlayButton();
    }

    public void ExitYES()
    {
        // The host saves the preference store when it honours the quit request.
        World.App.Quit();
        PlayButton();
    }

    /// <summary>
    /// Undoes ExitScreen: this runs while the menu's own object is inactive, so the call has to
    /// come from outside it.
    /// </summary>
    public void ExitNO()
    {
        exitScreen?.SetActive(false);
        SceneObject.SetActive(true);
        PlayButton();
    }

    private void PlayButton()
    {
        // Looked up on each press; with no manager found the press is silent, but its panel
        // changes still stand.
        var board = AudioManager.Of(World);
        if (board is null)
        {
            return;
        }

        board.Play(ButtonSound);
    }
}
