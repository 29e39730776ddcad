using System.Numerics;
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

    public void Play(string clipName) => Start(clipName, null);

    /// <summary>Plays a clip heard from <paramref name="position"/> (a door, say): quieter far off and from its side.</summary>
    public void PlayAt(string clipName, Vector3 position) => Start(clipName, position);

    private void Start(string clipName, Vector3? position)
    {
        clipName ??= "";
        if (!audioClipDictionary.TryGetValue(clipName, out var entry))
        {
            Log.Warning("Audio clip with name '" + clipName + "' not found!");
            return;
        }

        if (activeAudioSources.ContainsKey(clipName))
        {
            Log.Warning("Audio clip with name '" + clipName + "' is already playing!");
            return;
        }

        // A placed sound gets an object of its own where it sounds from, gone with the sound.
        var host = SceneObject;
        if (position is { } at)
        {
            host = World.CreateObject(clipName, SceneObject);
            host.Transform.Position = at;
        }

        // Built before attaching so play-on-awake never fires on its own.
        var source = host.AddComponent(new AudioSource
        {
            Clip = entry.audioClip,
            Volume = defaultVolume,
            Loop = entry.isLoop,
            PlayOnAwake = false,
            IsMusic = clipName == "MusicPlayer",
            Spatial = position is not null,
        });
        source.Play();
        activeAudioSources[clipName] = source;

        if (!entry.isLoop)
        {
            // One-shots run to their end and can't be stopped by name.
            var length = entry.audioClip?.Length ?? 0f;
            if (ReferenceEquals(host, SceneObject))
            {
                World.Destroy(source, length);
            }
            else
            {
                World.Destroy(host, length);
            }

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

        activeAudioSources.Remove(clipName);
        if (!source.IsDestroyed)
        {
            source.Loop = false;
            source.Stop();
            World.Destroy(source);
        }
    }

    public void SetVolume(float volume) => defaultVolume = float.IsNaN(volume) ? defaultVolume : Math.Clamp(volume, 0f, 1f);

    public bool IsPlaying(string clipName) => clipName is not null && activeAudioSources.ContainsKey(clipName);

    protected override void OnCreated()
    {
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
