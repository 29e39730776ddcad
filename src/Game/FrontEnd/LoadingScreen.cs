using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.FrontEnd;

/// <summary>An overlay whose bar fills over a set time and then loads the requested scene.</summary>
public sealed class LoadingScreen : Component
{
    public static bool once = true;

    public Image? progressBar;

    public float loadingDuration = 5f;

    public int sceneToLoadIndex;

    public bool isSceneChange;

    public void ChangeSceneAfterLoading(bool isChange) => isSceneChange = isChange;

    public void ChangeSceneAfterLoading() => throw new NotImplementedException();
}
