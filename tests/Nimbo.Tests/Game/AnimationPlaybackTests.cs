/*
 * Plays small scenes built in code and checks what the animation components leave behind. Slide
 * makes the clips, Legacy and Controller place them behind an Animation component or an Animator,
 * and Singer adds a sound source with an event on its clip. Time moves only through the inherited
 * Step, and logged errors are read from Errors. AnimEventExecutor.SoundVolume is static, so the
 * constructor and Dispose both set it to 1 and a test may change it freely.
 */
using System;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>Clips played to their end, clip overrides, followed active states, curve sets and animation-event sounds.</summary>
public class AnimationPlaybackTests : ClockedWorld
{
    public AnimationPlaybackTests() => AnimEventExecutor.SoundVolume = 1f;

    public override void Dispose()
    {
        AnimEventExecutor.SoundVolume = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The curve moves local x from 0 to 10 over the given length. The legacy flag has to match the
    /// player: true for the Animation component, false for clips that go into an Animator's
    /// controller.
    /// </summary>
    private static AnimationClip Slide(string name, float length, WrapMode wrap, bool legacy = true)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap, legacy = legacy };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, 10f));
        return clip;
    }

    /// <summary>
    /// Automatic play is off so that the test picks the clip. Each clip is added under its own
    /// name, so the names within one call should differ.
    /// </summary>
    private static NimboEngine.Animation Legacy(GameObject go, params AnimationClip[] clips)
    {
        NimboEngine.Animation anim = go.AddComponent<NimboEngine.Animation>();
        anim.playAutomatically = false;
        foreach (AnimationClip c in clips)
            anim.AddClip(c, c.name);
        return anim;
    }

    [Fact]
    public void A_looping_clip_played_to_its_end_stops_the_whole_animation_after_one_pass()
    {
        var go = new GameObject("door");
        // Both clips loop and would never end by themselves, so a stop can only come from
        // AnimationPlayToEnd. The 0.5 s clip is still running after 20 steps and over after 35.
        NimboEngine.Animation anim = Legacy(go, Slide("open", 0.5f, WrapMode.Loop), Slide("idle", 1f, WrapMode.Loop));
        anim.Play("idle");
        Assert.True(AnimationPlayToEnd.Play(anim, "open", PlayMode.StopAll));
        AnimationPlayToEnd p = Assert.Single(go.GetComponents<AnimationPlayToEnd>());
        Assert.True(p.enabled);
        Step(20);
        Assert.True(anim.isPlaying);
        Step(15);
        Assert.False(anim.isPlaying);
        Assert.False(p.enabled);
        // At the end the component switches itself off and lets go of the state, but stays on the
        // object for the next call.
        Assert.Null(p.CurrentState);

        Assert.True(AnimationPlayToEnd.Play(anim, "open", PlayMode.StopSameLayer));
        // A second call takes up the component already there instead of adding another.
        Assert.Single(go.GetComponents<AnimationPlayToEnd>());
        Assert.False(AnimationPlayToEnd.Play(anim, "missing", PlayMode.StopSameLayer));
        // A clip name that is not found also ends the run of "open" that was under way: the
        // component is off again.
        Assert.False(p.enabled);
    }

    /// <summary>
    /// The first clip becomes the default state, so at least one clip must be given. States take
    /// the names of their clips.
    /// </summary>
    private static RuntimeAnimatorController Controller(string name, params AnimationClip[] clips)
    {
        var c = new RuntimeAnimatorController { name = name };
        var layer = new AnimatorControllerLayer { defaultState = clips[0].name };
        foreach (AnimationClip clip in clips)
            layer.states.Add(new AnimatorState { name = clip.name, motion = clip });
        c.layers.Add(layer);
        return c;
    }

    [Fact]
    public void Overrides_replace_clips_by_name_switch_on_and_off_and_the_animator_gets_its_controller_back()
    {
        var go = new GameObject("hero");
        Animator animator = go.AddComponent<Animator>();
        RuntimeAnimatorController original = Controller("base", Slide("run", 1f, WrapMode.Loop, false), Slide("jump", 1f, WrapMode.Once, false));
        animator.runtimeAnimatorController = original;
        AnimatorClipOverrider o = AnimatorClipOverrider.Bind(animator);
        Assert.Same(o, AnimatorClipOverrider.Bind(animator));
        // Binding alone changes nothing on the animator; only EnableOverride swaps the controller.
        Assert.Same(original, animator.runtimeAnimatorController);

        o.EnableOverride(true);
        Assert.Same(o.Overrider, animator.runtimeAnimatorController);
        // With nothing added yet, the override controller passes the original clips through.
        Assert.Equal(new[] { "run", "jump" }, animator.runtimeAnimatorController!.animationClips.Select(c => c.name));

        // It shares the name "run" with the original clip, and that name is what the override is
        // matched by.
        AnimationClip fastRun = Slide("run", 0.5f, WrapMode.Loop, false);
        RuntimeAnimatorController skin = Controller("skin", fastRun);
        o.Add(skin);
        Assert.Same(fastRun, o.Overrider!["run"]);
        o.EnableOverride(false);
        Assert.Same(original, animator.runtimeAnimatorController);
        o.EnableOverride(true);
        // The added clip survives switching off and on; only Remove takes it out.
        Assert.Same(fastRun, o.Overrider["run"]);
        o.Remove(skin);
        Assert.NotSame(fastRun, o.Overrider["run"]);

        // Kept in a local because its owner is about to be destroyed. Destroy takes effect only
        // once a frame is stepped, and the made controller must be gone with it: a destroyed
        // engine object converts to false.
        AnimatorOverrideController made = o.Overrider;
        NimboEngine.Object.Destroy(o);
        Step();
        Assert.Same(original, animator.runtimeAnimatorController);
        Assert.False(made);
    }

    [Fact]
    public void An_overrider_without_an_animator_is_logged_and_does_nothing()
    {
        var go = new GameObject("statue");
        // Added directly and not through Bind, which needs an animator. The later calls must leave
        // Overrider null and not throw.
        AnimatorClipOverrider o = go.AddComponent<AnimatorClipOverrider>();
        Assert.Contains("找不到Animator组件！statue", Errors);
        o.EnableOverride(true);
        o.Add(Controller("x", Slide("a", 1f, WrapMode.Once, false)));
        o.Remove(Controller("x", Slide("a", 1f, WrapMode.Once, false)));
        Assert.Null(o.Overrider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Listed_objects_follow_the_object_s_active_state_or_its_inverse(bool inverse)
    {
        var go = new GameObject("switch");
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Switched off first, so that the list and the inverse flag are in place before the
        // component is enabled for the first time. The null entry in the list has to be skipped,
        // since b after it must still follow.
        go.SetActive(false);
        AssociateActive link = go.AddComponent<AssociateActive>();
        link.InverseActive = inverse;
        link.AssociateList = new GameObject?[] { a, null, b };
        go.SetActive(true);
        Assert.Equal(!inverse, a.activeSelf);
        Assert.Equal(!inverse, b.activeSelf);
        go.SetActive(false);
        Assert.Equal(inverse, a.activeSelf);
        Assert.Equal(inverse, b.activeSelf);

        // Disabling the component alone counts the object as it is: active.
        go.SetActive(true);
        link.enabled = false;
        Assert.Equal(!inverse, a.activeSelf);
    }

    [Fact]
    public void Switching_an_object_that_switches_back_is_refused_as_reentry_and_the_guard_is_cleared()
    {
        var go = new GameObject("loop");
        go.SetActive(false);
        AssociateActive link = go.AddComponent<AssociateActive>();
        link.InverseActive = true;
        // The object lists itself with the inverse flag, so activating it orders it off again
        // while the first switch is still under way. That must end in one refused call, not in
        // endless recursion.
        link.AssociateList = new GameObject?[] { go };
        go.SetActive(true);
        Assert.False(link.InActive);
        Assert.Contains(Errors, e => e.Contains("状态重入！loop"));
    }

    [Fact]
    public void A_curve_set_evaluates_into_one_reused_array()
    {
        var data = ScriptableObject.CreateInstance<AnimationCurvesData>();
        data.curves = new[] { AnimationCurve.Linear(0f, 0f, 1f, 10f), AnimationCurve.Constant(0f, 1f, 3f) };
        float[] first = data.EvaluateValues(0.5f);
        // Halfway along, the first curve from 0 to 10 gives 5 and the constant one gives 3.
        Assert.Equal(new[] { 5f, 3f }, first);
        float[] second = data.EvaluateValues(1f);
        // The array belongs to the data object: the second call overwrites the first result, so a
        // caller that wants to keep values must copy them.
        Assert.Same(first, second);
        Assert.Equal(new[] { 10f, 3f }, first);

        var none = ScriptableObject.CreateInstance<AnimationCurvesData>();
        none.curves = Array.Empty<AnimationCurve>();
        Assert.Empty(none.EvaluateValues(1f));
        // Curves that were never assigned throw, while an empty list gives an empty result.
        Assert.Throws<NullReferenceException>(() => ScriptableObject.CreateInstance<AnimationCurvesData>().EvaluateValues(0f));
    }

    /// <summary>
    /// The event fires 0.1 s into the 0.5 s clip and finds its target by the method name, so
    /// renaming PlayOneShotAudio must change this text too. The sound has 2000 samples at 1000 per
    /// second, so its 2 s outlast the steps and the voice can still be inspected. Play on awake is
    /// off, so a voice can only come from the event.
    /// </summary>
    private static (GameObject Go, AudioSource Source, AudioClip Sound) Singer(float volume)
    {
        var go = new GameObject("singer");
        AudioSource source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = volume;
        AnimEventExecutor ex = go.AddComponent<AnimEventExecutor>();
        ex.AudioSource = source;
        AudioClip sound = AudioClip.Create("clang", 2000, 1, 1000, false);
        AnimationClip clip = Slide("swing", 0.5f, WrapMode.Once);
        clip.AddEvent(new AnimationEvent { time = 0.1f, functionName = "PlayOneShotAudio", objectReferenceParameter = sound });
        Legacy(go, clip).Play("swing");
        return (go, source, sound);
    }

    [Fact]
    public void An_animation_event_plays_its_clip_once_scaled_by_the_source_volume_and_the_global_factor()
    {
        AnimEventExecutor.SoundVolume = 0.5f;
        (_, AudioSource source, AudioClip sound) = Singer(0.8f);
        Step(20);
        AudioVoice shot = Assert.Single(source.Voices());
        Assert.True(shot.oneShot);
        Assert.Same(sound, shot.clip);
        // Scale 0.8 × 0.5 = 0.4, on top of which the source applies its own volume.
        Assert.Equal(0.8f * 0.4f, shot.gain, 4);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_global_factor_of_zero_silences_events_without_a_word_and_bad_events_are_logged()
    {
        AnimEventExecutor.SoundVolume = 0f;
        (GameObject go, AudioSource source, _) = Singer(1f);
        Step(20);
        // A zero factor drops the event before a voice is made, instead of playing one at gain 0.
        Assert.Empty(source.Voices());
        Assert.Empty(Errors);

        AnimEventExecutor.SoundVolume = 1f;
        AnimEventExecutor ex = go.GetComponent<AnimEventExecutor>()!;
        // The event carries no sound, which is reported as a bad clip. SendMessage finds the
        // method by name, as the animation event does.
        go.SendMessage("PlayOneShotAudio", new AnimationEvent { functionName = "PlayOneShotAudio" });
        Assert.Contains("无效音轨！singer", Errors);
        ex.AudioSource = null;
        // Here the sound is valid and the source is missing, so the other message is expected.
        ex.PlayOneShotAudio(new AnimationEvent { objectReferenceParameter = AudioClip.Create("x", 10, 1, 1000, false) });
        Assert.Contains("无效音源！singer", Errors);
    }
}
