using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Audio;

/// <summary>
/// Plays one clip from its object. Its clock runs on real (unscaled) time, so sounds go on while
/// the game is paused. Hiding the object or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private bool playWhenCreated;
    private float minDistance = 1f;
    private float maxDistance = 20f;

    /// <summary>Changing the clip while playing stops the old one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            if (IsPlaying)
            {
                Stop();
            }

            clip = value;
        }
    }

    /// <summary>0..1; other values are clamped, NaN is ignored.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == volume)
            {
                return;
            }

            volume = clamped;
            RefreshIfPlaying();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
            {
                return;
            }

            loop = value;
            RefreshIfPlaying();
        }
    }

    /// <summary>Starts playing whenever the source becomes enabled, if it has a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>
    /// Sounds from its object's place: quieter away from the listener and to the side it lies on.
    /// Without a listener it plays as a flat sound.
    /// </summary>
    public bool Spatial { get; set; }

    /// <summary>Within this many metres a spatial source plays at its full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) && value > 0.01f ? value : minDistance;
    }

    /// <summary>Beyond this many metres a spatial source gets no quieter.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) && value > 0.01f ? value : maxDistance;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds played into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>Plays the clip from its start (restarts it if playing).</summary>
    public void Play()
    {
        if (clip is null)
        {
            World.Log.Warning($"Audio source on '{SceneObject.Name}' has no clip to play.");
            return;
        }

        if (!Created && !IsDestroyed)
        {
            // Still being built with its scene: start once it comes to life.
            playWhenCreated = true;
            return;
        }

        if (!IsLive)
        {
            World.Log.Warning($"Cannot play a disabled audio source on '{SceneObject.Name}'.");
            return;
        }

        PlaybackTime = 0f;
        IsPlaying = true;
        World.Audio.Add(this);
        World.Audio.Backend.Play(this);
    }

    public void Stop()
    {
        playWhenCreated = false;
        if (!IsPlaying)
        {
            return;
        }

        World.Audio.Remove(this);
        Halt();
    }

    /// <summary>Marks the source stopped and tells the backend; the caller has taken it off the playing list.</summary>
    internal void Halt()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
        World.Audio.Backend.StopPlaying(this);
    }

    protected override void OnEnabled()
    {
        if ((PlayOnAwake || playWhenCreated) && clip is not null)
        {
            playWhenCreated = false;
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    private void RefreshIfPlaying()
    {
        if (IsPlaying)
        {
            World.Audio.Backend.Refresh(this);
        }
    }
}
