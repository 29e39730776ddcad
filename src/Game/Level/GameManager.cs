using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Level;

/// <summary>The level's controller and switchboard; the others reach it through <see cref="instance"/>.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public SceneObject? player;

    public Button? btn_Torch;

    public TaskManager? taskManager;

    public PlayerInteraction? interactionSystem;

    public NotificationManager? notificationManager;

    public RainEffect? rainScript;

    public ScreenFader? screenFader;

    public SceneObject? controls;

    public SceneObject? pauseScreen;

    public LoadingScreen? loadingScreen;

    public SceneObject? tourchLight;

    public SceneObject? lights;

    public SceneObject? Radio;

    public SceneObject? mainDoor;

    public bool torchOn;

    public void TorchOnOff() => throw new NotImplementedException();

    public void PauseScreen() => throw new NotImplementedException();

    public void Resume() => throw new NotImplementedException();

    public void Restart() => throw new NotImplementedException();

    public void Home() => throw new NotImplementedException();
}
