using System.Numerics;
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

    /// <summary>What is shown and hidden with the caption (its backing); the label itself when unset.</summary>
    public SceneObject? soundCaptionBack;

    public float captionSeconds = 2.5f;

    /// <summary>The player's view, which a lasting sound's caption gives its direction from.</summary>
    public Transform? listener;

    /// <summary>How loud the whisper must be heard (its volume for its distance) for its caption to stay and say where the ghost is.</summary>
    public float whisperCaptionLevel = 0.3f;

    // The sides a placed sound's caption names, by direction index.
    private static readonly string[] SideNames = { "ahead of you", "to your right", "behind you", "to your left" };

    // Every captioned clip's caption with each side, made once so a frame builds no strings.
    private static readonly Dictionary<string, string[]> SidedCaptions = BuildSidedCaptions();

    private readonly HashSet<AudioSource> captioned = new();
    private AudioSource? heldWhisper;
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

    /// <summary>
    /// A sound's caption with the side it comes from (direction as <see cref="DirectionIndex"/>
    /// gives it), "[a door creaks open, to your left]"; null for sounds left uncaptioned.
    /// </summary>
    public static string? CaptionFor(string clipName, int direction) =>
        SidedCaptions.TryGetValue(clipName, out var sides) ? sides[direction & 3] : null;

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

        var key = KeyName(PlayerAction.Interact);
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
        var next = KeyName(PlayerAction.Next);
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
            var torch = KeyName(PlayerAction.Torch);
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

    /// <summary>What the player presses for an action: the bound key, or the gamepad's button while a pad is in use.</summary>
    private string KeyName(PlayerAction action) => World.Input.UsingGamepad
        ? action switch
        {
            PlayerAction.Interact => "X",
            PlayerAction.Next => "A",
            PlayerAction.Torch => "Y",
            _ => settings.Keys[action],
        }
        : settings.Keys[action];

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

    /// <summary>
    /// Which way a sound at <paramref name="source"/> lies from a view at <paramref name="eye"/>
    /// looking along <paramref name="forward"/> (right along <paramref name="right"/>): 0 ahead,
    /// 1 right, 2 behind, 3 left. Height is left out: a player turns, not tilts, to find it.
    /// </summary>
    public static int DirectionIndex(Vector3 eye, Vector3 forward, Vector3 right, Vector3 source)
    {
        var to = source - eye;
        var ahead = (to.X * forward.X) + (to.Z * forward.Z);
        var side = (to.X * right.X) + (to.Z * right.Z);
        if (MathF.Abs(ahead) >= MathF.Abs(side) * 1.4f)
        {
            return ahead >= 0f ? 0 : 2;
        }

        return side >= 0f ? 1 : 3;
    }

    private static Dictionary<string, string[]> BuildSidedCaptions()
    {
        var sided = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var name in new[] { "DoorOpen", "DoorClose", "Braker", "MusicPlayer", "RadioMusic", "GhostWhisper" })
        {
            var plain = CaptionFor(name)!;
            var sides = new string[SideNames.Length];
            for (var i = 0; i < sides.Length; i++)
            {
                sides[i] = plain[..^1] + ", " + SideNames[i] + "]";
            }

            sided[name] = sides;
        }

        return sided;
    }

    /// <summary>Which way a placed source lies from the player's view.</summary>
    private int DirectionOf(AudioSource source) =>
        DirectionIndex(listener!.Position, listener.Forward, listener.Right, source.Transform.Position);

    /// <summary>
    /// A sound that keeps its caption, saying where it is, for as long as it lasts: the radio while
    /// it plays, the whisper while the ghost is near enough to be heard clearly.
    /// </summary>
    private bool Lasts(AudioSource source, string clipName)
    {
        if (clipName == "RadioMusic")
        {
            return true;
        }

        if (clipName != "GhostWhisper")
        {
            return false;
        }

        // The player's own volume settings are left out: a caption is for who cannot hear it.
        // Held a little below the level once shown, so a ghost hovering at the edge does not flicker it.
        World.Audio.Spatialize(source, out var gain, out _);
        var level = ReferenceEquals(source, heldWhisper) ? whisperCaptionLevel * 0.8f : whisperCaptionLevel;
        var lasts = source.Volume * gain >= level;
        heldWhisper = lasts ? source : ReferenceEquals(source, heldWhisper) ? null : heldWhisper;
        return lasts;
    }

    private void Captions()
    {
        if (soundCaption is null)
        {
            return;
        }

        AudioSource? lasting = null;
        var playing = World.Audio.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var source = playing[i];
            seen.Add(source);
            if (source.Clip is not { } clip || CaptionFor(clip.Name) is not { } text)
            {
                continue;
            }

            var placed = listener is not null && source.Spatial;
            if (placed && Lasts(source, clip.Name))
            {
                // The radio is the story's; the whisper speaks when it is silent.
                if (lasting is null || clip.Name == "RadioMusic")
                {
                    lasting = source;
                }
            }
            else if (!captioned.Contains(source))
            {
                soundCaption.Text = placed ? CaptionFor(clip.Name, DirectionOf(source))! : text;
                captionUntil = Time.UnscaledTime + captionSeconds;
            }
        }

        // A short sound's caption has its moment; between them the lasting one says where it is.
        if (lasting is not null && Time.UnscaledTime >= captionUntil)
        {
            var direction = CaptionFor(lasting.Clip!.Name, DirectionOf(lasting))!;
            if (!ReferenceEquals(soundCaption.Text, direction))
            {
                soundCaption.Text = direction;
            }
        }

        // Remember only what still plays, so a source played again is captioned again.
        captioned.Clear();
        for (var i = 0; i < seen.Count; i++)
        {
            captioned.Add(seen[i]);
        }

        seen.Clear();
        (soundCaptionBack ?? soundCaption.SceneObject).SetActive(lasting is not null || Time.UnscaledTime < captionUntil);
    }
}
