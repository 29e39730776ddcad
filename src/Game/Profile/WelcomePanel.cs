using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Profile;

/// <summary>Greets the player on the first run only; afterwards it gives way to the objective panel.</summary>
public sealed class WelcomePanel : Component
{
    public const string WelcomePanelKey = "WelcomePanel";

    public SceneObject? objectivePanel;

    protected override void OnEnabled()
    {
        var prefs = World.Preferences;
        if (!prefs.HasKey(WelcomePanelKey))
        {
            // Not saved here: the store's next save (or the autosave) writes it.
            prefs.SetInt(WelcomePanelKey, 1);
            return;
        }

        if (objectivePanel is not null)
        {
            objectivePanel.SetActive(true);
        }
        else
        {
            Log.Warning("Objective Panel Is Null.");
        }

        SceneObject.SetActive(false);
    }
}
