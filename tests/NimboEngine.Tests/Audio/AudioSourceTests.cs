/*
 * Checks audio clips and sources without a sound device. Clips are built from WAV bytes encoded in
 * memory, given to a source and played, and Step then moves the engine on by whole frames, so play
 * positions and endings can be worked out exactly. State is read from the source, or from its
 * Voices, which hold the main clip and the one-shots together. Nothing moves between calls to
 * Step, so a change that takes effect on a frame needs one before it is asserted.
 */
using System;
using System.Linq;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Audio;

/// <summary>Sources on the silent output: every voice runs on the frames' clock (0.25 s a frame here).</summary>
public class AudioSourceTests : EngineTest
{
    /// <summary>A mono clip of <paramref name="seconds"/> at 1 kHz, made the way a file is read.</summary>
    internal static AudioClip Tone(float seconds, string name = "tone") => AudioClip.FromBytes(name, WavBytes(seconds));

    internal static byte[] WavBytes(float seconds)
    {
        // At 1000 samples a second the count is the length in milliseconds, so 1.5 s gives 1500
        // samples. Lengths that are multiples of 0.25 s end exactly on a frame.
        int n = (int)(seconds * 1000);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
            samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioDecoders.EncodeWav(samples, 1, 1000);
    }

    private static AudioSource Source(string name = "speaker")
    {
        var go = new GameObject(name);
        AudioSource s = go.AddComponent<AudioSource>();
        return s;
    }

