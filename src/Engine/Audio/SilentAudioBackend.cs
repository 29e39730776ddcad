namespace HouseEscape.Engine.Audio;

/// <summary>Plays nothing; sources still keep time so "is playing" stays true for the clip's length.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Play(AudioSource source)
    {
    }

    public void StopPlaying(AudioSource source)
    {
    }

    public void Refresh(AudioSource source)
    {
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Dispose()
    {
    }
}
