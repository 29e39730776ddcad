using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Level;

/// <summary>The level's ordered task list, its progress, and the dialogue box that tells the story.</summary>
public sealed class TaskManager : Component
{
    public List<Task> tasks = new();

    public int currentTaskIndex;

    public Task? currentTask;

    public NotificationManager? notificationManager;

    public SceneObject? dialoguePanel;

    public TextLabel? dialogueText;

    public Button? nextButton;

    public SceneObject? txt_taptoContinue;

    public void ShowCurrentTask() => throw new NotImplementedException();

    public void TaskCompleted() => throw new NotImplementedException();

    public void DisableAllTasks() => throw new NotImplementedException();

    public void EnableTaskObjects(Task task) => throw new NotImplementedException();

    public void ShowConversation() => throw new NotImplementedException();

    public void OnNextButtonPressed() => throw new NotImplementedException();

    public void FadeScreen() => throw new NotImplementedException();
}
