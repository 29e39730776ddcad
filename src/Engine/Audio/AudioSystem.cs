using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Audio;

/// <summary>Keeps the playing sources' clocks and hands them to the backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameTime time;
    private readonly List<AudioSource> playing = new();
    private readonly List<object> muters = new(2);

    internal AudioSystem(GameTime time, IAudioBackend backend)
    {
        this.time = time;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public int PlayingCount => playing.Count;

    /// <summary>The sources playing now, in the order they started.</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    /// <summary>Whether the game's sound is muted by anyone (a full-screen ad, say); sources keep playing silently.</summary>
    public bool IsMuted => muters.Count > 0;

    /// <summary>What the device plays a source at: silent while anyone mutes the game.</summary>
    public float EffectiveVolume(AudioSource source) => IsMuted ? 0f : source.Volume;

    /// <summary>Mutes every source on behalf of <paramref name="owner"/>; muting twice is one mute.</summary>
    public void Mute(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (muters.Contains(owner))
        {
            return;
        }

        muters.Add(owner);
        if (muters.Count == 1)
        {
            RefreshPlaying();
        }
    }

    /// <summary>Ends <paramref name="owner"/>'s mute; other owners' mutes stay.</summary>
    public void Unmute(object owner)
    {
        if (muters.Remove(owner) && muters.Count == 0)
        {
            RefreshPlaying();
        }
    }

    public void Dispose() => Backend.Dispose();

    internal void Add(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    internal void Remove(AudioSource source) => playing.Remove(source);

    private void RefreshPlaying()
    {
        for (var i = 0; i < playing.Count; i++)
        {
            Backend.Refresh(playing[i]);
        }
    }

    /// <summary>Advances every playing source by the real frame time: a paused game keeps its sounds.</summary>
    internal void Update()
    {
        var dt = time.UnscaledDeltaTime;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            var clip = source.Clip;
            if (!source.IsPlaying || clip is null)
            {
                playing.RemoveAt(i);
                continue;
            }

            var length = clip.Length;
            var t = source.PlaybackTime + dt;
            if (t < length)
            {
                source.PlaybackTime = t;
            }
            else if (source.Loop && length > 0f)
            {
                source.PlaybackTime = t % length;
            }
            else
            {
                playing.RemoveAt(i);
                source.Halt();
            }
        }

        Backend.Update();
    }
}
