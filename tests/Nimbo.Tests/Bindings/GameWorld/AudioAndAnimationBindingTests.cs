/*
 * Exercises the audio and animation script classes by running Lua snippets against real engine
 * objects, then checking either those objects or the text a snippet returns. The constructor
 * starts a host, clears state that outlives a test and adds the application object; a test then
 * publishes its objects as script globals, runs calls and steps the engine where time matters.
 * xUnit builds a new instance per test, so the constructor and Dispose bracket every one of them.
 * Sound ids and the event volume are static, so leaving out their reset would let one test change
 * another's result.
 */
using System;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>Role sounds, the music cross-fade, the listener, clip playback and curve sets driven from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class AudioAndAnimationBindingTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();

    public AudioAndAnimationBindingTests()
    {
        RuVev.Reload.ClearEvents();
        // The id test expects numbering to begin at 1, so ids handed out by an earlier test must
        // be forgotten.
        RoleAudioSource.ResetShared();
        // The field initializer has already run and reset the engine, so an object made here
        // survives into the test.
        new GameObject("app").AddComponent<MyApplication>();
        Wired.Tasks();
    }

    public void Dispose()
    {
        s.Dispose();
        RoleAudioSource.ResetShared();
        // The curve test leaves this static at 0.25.
        AnimEventExecutor.SoundVolume = 1f;
        Engine.Reset();
    }

    /// <summary>
    /// At 1000 samples a second the length is seconds times 1000, so 5 s gives 5000 samples; a
    /// fraction of a millisecond is cut off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000, false);

    private static GameObject WithSource(string name)
    {
        var go = new GameObject(name);
        // With playing on awake off, isPlaying reports what the script started and nothing else.
        go.AddComponent<AudioSource>().playOnAwake = false;
        return go;
    }

    [Fact]
    public void Role_sounds_hand_out_ids_over_all_roles_and_only_the_latest_stops()
    {
        s.Set("a", WithSource("a"));
        GameObject b = WithSource("b");
        s.Set("b", b);
        s.Set("clip", Clip("voice", 5f));
        s.Run("ra = S'RoleAudioSource'.Bind(a) rb = S'RoleAudioSource'.Bind(b)");
        Assert.Equal("true", s.Eval("S'RoleAudioSource'.Bind(a) == ra"));
        // The second call differs in its fourth argument, 0 instead of -1: it returns 0 and uses
        // up no number, so b receives 2 from the shared count.
        Assert.Equal("1|0|2", s.Eval("ra:Play(clip, 1, 1, -1, 0) .. '|' .. ra:Play(clip, 1, 1, 0, 0) .. '|' .. rb:Play(clip, 1, 1, -1, 0)"));
        s.Run("ra:Stop(1) ra:Stop(0)");
        // The text starts with the number of results, so "1|true" is one result, true. Ids 1 and 0
        // came from a's own calls, yet neither stops it.
        Assert.Equal("1|true", s.Call("ra:IsPlaying()"));
        // Id 2 was returned by b's Play, and passing it to a is what stops a.
        s.Run("ra:Stop(2)");
        Assert.Equal("1|false", s.Call("ra:IsPlaying()"));
        s.Run("rb:SetInfo(10, 30) rb:StopCurrent() rb:PlayOneShotDelay(clip, 1, 0.5, 1, -1, 0) rb:ClearDelay() rb:ClearAll()");
        Assert.Equal(128, b.GetComponent<AudioSource>()!.priority);

        // Without an AudioSource, Play answers 0 quietly while IsPlaying raises an error.
        s.Set("mute", new GameObject("mute"));
        s.Run("rm = S'RoleAudioSource'.Bind(mute)");
        Assert.Equal("1|0", s.Call("rm:Play(clip, 1, 1, -1, 0)"));
        s.Fails("rm:IsPlaying()");
        // The receiver counts as argument 1, so the clip is number 2 of 6.
        s.Fails("ra:Play(5, 1, 1, -1, 0)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 6, "NimboEngine.AudioClip"));
    }

    [Fact]
    public void The_music_cross_fade_calls_the_script_back_and_the_volume_is_clamped()
    {
        GameObject go = WithSource("music");
        s.Set("go", go);
        s.Set("clip", Clip("theme", 100f));
        s.Run("music = S'MusicController'.Bind(go) done = 0 function onDone() done = done + 1 end");
        s.Run("music:SetVolume(1.5)");
        Assert.Equal("1|1", s.Call("music:GetVolume()"));
        s.Run("music:SetVolume(-1)");
        Assert.Equal("1|0", s.Call("music:GetVolume()"));

        s.Run("music:CrossFade(clip, 0.8, 1, 2, 0, 0, false, onDone)");
        GameWorldHost.Step(4);
        Assert.Equal("1", s.Eval("done"));
        Assert.True(go.GetComponent<AudioSource>()!.isPlaying);
        // The source ends at the 0.8 given to CrossFade, although SetVolume had left the
        // controller at 0.
        Assert.Equal(0.8f, go.GetComponent<AudioSource>()!.volume, 5);

        // A later fade before the first ended keeps both callbacks; a stop drops them uncalled.
        s.Run("music:CrossFade(clip, 1, 0, 0, 0, 0, true, onDone) music:Stop()");
        // Stepping on after the stop gives a callback that was still pending the chance to show up
        // as done = 2.
        GameWorldHost.Step(6);
        Assert.Equal("1", s.Eval("done"));
        Assert.False(go.GetComponent<AudioSource>()!.isPlaying);

        s.Fails("music:CrossFade(clip, 1, 0, 0, 0, 0, true, nil)", BindingHost.Mismatch("LUA_TNIL", 9, 9, "System.Action"));
        Assert.Contains(s.Host.Errors, e => e.Contains("必须是引用类型"));
        s.Fails("music:CrossFade(clip, 1, 0, 0, 0, 0, true, 3)", BindingHost.Mismatch("LUA_TNUMBER", 9, 9, "System.Action"));
        // Binding a different object returns the controller that already exists instead of a
        // second one.
        Assert.Equal("true", s.Eval("S'MusicController'.Bind(S'NimboEngine.GameObject'.New('elsewhere')) == music"));
    }

    [Fact]
    public void The_listener_follows_its_target_and_clips_play_to_their_end()
    {
        var listener = new GameObject("listener");
        listener.AddComponent<AudioListener>();
        var target = new GameObject("target");
        target.transform.position = new Vector3(3f, 0f, 4f);
        var camera = new GameObject("camera");
        camera.transform.rotation = Quaternion.Euler(30f, 90f, 0f);
        s.Set("listener", listener);
        s.Set("targetT", target.transform);
        s.Set("cameraT", camera.transform);
        // The first UpdatePosition runs before a camera or target is set, which covers the unset
        // case.
        s.Run("al = S'AudioListenerController'.Bind(listener) al:UpdatePosition() al:SetCamera(cameraT) al:SetTarget(targetT) al:UpdatePosition()");
        Assert.Equal(new Vector3(3f, 0f, 4f), listener.transform.position);
        // The camera is pitched 30 and turned 90 degrees; the listener takes over the turn and
        // leaves out the pitch.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), listener.transform.rotation) < 0.01f);

        var actor = new GameObject("actor");
        var animation = actor.AddComponent<NimboEngine.Animation>();
        animation.playAutomatically = false;
        var clip = new AnimationClip { name = "wave", legacy = true, wrapMode = WrapMode.Once };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.2f, 1f));
        animation.AddClip(clip, "wave");
        s.Set("animation", animation);
        Assert.Equal("1|false", s.Call("S'AnimationPlayToEnd'.Play(animation, 'nothing', 0)"));
        Assert.Equal("1|true", s.Call("S'AnimationPlayToEnd'.Play(animation, 'wave', 4)"));
        // Thirty frames are 0.5 s, past the end of a 0.2 s clip that plays once.
        GameWorldHost.Step(30);
        Assert.False(animation.isPlaying);
        s.Fails("S'AnimationPlayToEnd'.Play(animation, 5, 0)", BindingHost.Mismatch("LUA_TNUMBER", 2, 3, "LUA_TSTRING"));
    }

    [Fact]
    public void Curve_sets_give_a_new_table_each_time_and_event_sounds_take_the_volume()
    {
        var data = ScriptableObject.CreateInstance<AnimationCurvesData>();
        data.curves = new[] { AnimationCurve.Linear(0f, 0f, 1f, 10f), AnimationCurve.Constant(0f, 1f, 3f) };
        s.Set("data", data);
        // Both results are kept before either is read. At 0.5 the curves give 5 and 3, at 1 the
        // first gives 10; a reused table would make first[1] read 10.0.
        s.Run("n, first = data:EvaluateValues(0.5) m, second = data:EvaluateValues(1)");
        Assert.Equal("2|5.0|3.0|10.0", s.Eval("n .. '|' .. first[1] .. '|' .. first[2] .. '|' .. second[1]"));
        Assert.Equal("integer", s.Eval("math.type(n)"));

        var empty = ScriptableObject.CreateInstance<AnimationCurvesData>();
        empty.curves = Array.Empty<AnimationCurve>();
        s.Set("empty", empty);
        Assert.Equal("0|0", s.Eval("(function() local k, t = empty:EvaluateValues(0) return k .. '|' .. #t end)()"));
        // Curves that were never assigned raise an error, whereas an empty array gives a count of
        // 0 and an empty table.
        s.Set("unset", ScriptableObject.CreateInstance<AnimationCurvesData>());
        s.Fails("unset:EvaluateValues(0)");

        s.Run("S'AnimEventExecutor'.SetSoundVolume(0.25)");
        Assert.Equal(0.25f, AnimEventExecutor.SoundVolume);
    }
}
