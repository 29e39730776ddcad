using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.FrontEnd;

/// <summary>The boot scene's loader: after a short splash it loads the main menu in the background.</summary>
public sealed class sceneLoader : Component
{
    public const float BootDelaySeconds = 5f;

    protected override void OnFirstFrame() => StartRoutine(nameof(loadScene));

    private IEnumerator<Wait> loadScene()
    {
        yield return Wait.ForSeconds(BootDelaySeconds);
        World.Scenes.LoadSceneInBackground(GameInfo.MenuScene);
    }
}
