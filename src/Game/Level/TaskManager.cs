using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Player;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Level;

/// <summary>The level's ordered task list, its progress, and the dialogue box that tells the story.</summary>
public sealed class TaskManager : Component, IAdBreakBlocker
{
    public const string CurrentTaskIndexKey = "CurrentTaskIndex";

    // Seconds between two typed characters.
    private const float TypingStep = 0.05f;

    /// <summary>
    /// Order matters: a position in this list is what gets stored as progress and what the
    /// StoryTasks constants index, so moving an entry changes the meaning of both.
    /// </summary>
    public List<Task> tasks = new();

    /// <summary>
    /// Runs from 0 to tasks.Count, where tasks.Count means every task is done.
    /// </summary>
    public int currentTaskIndex;

    /// <summary>
    /// Still refers to the last task once the list is finished, so a null check alone doesn't show
    /// that a task is current; the index has to be checked too.
    /// </summary>
    public Task? currentTask;

    public NotificationManager? notificationManager;

    public SceneObject? dialoguePanel;

    public TextLabel? dialogueText;

    public Button? nextButton;

    public SceneObject? txt_taptoContinue;

    private Action? nextPressed;

    // Lines still typing; their sequences die with this object, and the loop must not outlive them.
    private int typingRuns;

    private Sequence? typing;

    /// <summary>Whether the escape ending has been reached in this level load; nothing completes after it.</summary>
    public bool StoryEnded { get; private set; }

    public void ShowCurrentTask()
    {
        if (!IsValidIndex(currentTaskIndex))
        {
            return;
        }

        currentTask = tasks[currentTaskIndex];
        // EnableTaskObjects activates a task only while looping over its props, so this call is
        // what switches on a task with an empty prop list. It must come before the torch test
        // below, which reads the active flag.
        currentTask.SceneObject.SetActive(true);

        if (IsTaskActive(StoryTasks.Torch))
        {
            return;
        }

        notificationManager?.ShowNotification(currentTask.taskDescription, 3f);
    }

    /// <summary>The current task's objective; null when no task is current.</summary>
    public string? CurrentObjective => IsValidIndex(currentTaskIndex) && Alive(tasks[currentTaskIndex]) ? tasks[currentTaskIndex].taskDescription : null;

    /// <summary>
    /// Puts the current objective on the banner for 3 s whichever task is current: the help the
    /// player asks for (the start and completions keep the torch task's quiet banner).
    /// </summary>
    public void ShowObjective()
    {
        if (CurrentObjective is { } objective)
        {
            notificationManager?.ShowNotification(objective, 3f);
        }
    }

    public void TaskCompleted()
    {
        // Past the end nothing is current any more; the index stays at the count of tasks.
        if (currentTask is null || !IsValidIndex(currentTaskIndex))
        {
            Log.Warning("TaskCompleted ignored: no task is current.");
            return;
        }

        // After the ending (and its Continue, which clears the store) a completion would store an
        // index past the last task, or put a finished game's progress into a new one.
        if (StoryEnded)
        {
            Log.Warning($"TaskCompleted ignored: the story has ended (task {currentTaskIndex + 1} was current).");
            return;
        }

        Log.Info($"Task {currentTaskIndex + 1} completed!");
        DisableAllTasks();
        // The setter also writes a preference under a key shared by all tasks, so the stored flag
        // can't tell which task was done; the index stored next does that.
        currentTask.TaskCompleted = true;

        var prefs = World.Preferences;
        // Stores the next task's index while the field still holds the old one: finishing index 2
        // writes 3, so a later load starts at 3. Finishing the last of 5 tasks writes 5, which
        // selects no task.
        prefs.SetInt(CurrentTaskIndexKey, currentTaskIndex + 1);
        prefs.Save();

        SavePlayerPosition();

        currentTaskIndex++;
        if (currentTaskIndex < tasks.Count)
        {
            currentTask = tasks[currentTaskIndex];
            EnableTaskObjects(currentTask);
            ShowCurrentTask();
        }
    }

    public void DisableAllTasks()
    {
        for (var t = 0; t < tasks.Count; t++)
        {
            var task = tasks[t];
            if (!Alive(task))
            {
                continue;
            }

            var props = task.taskObjects;
            for (var i = 0; i < props.Count; i++)
            {
                // Sits inside the prop loop, so a task without props keeps whatever active state
                // it had.
                task.SceneObject.SetActive(false);
                SetHighlight(props[i], false);
            }
        }
    }

    public void EnableTaskObjects(Task task)
    {
        // Clearing every task first leaves only the given task's props glowing.
        DisableAllTasks();
        if (!Alive(task))
        {
            return;
        }

        var props = task.taskObjects;
        for (var i = 0; i < props.Count; i++)
        {
            task.SceneObject.SetActive(true);
            SetHighlight(props[i], true);
        }
    }

