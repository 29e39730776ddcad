using HouseEscape.Engine.Audio;

namespace HouseEscape.Game.Level;

/// <summary>A named clip of the sound board.</summary>
public sealed class AudioClipData
{
    public string clipName = "";

    public AudioClip? audioClip;

    public bool isLoop;
}