    [Fact]
    public void A_wav_clip_knows_its_length_and_format()
    {
        AudioClip clip = Tone(1.5f);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(1.5f, clip.length, 3);
        Assert.Equal(1, clip.channels);
        Assert.Equal(1000, clip.frequency);
        var back = new float[4];
        // The offset of 1 skips the first sample, which is sin(0) and would match a silent clip
        // too. back[0] is then the second sample, about 0.148, compared to three decimals to allow
        // for rounding in the WAV encoding.
        Assert.True(clip.GetData(back, 1));
        Assert.Equal(MathF.Sin(0.3f) * 0.5f, back[0], 3);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 }, "not a WAV or Ogg Vorbis file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format chunk")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 }, "")]
    public void A_broken_file_leaves_the_clip_failed_with_a_clear_error_and_plays_nothing(byte[] bytes, string why)
    {
        AudioClip clip = AudioClip.FromBytes("broken", bytes);

        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Contains(why, clip.loadError);
        Assert.Contains(Errors, e => e.Contains("AudioClip 'broken' cannot be loaded"));
        AudioSource s = Source();
        s.clip = clip;
        // Playing a failed clip must not throw; the source simply stays stopped.
        s.Play();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_by_their_own_length()
    {
        AudioSource s = Source();
        s.clip = Tone(2f, "music");
        s.Play();
        s.PlayOneShot(Tone(0.5f, "click"), 0.5f);
        s.PlayOneShot(Tone(1f, "bang"));

        // The main clip and both one-shots each have a voice; a one-shot does not replace what is
        // already playing.
        Assert.Equal(3, s.Voices().Count());
        Step(1);
        // The first one-shot is the click, whose gain is the volume scale given to PlayOneShot.
        Assert.Equal(0.5f, s.Voices().First(v => v.oneShot).gain, 3);
        Step(1);
        // After two frames 0.5 s have passed, so the click is over, while the 1 s bang and the 2 s
        // music go on.
        Assert.Equal(new[] { "music", "bang" }, s.Voices().Select(v => v.clip.name));
        // Six more frames make 2 s in total, exactly the length of the music, the longest of the
        // three.
        Step(6);
        Assert.Empty(s.Voices());
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Stop_silences_the_clip_and_the_one_shots_and_Pause_holds_the_clock()
    {
        AudioSource s = Source();
        s.clip = Tone(2f);
        s.Play();
        s.PlayOneShot(Tone(2f));
        Step(1);

        s.Pause();
        Assert.False(s.isPlaying);
        // These two frames pass while paused and must not count: the time is still the 0.25 s of
        // the single frame played before Pause.
        Step(2);
        s.UnPause();
        Assert.Equal(0.25f, s.time, 4);

        s.Stop();
        Assert.False(s.isPlaying);
        // Both clips last 2 s and only 0.25 s has been played, so the voices are gone because of
        // Stop and not because they ran out.
        Assert.Empty(s.Voices());
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_pitch_runs_the_clock_faster()
    {
        AudioSource looped = Source("loop");
        looped.clip = Tone(0.5f);
        looped.loop = true;
        looped.Play();
        AudioSource fast = Source("fast");
        fast.clip = Tone(1f);
        fast.pitch = 2f;
        fast.Play();

        Step(1);
        // One frame of 0.25 s at pitch 2 moves the clip on by 0.5 s.
        Assert.Equal(0.5f, fast.time, 4);
        Step(1);
        Assert.False(fast.isPlaying, "a 1 s clip at pitch 2 is over after 0.5 s");

        Step(4);
        Assert.True(looped.isPlaying);
        // Six frames are 1.5 s, three full passes of the 0.5 s clip, which leaves the position
        // back at 0.
        Assert.Equal(3, looped.Voices().Single().loops);
        Assert.Equal(0f, looped.time, 4);
    }

    [Fact]
    public void When_voices_outnumber_the_channels_the_lowest_priority_runs_silently()
    {
        // The channel limit is a static setting, so it is saved here and put back in the finally
        // block to keep it from reaching other tests.
        int real = AudioSettings.maxRealVoices;
        AudioSettings.maxRealVoices = 1;
        try
        {
            AudioSource minor = Source("minor");
            minor.priority = 200;
            minor.clip = Tone(2f);
            minor.Play();
            AudioSource major = Source("major");
            // A lower number means more important: 10 takes the only channel from 200, although
            // the minor source started first.
            major.priority = 10;
            major.clip = Tone(2f);
            major.Play();

            Step(1);
            Assert.False(major.isVirtual);
            Assert.True(minor.isVirtual);
            Assert.True(minor.isPlaying, "a silent voice still runs");

            major.Stop();
            // Channels are shared out again on a frame, so the waiting voice becomes real only
            // after this step.
            Step(1);
            Assert.False(minor.isVirtual);
        }
        finally
        {
            AudioSettings.maxRealVoices = real;
        }
    }

    [Fact]
    public void Positional_sound_fades_with_distance_from_the_listener_to_nothing_past_the_maximum()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource s = Source();
        s.clip = Tone(5f);
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        // Linear rolloff falls from full at distance 1 to nothing at 11, so at 6 the gain is (11 -
        // 6) / (11 - 1) = 0.5. The source lies straight along the x axis from the listener, hence
        // the full pan of 1.
        s.transform.position = new Vector3(6f, 0f, 0f);
        s.Play();
        Step(1);
        AudioVoice v = s.Voices().Single();
        Assert.Equal(0.5f, v.gain, 3);
        Assert.Equal(1f, v.pan, 3);

        // The same voice object is read again after each step, since a frame updates its gain in
        // place. Distance 20 is past the maximum of 11.
        s.transform.position = new Vector3(0f, 0f, 20f);
        Step(1);
        Assert.Equal(0f, v.gain, 3);

        // With no spatial blend the distance stops counting, so the gain is full again although
        // the source is still 20 away.
        s.spatialBlend = 0f;
        Step(1);
        Assert.Equal(1f, v.gain, 3);
    }

    [Fact]
    public void PlayClipAtPoint_plays_from_an_object_of_its_own_that_goes_when_the_clip_ends()
    {
        AudioClip clip = Tone(0.5f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1f, 2f, 3f), 0.7f);
        // PlayClipAtPoint returns nothing here, so the object is looked up by the name it is
        // given. Renaming it in the engine breaks this test.
        GameObject shot = GameObject.Find("Sound at point")!;
        AudioSource s = shot.GetComponent<AudioSource>()!;
        Assert.True(s.isPlaying);
        Assert.Equal(1f, s.spatialBlend);
        Assert.Equal(0.7f, s.volume);
        Assert.Equal(new Vector3(1f, 2f, 3f), shot.transform.position);

        Step(3);
        // Three frames are 0.75 s, past the 0.5 s clip. The object converts to false once it has
        // been destroyed, even though the reference is not null.
        Assert.False(shot);
        Assert.Throws<ArgumentNullException>(() => AudioSource.PlayClipAtPoint(null!, Vector3.zero));
    }

    [Fact]
    public void A_clip_loading_in_the_background_plays_once_it_has_loaded()
    {
        byte[] wav = AudioDecoders.EncodeWav(new float[500], 1, 1000);
        AudioClip clip = AudioClip.FromBytes("later", wav, AudioType.WAV, loadInBackground: true);
        // The background load may already have finished by now, so either state is right.
        Assert.True(clip.loadState is AudioDataLoadState.Loading or AudioDataLoadState.Loaded);
        AudioSource s = Source();
        s.clip = clip;
        s.Play();

        // Play was called before the wait, and the source has to remember it. Waiting here keeps
        // the test from depending on how fast the loader runs.
        clip.WaitForLoad();
        Step(1);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(0.5f, clip.length, 3);
        Assert.True(s.isPlaying);
        // Whether or not the previous frame already counted towards the clip, two more bring it to
        // at least 0.5 s, its full length.
        Step(2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Sound_files_load_as_resources_and_the_output_falls_back_to_silence()
    {
        using var content = new ContentFolder();
        content.Resource("sfx/beep.wav", AudioDecoders.EncodeWav(new float[250], 1, 1000));
        content.Resource("sfx/bad.ogg", new byte[] { 1, 2, 3 });

        Assert.Equal(0.25f, Resources.Load<AudioClip>("sfx/beep")!.length, 3);
        // A sound that cannot be decoded still comes back as a clip, with the failure in its load
        // state, and not as null.
        Assert.Equal(AudioDataLoadState.Failed, Resources.Load<AudioClip>("sfx/bad")!.loadState);

        // An opener that throws must not stop the engine: Open catches the exception, returns the
        // silent output and logs the exception's message once.
        IAudioBackend used = AudioSettings.Open(() => throw new InvalidOperationException("no device here"));
        Assert.IsType<SilentAudioBackend>(used);
        Assert.Single(Logs, l => l.Message.Contains("no sound device (no device here)"));
    }
}
