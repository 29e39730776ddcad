using System.Numerics;
using HouseEscape.Engine.Objects;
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

    public float MasterVolume { get; private set; } = 1f;

    public float MusicVolume { get; private set; } = 1f;

    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Where spatial sources are heard from (the player's view); null plays them flat.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Silences everything without touching the sources (the window lost the focus).</summary>
    public bool Muted { get; private set; }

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

    /// <summary>What the device plays a source at: its own volume times its channel's and the master's.</summary>
    public float EffectiveVolume(AudioSource source)
    {
        if (Muted || IsMuted)
        {
            return 0f;
        }

        return source.Volume * MasterVolume * (source.IsMusic ? MusicVolume : EffectsVolume);
    }

    /// <summary>
    /// How a source reaches the listener: <paramref name="gain"/> 0..1 for its distance (full within
    /// its minimum distance, falling off as min/distance, no quieter past its maximum) and
    /// <paramref name="pan"/> -1 (left) to 1 (right). Flat sources, and any source with no
    /// listener, come back as 1 and 0. The source's own volume is not in it.
    /// </summary>
    public void Spatialize(AudioSource source, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        var listener = Listener;
        if (!source.Spatial || listener is null || listener.SceneObject.IsDestroyed)
        {
            return;
        }

        var to = source.Transform.Position - listener.Position;
        var distance = to.Length();
        if (!float.IsFinite(distance))
        {
            return;
        }

        var near = source.MinDistance;
        var far = Math.Max(source.MaxDistance, near);
        gain = near / Math.Clamp(distance, near, far);

        // Side from the listener's right, on the ground plane; a source close by (or straight
        // above) sits nearer the middle, as it would between two ears.
        var right = listener.Right;
        var flat = new Vector2(to.X, to.Z);
        var length = flat.Length();
        if (length > 1e-4f)
        {
            var side = ((to.X * right.X) + (to.Z * right.Z)) / length;
            pan = Math.Clamp(side, -1f, 1f) * Math.Min(1f, length / (near * 0.5f));
        }
    }

    /// <summary>What the device plays a source at, its distance from the listener included.</summary>
    public float HeardVolume(AudioSource source)
    {
        Spatialize(source, out var gain, out _);
        return EffectiveVolume(source) * gain;
    }

    /// <summary>Sets the mix (each 0..1, NaN keeps the old value) and applies it to what is playing.</summary>
    public void SetMix(float master, float music, float effects, bool muted)
    {
        var m = Level(master, MasterVolume);
        var mu = Level(music, MusicVolume);
        var fx = Level(effects, EffectsVolume);
        if (m == MasterVolume && mu == MusicVolume && fx == EffectsVolume && muted == Muted)
        {
            return;
        }

        (MasterVolume, MusicVolume, EffectsVolume, Muted) = (m, mu, fx, muted);
        RefreshPlaying();
    }

    private static float Level(float value, float old) => float.IsNaN(value) ? old : Math.Clamp(value, 0f, 1f);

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

        Backend.Update(dt);
    }
}
