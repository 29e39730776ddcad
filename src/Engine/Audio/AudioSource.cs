using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Audio;

/// <summary>Plays one clip from its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source is first enabled, if it has a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds played into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();
}
