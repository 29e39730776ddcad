namespace HouseEscape.Engine.Audio;

/// <summary>Where audio sources sound: a real device on the desktop, nothing in tests.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device and everything is silent.</summary>
    bool IsAvailable { get; }

    void Play(AudioSource source);

    void StopPlaying(AudioSource source);

    /// <summary>Volume or loop changed while playing.</summary>
    void Refresh(AudioSource source);

    /// <summary>Once per frame, after the game's calls, with the frame's real (unscaled) seconds.</summary>
    void Update(float realDeltaSeconds);
}
