using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.FrontEnd;

/// <summary>The boot scene's loader: after a short splash it loads the main menu in the background.</summary>
public sealed class sceneLoader : Component
{
    public const float BootDelaySeconds = 5f;

    /// <summary>
    /// First-start screens (the photosensitivity notice, the brightness screen): the menu waits
    /// until the player is through them rather than cutting them off.
    /// </summary>
    public List<SceneObject> holdWhileShown = new();

    protected override void OnFirstFrame() => StartRoutine(nameof(loadScene));

    private IEnumerator<Wait> loadScene()
    {
        yield return Wait.ForSeconds(BootDelaySeconds);
        while (AnyShown())
        {
            yield return Wait.NextFrame;
        }

        World.Scenes.LoadSceneInBackground(GameInfo.MenuScene);
    }

    private bool AnyShown()
    {
        for (var i = 0; i < holdWhileShown.Count; i++)
        {
            if (holdWhileShown[i] is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }
}
