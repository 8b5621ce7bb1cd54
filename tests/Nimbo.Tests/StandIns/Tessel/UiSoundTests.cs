/*
 * Exercises sound playback through TesselTools, the click and press triggers, and the volume and
 * alpha tweens, in a UiWorld that advances 0.05 s a frame. Speaker creates the tagged source that
 * PlaySound looks up, Clip makes recognisable clips, and Playing reads the clip names back from
 * the source's voices. The global volume and the sound state are static, so they are reset before
 * a test and put back after it. A test must create its Speaker before it expects a sound.
 */
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>UI sounds on the silent output: the repeat guard, the global volume, the tagged source, the trigger.</summary>
[Collection(TesselCollection.Name)]
public sealed class UiSoundTests : System.IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already reset and the
    /// UI built when ResetSound is called.
    /// </summary>
    private readonly UiWorld world = new();
    private readonly float volumeBefore = TesselTools.soundVolume;

    public UiSoundTests() => TesselTools.ResetSound();

    public void Dispose()
    {
        TesselTools.soundVolume = volumeBefore;
        TesselTools.ResetSound();
        world.Dispose();
    }

    /// <summary>
    /// At 1000 samples a second on one channel, the default 2 s makes 2000 samples, a ramp from 0
    /// to 0.45 repeated every ten. Two seconds outlast the frames these tests step, so a started
    /// voice is still there when Playing counts it.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 2f)
    {
        int n = (int)(seconds * 1000);
        AudioClip clip = AudioClip.Create(name, n, 1, 1000, false);
        clip.SetData(Enumerable.Range(0, n).Select(i => (i % 10) * 0.05f).ToArray(), 0);
        return clip;
    }

    /// <summary>
    /// PlaySound finds its source through this tag and returns null while no object carries it.
    /// </summary>
    private static AudioSource Speaker()
    {
        Engine.RegisterTag("UIAudioSource");
        var go = new GameObject("UI sound");
        go.tag = "UIAudioSource";
        return go.AddComponent<AudioSource>();
    }

    private static string[] Playing(AudioSource s) => s.Voices().Select(v => v.clip.name).ToArray();

    /// <summary>
    /// One frame is 0.05 s, inside the 0.1 s guard, so the second request is dropped and returns
    /// null. Three frames are 0.15 s, so it plays and returns the source.
    /// </summary>
    [Theory]
    // frames of 0.05 s between two requests of the same clip, and how many play
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void The_same_clip_within_a_tenth_of_a_second_plays_once(int frames, int played)
    {
        AudioSource s = Speaker();
        AudioClip click = Clip("click");
        Assert.Same(s, TesselTools.PlaySound(click));
        UiWorld.Step(frames);
        AudioSource? second = TesselTools.PlaySound(click, 1f);
        Assert.Equal(played, Playing(s).Length);
        Assert.Equal(played == 2 ? s : null, second);
    }

    [Fact]
    public void Different_clips_play_over_each_other_at_the_global_volume()
    {
        AudioSource s = Speaker();
        TesselTools.soundVolume = 0.5f;
        TesselTools.PlaySound(Clip("a"), 0.8f, 1.5f);
        TesselTools.PlaySound(Clip("b"));
        Assert.Equal(new[] { "a", "b" }, Playing(s));
        // Gain is the request's volume times the global one: 0.8 × 0.5 = 0.4, and the call without
        // a volume counts as 1, giving 0.5. Halving a float is exact, so no tolerance is needed.
        Assert.Equal(new[] { 0.4f, 0.5f }, s.Voices().Select(v => v.gain).ToArray());
    }

    /// <summary>
    /// The product of the two volumes decides: 1 × 0.01 and 0.01 × 1 sit on the limit and stay
    /// silent, which makes the limit inclusive.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0f, 1f)]
    public void A_volume_of_a_hundredth_or_less_plays_nothing(float volume, float global)
    {
        AudioSource s = Speaker();
        TesselTools.soundVolume = global;
        Assert.Null(TesselTools.PlaySound(Clip("quiet"), volume));
        Assert.Empty(Playing(s));
    }

    [Fact]
    public void Without_a_tagged_source_nothing_plays_and_the_next_call_looks_again()
    {
        Assert.Null(TesselTools.PlaySound(Clip("a")));
        Assert.Null(TesselTools.PlaySound(null));
        TesselTools.StopSound();
        AudioSource s = Speaker();
        Assert.Same(s, TesselTools.PlaySound(Clip("b")));
        // Destroying at once, not at the end of the frame, means the very next call must notice
        // that the source it used before is gone. A later Speaker must then be picked up in its
        // place.
        Object.DestroyImmediate(s.gameObject);
        Assert.Null(TesselTools.PlaySound(Clip("c")));
        AudioSource again = Speaker();
        Assert.Same(again, TesselTools.PlaySound(Clip("d")));
        TesselTools.StopSound();
        Assert.Empty(Playing(again));
    }

    [Fact]
    public void A_sound_trigger_plays_on_click_unless_its_button_is_disabled()
    {
        AudioSource s = Speaker();
        UIWidget w = world.Add<UIWidget>(1);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIPlaySoundEx sound = UIPlaySoundEx.Get(w.gameObject);
        Assert.Same(sound, UIPlaySoundEx.Get(w.gameObject));
        sound.audioClip = Clip("tap");
        sound.volume = 0.5f;
        UiWorld.Click(0f, 0f);
        Assert.Equal(new[] { "tap" }, Playing(s));
        // The tap clip lasts 2 s and would still be listed, so it is stopped before checking that
        // the disabled button adds nothing.
        s.Stop();

        UIButton button = w.gameObject.AddComponent<UIButton>();
        button.isEnabled = false;
        UiWorld.Click(0f, 0f);
        Assert.Empty(Playing(s));
    }

    [Fact]
    public void A_press_trigger_sounds_once_per_press()
    {
        AudioSource s = Speaker();
        UIWidget w = world.Add<UIWidget>(1);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIPlaySound sound = w.gameObject.AddComponent<UIPlaySound>();
        sound.audioClip = Clip("down");
        sound.trigger = UIPlaySound.Trigger.OnPress;
        UiWorld.Click(0f, 0f);
        // A click takes three frames, so with these three the presses fall six frames, or 0.3 s,
        // apart, well past the repeat guard. Exactly two voices also shows that the releases make
        // no sound.
        UiWorld.Step(3);
        UiWorld.Click(0f, 0f);
        Assert.Equal(new[] { "down", "down" }, Playing(s));
    }

    [Fact]
    public void A_volume_tween_fades_the_source_and_switches_it_off_at_silence()
    {
        AudioSource s = Speaker();
        s.volume = 1f;
        // Begin takes the current volume as its start. The 0.2 s last four frames: two bring the
        // volume near 0.5, and the three after them run past the end, where the source is also
        // disabled.
        TweenVolume tw = TweenVolume.Begin(s.gameObject, 0.2f, 0f);
        Assert.Equal(1f, tw.from);
        UiWorld.Step(2);
        Assert.InRange(s.volume, 0.4f, 0.6f);
        UiWorld.Step(3);
        Assert.Equal(0f, s.volume);
        Assert.False(s.enabled);
    }

    [Fact]
    public void A_tween_curve_reshapes_the_factor_and_begin_puts_back_the_line()
    {
        UIWidget w = world.Add<UIWidget>(1);
        TweenAlpha tw = w.gameObject.AddComponent<TweenAlpha>();
        tw.from = 0f;
        tw.to = 1f;
        tw.Sample(0.3f, false);
        Assert.Equal(0.3f, w.alpha, 3);
        // A curve that is 1 everywhere turns factor 0.3 into 1, so alpha jumps to the end value.
        // Setting the curve to null brings the straight line back, and 0.6 gives 0.6.
        tw.animationCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        tw.Sample(0.3f, false);
        Assert.Equal(1f, w.alpha, 3);
        tw.animationCurve = null;
        tw.Sample(0.6f, false);
        Assert.Equal(0.6f, w.alpha, 3);
        // This curve is 0 everywhere. Had Begin kept it, the sample at 0.25 would give alpha 0
        // instead of 0.25.
        tw.animationCurve = AnimationCurve.Constant(0f, 1f, 0f);
        TweenAlpha again = UITweener.Begin<TweenAlpha>(w.gameObject, 1f);
        again.Sample(0.25f, false);
        Assert.Equal(0.25f, w.alpha, 3);
    }
}
