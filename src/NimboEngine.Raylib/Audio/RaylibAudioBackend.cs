using System;
using System.Collections.Generic;
using Raylib_cs;

namespace NimboEngine.Raylib.Audio;

/// <summary>
/// Sound through the window library's audio device. Each clip becomes one sound made from its samples; each voice
/// plays an alias of it, so one-shots of one clip overlap. The engine's mixer keeps the clock: a looping voice is
/// started again when its clock wraps, and a voice that lost its channel is turned down to silence.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, (Sound Sound, int Version)> sounds = new();
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    public string name => "device";

    /// <summary>
    /// Opens the default sound device. Throws, saying why, when there is none: a machine with neither a sound card
    /// nor a sound server is not even asked, since the device probe there fills the error output with lines.
    /// </summary>
    public static RaylibAudioBackend TryOpen()
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
            throw new InvalidOperationException("no sound card and no sound server");
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            throw new InvalidOperationException("the sound device could not be opened");
        return new RaylibAudioBackend();
    }

    private static bool LinuxHasSound()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (System.IO.File.Exists(System.IO.Path.Combine(run, "pulse", "native"))
                || System.IO.File.Exists(System.IO.Path.Combine(run, "pipewire-0"))))
            return true;
        try
        {
            string cards = System.IO.File.ReadAllText("/proc/asound/cards");
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Start(AudioVoice voice)
    {
        if (disposed || SoundOf(voice.clip) is not { } sound)
            return;
        Sound alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        voice.backendData = alias;
        Apply(voice, alias);
        Raylib_cs.Raylib.PlaySound(alias);
        if (voice.paused)
            Raylib_cs.Raylib.PauseSound(alias);
    }

    public void Update(AudioVoice voice)
    {
        if (disposed || voice.backendData is not Sound alias)
            return;
        Apply(voice, alias);
        bool playing = Raylib_cs.Raylib.IsSoundPlaying(alias);
        if (voice.paused && playing)
            Raylib_cs.Raylib.PauseSound(alias);
        else if (!voice.paused && !playing)
            Raylib_cs.Raylib.ResumeSound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.backendData is not Sound alias)
            return;
        voice.backendData = null;
        if (disposed)
            return;
        Raylib_cs.Raylib.StopSound(alias);
        Raylib_cs.Raylib.UnloadSoundAlias(alias);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach ((Sound sound, int _) in sounds.Values)
            Raylib_cs.Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private static void Apply(AudioVoice voice, Sound alias)
    {
        Raylib_cs.Raylib.SetSoundVolume(alias, voice.audible ? voice.gain : 0f);
        Raylib_cs.Raylib.SetSoundPitch(alias, Math.Max(0.01f, voice.pitch));
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known))
        {
            if (known.Version == clip.Version)
                return known.Sound;
            Raylib_cs.Raylib.UnloadSound(known.Sound);
            sounds.Remove(clip);
        }
        float[] data = clip.Data;
        if (data.Length == 0)
            return null;
        Sound sound;
        fixed (float* samples = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
            return null;
        sounds[clip] = (sound, clip.Version);
        return sound;
    }
}