    public void ShowConversation()
    {
        if (currentTask is null || currentTaskIndex >= tasks.Count)
        {
            return;
        }

        txt_taptoContinue?.SetActive(false);
        dialoguePanel?.SetActive(true);
        Controls()?.SetActive(false);
        if (nextButton is not null)
        {
            nextButton.Interactable = false;
        }

        if (dialogueText is not null)
        {
            dialogueText.Text = "";
        }

        // Reopened mid-line: the old run goes, or both would append and interleave their characters.
        if (typing is { IsActive: true })
        {
            typing.Kill();
            typingRuns--;
        }

        var sequence = World.Tweens.Sequence(SceneObject);
        typing = sequence;
        var line = currentTask.conversationDialogue ?? "";
        DialogueHistory.Of(World).Add(line);
        AudioManager.Of(World)?.Play("Typing");
        typingRuns++;

        for (var i = 0; i < line.Length; i++)
        {
            var character = line[i];
            sequence.AppendCallback(() =>
            {
                if (dialogueText is not null)
                {
                    dialogueText.Text += character;
                }
            });
            sequence.AppendInterval(TypingStep);
        }

        sequence.OnComplete(() =>
        {
            typingRuns--;
            AudioManager.Of(World)?.Stop("Typing");
            txt_taptoContinue?.SetActive(true);
            if (nextButton is not null)
            {
                nextButton.Interactable = true;
            }
        });
    }

    /// <summary>The dialogue box is up (typing or waiting for the player): no timed ad covers the line.</summary>
    public bool BlocksAdBreak => IsTyping || dialoguePanel is { ActiveInHierarchy: true };

    protected override void OnEnabled() => AdBreaks.Of(World).Add(this);

    protected override void OnDisabled() => AdBreaks.Of(World).Remove(this);

    /// <summary>Whether a line is still typing out.</summary>
    public bool IsTyping => typing is { IsActive: true };

    /// <summary>Shows the line being typed whole at once; what the end of typing does then runs.</summary>
    public void CompleteTyping()
    {
        if (typing is { IsActive: true } run)
        {
            run.Kill(complete: true);
        }
    }

    public void OnNextButtonPressed()
    {
        if (currentTask is null)
        {
            return;
        }

        dialoguePanel?.SetActive(false);
        Controls()?.SetActive(true);

        if (IsTaskActive(StoryTasks.Entrance) || IsTaskActive(StoryTasks.Breaker) || IsTaskActive(StoryTasks.Radio))
        {
            TaskCompleted();
            Log.Error("task complete hu gya jay...");
            if (IsTaskActive(StoryTasks.Radio))
            {
                tasks[StoryTasks.Radio].SceneObject.SetActive(false);
            }
        }

        // Tested after the completion above, so a press that advances onto the way-out task ends
        // the story at once. That task is never marked completed here, and the stored index stays
        // on it.
        if (IsTaskActive(StoryTasks.WayOut))
        {
            FadeScreen();
            return;
        }

        // If the press completed a task, currentTask has already moved on and this announces the
        // new objective; otherwise it repeats the present one.
        notificationManager?.ShowNotification(currentTask.taskDescription, 3f);
    }

    public void FadeScreen()
    {
        Log.Info("faded....");
        StoryEnded = true;
        var controller = GameManager.Of(World);
        controller?.screenFader?.StartFadeAndShowText("You Escaped...");
        SavePlayerPosition();
    }

    protected override void OnFirstFrame()
    {
        dialoguePanel?.SetActive(false);

        currentTaskIndex = LevelProgress.ReadTaskIndex(World.Preferences, tasks.Count, Log);

        DisableAllTasks();
        if (tasks.Count > 0 && currentTaskIndex < tasks.Count)
        {
            currentTask = tasks[currentTaskIndex];
            if (Alive(currentTask))
            {
                EnableTaskObjects(currentTask);
                ShowCurrentTask();
            }
            else
            {
                Log.Warning($"Task {currentTaskIndex} of the list is missing.");
                // With no current task, conversations, completions and Next presses all return
                // early instead of using a missing object.
                currentTask = null;
            }
        }

        if (nextButton is not null)
        {
            nextPressed ??= OnNextButtonPressed;
            nextButton.OnClick.AddListener(nextPressed);
        }
    }

    protected override void OnDestroyed()
    {
        var board = AudioManager.Of(World);
        if (typingRuns > 0 && board is not null && !board.IsDestroyed && board.IsPlaying("Typing"))
        {
            board.Stop("Typing");
        }

        typingRuns = 0;
    }

    private static void SetHighlight(SceneObject? prop, bool on)
    {
        if (prop is null || prop.IsDestroyed)
        {
            return;
        }

        var outline = prop.GetComponent<Outline>();
        if (outline is not null)
        {
            outline.Enabled = on;
        }
    }

    private SceneObject? Controls() => GameManager.Of(World)?.controls;

    private void SavePlayerPosition() =>
        GameManager.Of(World)?.player?.GetComponent<PlayerPositionManager>()?.SavePlayerPosition();

    /// <summary>
    /// The bounds are checked before the element is read, since the list throws on an index outside
    /// it.
    /// </summary>
    private bool IsValidIndex(int index) => index >= 0 && index < tasks.Count && Alive(tasks[index]);

    // The index rules look at the task's own flag, whatever its parents.
    private bool IsTaskActive(int index) => IsValidIndex(index) && tasks[index].SceneObject.ActiveSelf;
}
