/*
 * Maps clip names to entries when created, then gives each started sound its own AudioSource on
 * this object. Play finds the entry in audioClipDictionary and records the source in
 * activeAudioSources; only looping clips stay there, and Stop and IsPlaying go by that record. The
 * first board in a world registers in the world's state, and a later one destroys its own object.
 * Fill audioClips before OnCreated runs, because the dictionary is built there.
 */
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Level;

/// <summary>The sound board: plays named clips, one audio source per sound; one per process.</summary>
public sealed class AudioManager : Component
{
    /// <summary>The running world's sound board: the first one created; it survives scene loads.</summary>
    public static AudioManager? Instance => World.Current is { } world ? Of(world) : null;

    /// <summary><paramref name="world"/>'s sound board, or null before one is made.</summary>
    public static AudioManager? Of(World world) => world.State.Get<Instances<AudioManager>>().First;

    public List<AudioClipData> audioClips = new();

    public float defaultVolume = 1.0f;

    public Dictionary<string, AudioSource> activeAudioSources = new();

    public Dictionary<string, AudioClipData> audioClipDictionary = new();

    public void Play(string clipName)
    {
        clipName ??= "";
        if (!audioClipDictionary.TryGetValue(clipName, out var entry))
        {
            Log.Warning("Audio clip with name '" + clipName + "' not found!");
            return;
        }

        // Only loops are still listed here, so a second start of a running loop is refused while
        // one-shots may overlap.
        if (activeAudioSources.ContainsKey(clipName))
        {
            Log.Warning("Audio clip with name '" + clipName + "' is already playing!");
            return;
        }

        // Built before attaching so play-on-awake never fires on its own.
        var source = SceneObject.AddComponent(new AudioSource
        {
            Clip = entry.audioClip,
            Volume = defaultVolume,
            Loop = entry.isLoop,
            PlayOnAwake = false,
            IsMusic = clipName == "MusicPlayer",
        });
        source.Play();
        activeAudioSources[clipName] = source;

        if (!entry.isLoop)
        {
            // One-shots run to their end and can't be stopped by name.
            World.Destroy(source, entry.audioClip?.Length ?? 0f);
            // IsPlaying therefore reports false for a one-shot even while it sounds.
            activeAudioSources.Remove(clipName);
        }
    }

    public void Stop(string clipName)
    {
        clipName ??= "";
        if (!activeAudioSources.TryGetValue(clipName, out var source))
        {
            Log.Warning("Audio clip with name '" + clipName + "' is not currently playing!");
            return;
        }

        // The entry goes even if the source was already destroyed, so the name can be played
        // again.
        activeAudioSources.Remove(clipName);
        if (!source.IsDestroyed)
        {
            source.Loop = false;
            source.Stop();
            World.Destroy(source);
        }
    }

    /// <summary>
    /// NaN keeps the old volume, since Clamp would let it through; 1.5 becomes 1. Sources already
    /// playing keep theirs, as Play reads this value when it builds one.
    /// </summary>
    public void SetVolume(float volume) => defaultVolume = float.IsNaN(volume) ? defaultVolume : Math.Clamp(volume, 0f, 1f);

    public bool IsPlaying(string clipName) => clipName is not null && activeAudioSources.ContainsKey(clipName);

    protected override void OnCreated()
    {
        // Leaving before Join keeps the first board registered and its loops running.
        if (IsRegisteredElsewhere())
        {
            World.Destroy(SceneObject);
            return;
        }

        World.State.Get<Instances<AudioManager>>().Join(this);
        World.KeepAcrossLoads(SceneObject);

        for (var i = 0; i < audioClips.Count; i++)
        {
            var entry = audioClips[i];
            if (entry?.clipName is null)
            {
                continue;
            }

            // When two entries share a name, the earlier one in the list wins and TryAdd does not
            // throw.
            audioClipDictionary.TryAdd(entry.clipName, entry);
        }
    }

    protected override void OnDestroyed()
    {
        World.State.Get<Instances<AudioManager>>().Leave(this);
    }

    private bool IsRegisteredElsewhere()
    {
        var registered = Of(World);
        return registered is not null && !ReferenceEquals(registered, this);
    }
}
