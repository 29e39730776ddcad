using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Audio;

/// <summary>Keeps the playing sources' clocks and hands them to the backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameTime time;
    private readonly List<AudioSource> playing = new();

    internal AudioSystem(GameTime time, IAudioBackend backend)
    {
        this.time = time;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public int PlayingCount => playing.Count;

    /// <summary>The sources playing now, in the order they started.</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    public void Dispose() => Backend.Dispose();

    internal void Add(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    internal void Remove(AudioSource source) => playing.Remove(source);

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
