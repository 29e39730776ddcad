using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Level;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Player;

/// <summary>
/// The HUD in the player's own language: with keyboard and mouse the interact caption carries its
/// key ("[E] Open Door"), the dialogue hint names the key that continues, and the touch-only move
/// pad is hidden. Also the comforts around the dialogue box: the next key completes a line still
/// typing, a short objective line can stay on screen, and the sounds that matter are captioned.
/// Runs after the interaction probe in the frame, so it sees this frame's caption.
/// </summary>
public sealed class HudHints : Component
{
    public TextLabel? interactCaption;

    public TextLabel? continueHint;

    public TextLabel? torchCaption;

    public SceneObject? movePad;

    public TaskManager? taskManager;

    /// <summary>The short objective line (shown when the settings ask for it).</summary>
    public TextLabel? objectiveLine;

    /// <summary>Where sound captions are written.</summary>
    public TextLabel? soundCaption;

    public float captionSeconds = 2.5f;

    private readonly HashSet<AudioSource> captioned = new();
    private readonly List<AudioSource> seen = new();
    private PlayerSettings settings = null!;
    private string? rawCaption;
    private string? shownCaption;
    private string? keyName;
    private string? objectiveFor;
    private double captionUntil;
    private string continueTouch = "";
    private string? continueKeys;
    private string? continueKey;
    private string torchTouch = "";
    private string? torchKeys;
    private string? torchKey;

    /// <summary>What a sound reads as in the captions, by its clip name; null for sounds left uncaptioned.</summary>
    public static string? CaptionFor(string clipName) => clipName switch
    {
        "DoorOpen" => "[a door creaks open]",
        "DoorClose" => "[a door slams shut]",
        "Braker" => "[the breaker clunks]",
        "MusicPlayer" or "RadioMusic" => "[an old radio plays]",
        "GhostWhisper" => "[something whispers]",
        _ => null,
    };

    protected override void OnFirstFrame()
    {
        settings = PlayerSettings.Of(World);
        continueTouch = continueHint?.Text ?? "";
        torchTouch = torchCaption?.Text ?? "";
    }

    protected override void OnFrame()
    {
        var keys = World.Input.UsingKeysAndMouse;
        movePad?.SetActive(!keys);
        InteractCaption(keys);
        Hints(keys);
        CompleteTypingOnNext();
        Objective();
        Captions();
    }

    private void InteractCaption(bool keys)
    {
        if (interactCaption is null)
        {
            return;
        }

        var now = interactCaption.Text;
        if (!keys || now.Length == 0 || ReferenceEquals(now, shownCaption))
        {
            return;
        }

        var key = settings.Keys[PlayerAction.Interact];
        if (!ReferenceEquals(now, rawCaption) || !ReferenceEquals(key, keyName))
        {
            // The prop's caption stays as it is, inside the hint.
            rawCaption = now;
            keyName = key;
            shownCaption = "[" + key + "] " + now;
        }

        interactCaption.Text = shownCaption!;
    }

    private void Hints(bool keys)
    {
        var next = settings.Keys[PlayerAction.Next];
        if (continueHint is not null)
        {
            if (keys && !ReferenceEquals(next, continueKey))
            {
                continueKey = next;
                continueKeys = "[" + next + "] Continue  >";
            }

            var text = keys ? continueKeys! : continueTouch;
            if (!ReferenceEquals(continueHint.Text, text))
            {
                continueHint.Text = text;
            }
        }

        if (torchCaption is not null)
        {
            var torch = settings.Keys[PlayerAction.Torch];
            if (keys && !ReferenceEquals(torch, torchKey))
            {
                torchKey = torch;
                torchKeys = "[" + torch + "] " + torchTouch;
            }

            var text = keys ? torchKeys! : torchTouch;
            if (!ReferenceEquals(torchCaption.Text, text))
            {
                torchCaption.Text = text;
            }
        }
    }

    /// <summary>The next key on a line still typing shows it whole at once (and the box then waits, as at the end of typing).</summary>
    private void CompleteTypingOnNext()
    {
        if (taskManager is not null && Time.TimeScale > 0f && World.Input.WasPressed(InputAction.Next) && taskManager.IsTyping)
        {
            taskManager.CompleteTyping();
        }
    }

    private void Objective()
    {
        if (objectiveLine is null)
        {
            return;
        }

        var task = taskManager?.currentTask;
        var show = settings.ShowObjective && task is not null && taskManager!.dialoguePanel is { ActiveSelf: false };
        objectiveLine.SceneObject.SetActive(show);
        if (show && !ReferenceEquals(objectiveFor, task!.taskDescription))
        {
            objectiveFor = task.taskDescription;
            objectiveLine.Text = task.taskDescription;
        }
    }

    private void Captions()
    {
        if (soundCaption is null)
        {
            return;
        }

        var playing = World.Audio.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var source = playing[i];
            if (source.Clip is { } clip && !captioned.Contains(source) && CaptionFor(clip.Name) is { } text)
            {
                soundCaption.Text = text;
                captionUntil = Time.UnscaledTime + captionSeconds;
            }

            seen.Add(source);
        }

        // Remember only what still plays, so a source played again is captioned again.
        captioned.Clear();
        for (var i = 0; i < seen.Count; i++)
        {
            captioned.Add(seen[i]);
        }

        seen.Clear();
        soundCaption.SceneObject.SetActive(Time.UnscaledTime < captionUntil);
    }
}
