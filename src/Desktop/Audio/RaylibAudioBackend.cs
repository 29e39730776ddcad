/*
 * Turns the engine's requests to play, stop and change volume into raylib calls; TryOpen hands out
 * an instance only once the device is ready. Play makes or reuses a voice for a source,
 * StopPlaying releases it early, and Update, run regularly, restarts loops and releases voices
 * that have ended. The clips dictionary owns the uploaded sounds and the voices dictionary owns
 * the aliases, which share those sounds' samples. A sound must therefore outlive its aliases, so
 * Dispose unloads aliases first, then sounds, and closes the device last.
 */
using HouseEscape.Engine.Audio;
using Raylib_cs;

namespace HouseEscape.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound device. Each clip is uploaded once; each playing source gets
/// its own alias of the clip's sound, so the same clip can overlap itself. Loops restart when
/// they end.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    /// <summary>
    /// Scratch list for Update, reused between calls to avoid a new list each frame.
    /// </summary>
    private readonly List<AudioSource> ended = new();

    private RaylibAudioBackend()
    {
    }

    public bool IsAvailable => true;

    /// <summary>Opens the sound device; null with a reason when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(out string? problem)
    {
        problem = null;
        // The result is kept so that the finally block puts ALSA's handler back on success,
        // failure or exception, but only if it was really swapped.
        var quiet = AlsaErrorSilencer.Begin();
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }

            problem = "no audio device is ready";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }
        finally
        {
            if (quiet)
            {
                AlsaErrorSilencer.End();
            }
        }

        return null;
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.SampleCount == 0)
        {
            return;
        }

        // A failed lookup leaves voice at its default, whose Clip is null, so a new source and one
        // whose clip has changed both get a fresh alias below. The same clip played again keeps
        // its alias, and PlaySound starts it from the beginning.
        if (voices.TryGetValue(source, out var voice) && !ReferenceEquals(voice.Clip, clip))
        {
            Release(source, voice);
            voice = default;
        }

        if (voice.Clip is null)
        {
            voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices[source] = voice;
        }

        Raylib.SetSoundVolume(voice.Sound, source.World.Audio.HeardVolume(source));
        Raylib.PlaySound(voice.Sound);
    }

    public void StopPlaying(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Release(source, voice);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundVolume(voice.Sound, source.World.Audio.HeardVolume(source));
        }
    }

    public void Update(float realDeltaSeconds)
    {
        foreach (var (source, voice) in voices)
        {
            if (Raylib.IsSoundPlaying(voice.Sound))
            {
                // Distance changes every frame; the device's own pan is left centred, as its
                // sense of left and right has changed between library versions.
                if (source.Spatial)
                {
                    Raylib.SetSoundVolume(voice.Sound, source.World.Audio.HeardVolume(source));
                }

                continue;
            }

            // The device has fallen silent on this voice. A source that still reports IsPlaying
            // without Loop matches neither branch and keeps its voice until a later call finds it
            // stopped.
            if (source.IsPlaying && source.Loop && !source.IsDestroyed)
            {
                Raylib.PlaySound(voice.Sound);
            }
            else if (!source.IsPlaying)
            {
                ended.Add(source);
            }
        }

        // Release removes entries from voices, so it waits until the walk over that dictionary is
        // done.
        for (var i = 0; i < ended.Count; i++)
        {
            Release(ended[i], voices[ended[i]]);
        }

        ended.Clear();
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        voices.Clear();
        foreach (var sound in clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // Pinning keeps the garbage collector from moving the array while raylib reads it through
        // a raw pointer.
        fixed (float* samples = clip.Samples)
        {
            // 32-bit float mono; LoadSoundFromWave copies the samples into the device's buffer.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        clips[clip] = sound;
        return sound;
    }

    private void Release(AudioSource source, Voice voice)
    {
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voices.Remove(source);
    }

    /// <summary>
    /// Clip is nullable so that a default Voice can stand for "no voice yet" in Play.
    /// </summary>
    private readonly record struct Voice(AudioClip? Clip, Sound Sound);
}
