using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Level;

/// <summary>The sound board: plays named clips, one audio source per sound; one per process.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    public List<AudioClipData> audioClips = new();

    public float defaultVolume = 1.0f;

    public Dictionary<string, AudioSource> activeAudioSources = new();

    public Dictionary<string, AudioClipData> audioClipDictionary = new();

    public void Play(string clipName) => throw new NotImplementedException();

    public void Stop(string clipName) => throw new NotImplementedException();

    public void SetVolume(float volume) => throw new NotImplementedException();

    public bool IsPlaying(string clipName) => throw new NotImplementedException();
}
