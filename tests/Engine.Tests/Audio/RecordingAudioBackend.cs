using HouseEscape.Engine.Audio;

namespace HouseEscape.Engine.Tests.Audio;

/// <summary>Writes down what the sources asked of it, as "Play name", "Stop name", "Refresh name".</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public int Updates { get; private set; }

    public bool IsAvailable => true;

    public void Play(AudioSource source) => Calls.Add($"Play {source.Clip?.Name}");

    public void StopPlaying(AudioSource source) => Calls.Add($"Stop {source.Clip?.Name}");

    public void Refresh(AudioSource source) => Calls.Add($"Refresh {source.Clip?.Name}");

    public void Update(float realDeltaSeconds) => Updates++;

    public void Dispose()
    {
    }
}
