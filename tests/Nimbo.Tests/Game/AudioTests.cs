/*
 * Checks RoleAudioSource, MusicController and AudioListenerController by what can be read back
 * from audio sources, transforms and shared maps. The helpers build clips of a known length and
 * bind a controller to a new game object; a test then makes its calls, moves time on and looks at
 * voices, volumes and callbacks. Step runs frames, which routines and countdowns need, while
 * AdvanceRealtime moves the clock, so some tests call Step after it before they look. Play ids,
 * clip counts and clip times are static and shared by the roles, which is why they are reset both
 * before and after each test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using RuVev;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>Role sounds, music and the listener on the silent audio output, stepped on the manual clock.</summary>
public class AudioTests : ClockedWorld
{
    public AudioTests()
    {
        // Handlers that earlier tests left on the static reload events must not stand in front of the music's.
        RuVev.Reload.ClearEvents();
        // A clip count or end time left over from an earlier test could make a limit or a minimum
        // gap refuse a sound here.
        RoleAudioSource.ResetShared();
        Wired.Join(w => w with { Reload = new ReloadStandIn() });
        Wired.Add<MyApplication>(new GameObject("app"), (w, app) => w with { Application = app });
        // Delayed one-shots throw without a wired task manager, so it has to be in place before
        // any test body runs. It sits on an object named "Tasks", which one test looks up in order
        // to destroy it.
        Wired.Tasks();
    }

    public override void Dispose()
    {
        RoleAudioSource.ResetShared();
        base.Dispose();
    }

    /// <summary>
    /// At 1000 samples a second on one channel the sample count is the length in milliseconds: 5f
    /// gives 5000 samples, which last five seconds.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * 1000), 1, 1000, false);

    /// <summary>
    /// With withSource false the object gets no AudioSource, and Bind still returns a role, one
    /// whose HasSource is false.
    /// </summary>
    private static RoleAudioSource Role(string name, bool withSource = true)
    {
        var go = new GameObject(name);
        // With playOnAwake off, a voice found later can come only from a call the test made.
        if (withSource)
            go.AddComponent<AudioSource>().playOnAwake = false;
        return RoleAudioSource.Bind(go);
    }

    /// <summary>
    /// Counts the voices started as one-shots and leaves out the main clip that Play starts. The
    /// role must have a source.
    /// </summary>
    private static int OneShots(RoleAudioSource r) => r.Source!.Voices().Count(v => v.oneShot);

    // ---- role audio ----

    [Fact]
    public void Play_ids_count_over_all_roles_and_only_the_latest_id_stops_the_source_it_is_given_to()
    {
        // The refused call (limit 0) returns 0 and uses up no id, so b gets 2 straight after a's
        // 1.
        AudioClip c = Clip("voice", 5f);
        RoleAudioSource a = Role("a"), b = Role("b");
        Assert.Same(a, RoleAudioSource.Bind(a.gameObject));
        Assert.Equal(1, a.Play(c, 1f, 1f, -1, 0f));
        Assert.Equal(0, a.Play(c, 1f, 1f, 0, 0f));
        Assert.Equal(2, b.Play(c, 0.5f, 1.5f, -1, 0f));
        Assert.Equal((0.5f, 1.5f), (b.Source!.volume, b.Source.pitch));

        // The latest id is now 2, issued by b. Stop(1) on a is therefore stale although a was
        // given that id, while Stop(2) on a stops a and leaves b sounding.
        a.Stop(1);
        a.Stop(0);
        Assert.True(a.IsPlaying());
        a.Stop(2);
        Assert.False(a.IsPlaying());
        Assert.Null(a.Source!.clip);
        Assert.True(b.IsPlaying());
    }

    /// <summary>
    /// The count is kept per clip instance id in a static map, so with a limit of 2 one sound on a
    /// and one on b use it up and the third call is dropped.
    /// </summary>
    [Fact]
    public void A_clip_limit_is_shared_by_every_role_until_a_one_shot_has_ended()
    {
        AudioClip c = Clip("hit", 1f);
        RoleAudioSource a = Role("a"), b = Role("b");
        a.PlayOneShotDelay(c, 1f, 0f, 1f, 2, 0f);
        b.PlayOneShotDelay(c, 1f, 0f, 1f, 2, 0f);
        a.PlayOneShotDelay(c, 1f, 0f, 1f, 2, 0f);
        Assert.Equal((1, 1), (OneShots(a), OneShots(b)));
        Assert.Equal(2, RoleAudioSource.TotalPlayClipNumMap[c.GetInstanceID()]);
        Assert.True(a.enabled);

        // Thirty frames are too few for the one-second clip to end, so the count is still 2 and
        // the call is refused. After 31 more both sounds have ended and the map entry is removed,
        // not left at zero.
        Step(30);
        a.PlayOneShotDelay(c, 1f, 0f, 1f, 2, 0f);
        Assert.Equal(1, OneShots(a));
        Step(31);
        Assert.False(RoleAudioSource.TotalPlayClipNumMap.ContainsKey(c.GetInstanceID()));
        a.PlayOneShotDelay(c, 1f, 0f, 1f, 2, 0f);
        Assert.Equal(1, OneShots(a));
    }

    /// <summary>
    /// The clip lasts 2 s and the gap is 0.5 s, so the next sound is allowed from 2.5 s on: at 2.4
    /// s b is refused although it never played the clip, and at 2.6 s it plays.
    /// </summary>
    [Fact]
    public void A_minimum_gap_counts_from_the_end_of_the_latest_one_shot_of_the_clip_on_any_role()
    {
        AudioClip c = Clip("step", 2f);
        RoleAudioSource a = Role("a"), b = Role("b");
        a.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0.5f);
        AdvanceRealtime(2.4);
        b.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0.5f);
        Assert.Equal(0, OneShots(b));
        AdvanceRealtime(0.2);
        b.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0.5f);
        Assert.Equal(1, OneShots(b));
    }

    [Fact]
    public void A_delayed_one_shot_runs_on_the_wired_task_manager_only()
    {
        AudioClip c = Clip("call", 1f);
        RoleAudioSource a = Role("a");
        // The wiring loses its task manager while a loose one exists in the scene. The call must
        // throw and not pick that one up by searching.
        Wired.Join(w => w with { Tasks = null });
        new GameObject("loose").AddComponent<TaskManager>();

        var e = Assert.Throws<InvalidOperationException>(() => a.PlayOneShotDelay(c, 1f, 0.1f, 1f, 1, 0f));
        Assert.Equal("RoleAudioSource 'a' needs the task manager for delayed sounds", e.Message);
    }

    /// <summary>
    /// Both entries fall due in the same frame and the limit is 1. The later call, with volume
    /// 0.75, is handled first and takes the only place; the older one is dropped, not kept for
    /// another try.
    /// </summary>
    [Fact]
    public void Delayed_one_shots_due_in_one_frame_play_newest_first_under_the_limit()
    {
        AudioClip c = Clip("shout", 1f);
        RoleAudioSource a = Role("a");
        a.PlayOneShotDelay(c, 0.25f, 0.1f, 1f, 1, 0f);
        a.PlayOneShotDelay(c, 0.75f, 0.1f, 1f, 1, 0f);
        Assert.NotNull(a.Routine);
        Step(3);
        Assert.Equal(0, OneShots(a));
        Step(5);
        AudioVoice only = Assert.Single(a.Source!.Voices(), v => v.oneShot);
        Assert.Equal(0.75f, only.gain, 3);
        // Once the list is empty the routine ends and clears its field, so a later delayed sound
        // can start a new one.
        Assert.Empty(a.DelayList!);
        Assert.Null(a.Routine);
    }

    /// <summary>
    /// ClearAll has to take this role's running one-shots out of the shared count and also forget
    /// them locally. If it did only the first, their natural end would lower the count again, at
    /// the expense of another role.
    /// </summary>
    [Fact]
    public void Clearing_forgets_delays_and_this_role_s_counts_and_they_are_not_counted_down_twice()
    {
        AudioClip c = Clip("roar", 1f);
        RoleAudioSource a = Role("a"), b = Role("b");
        a.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0f);
        a.PlayOneShotDelay(c, 1f, 5f, 1f, -1, 0f);
        a.SetInfo(7, 40);
        Assert.Equal((7, 40f), (a.Source!.priority, a.Source.maxDistance));
        a.ClearAll();
        // 128 is the engine's default priority, so the 7 from SetInfo is gone.
        Assert.Equal(128, a.Source.priority);
        Assert.False(a.IsPlaying());
        Assert.Empty(a.DelayList!);
        Assert.Null(a.Routine);
        Assert.False(RoleAudioSource.TotalPlayClipNumMap.ContainsKey(c.GetInstanceID()));

        // b sounds the clip later; a wakes for another clip. a's cleared one-shot must not count b's down.
        AdvanceRealtime(0.9);
        b.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0f);
        a.PlayOneShotDelay(Clip("other", 3f), 1f, 0f, 1f, -1, 0f);
        // The 0.9 s and these twelve frames pass the one-second mark where a's cleared sound would
        // have ended, while b's is still running. The count must therefore stay at b's 1.
        Step(12);
        Assert.Equal(1, RoleAudioSource.TotalPlayClipNumMap[c.GetInstanceID()]);
    }

    [Fact]
    public void A_role_without_a_source_refuses_everything_and_its_queries_fail()
    {
        RoleAudioSource r = Role("mute", withSource: false);
        Assert.False(r.HasSource);
        Assert.Equal(0, r.Play(Clip("x", 1f), 1f, 1f, -1, 0f));
        r.PlayOneShotDelay(Clip("x", 1f), 1f, 1f, 1f, -1, 0f);
        // The delay of 1 s was not even queued: the list is created only when a role with a source
        // accepts a delayed sound.
        Assert.Null(r.DelayList);
        Assert.Throws<MissingReferenceException>(() => r.IsPlaying());
        Assert.Throws<MissingReferenceException>(() => r.StopCurrent());
        // A null clip is a caller's error on a role that has a source, and it throws where a limit
        // would just return 0.
        Assert.Throws<ArgumentNullException>(() => Role("r").Play(null!, 1f, 1f, -1, 0f));
    }

    /// <summary>
    /// The clip's time is recorded when it sounds, so a missing map entry shows that the delayed
    /// entry never played.
    /// </summary>
    [Fact]
    public void Destroying_a_role_ends_its_delay_routine_without_a_sound()
    {
        AudioClip c = Clip("late", 1f);
        RoleAudioSource a = Role("a");
        a.PlayOneShotDelay(c, 1f, 0.05f, 1f, -1, 0f);
        NimboEngine.Object.Destroy(a.gameObject);
        Step(10);
        Assert.False(RoleAudioSource.PlayClipTimeMap.ContainsKey(c.GetInstanceID()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_delayed_one_shot_needs_the_task_manager_and_a_due_entry_whose_clip_is_gone_is_dropped()
    {
        RoleAudioSource a = Role("a");
        AudioClip gone = Clip("gone", 1f);
        a.PlayOneShotDelay(gone, 1f, 0.05f, 1f, -1, 0f);
        // The clip goes while its entry is still waiting. When the entry falls due it must leave
        // the list without a sound and without holding up the routine.
        NimboEngine.Object.Destroy(gone);
        Step(6);
        Assert.Empty(a.DelayList!);
        Assert.Equal(0, OneShots(a));

        // The wiring still refers to the manager, but its object is destroyed, and that counts as
        // having none.
        NimboEngine.Object.DestroyImmediate(GameObject.Find("Tasks")!);
        Assert.Throws<InvalidOperationException>(() => a.PlayOneShotDelay(Clip("x", 1f), 1f, 1f, 1f, -1, 0f));
    }

    /// <summary>
    /// The bell ends at 1 s and is remembered for 60 s more, so its entry is there at 60.5 s and
    /// gone at 61.5 s. The 100-second clip keeps another role busy all that time.
    /// </summary>
    [Fact]
    public void The_replay_gap_is_remembered_for_a_minute_after_the_clip_ended()
    {
        AudioClip c = Clip("bell", 1f);
        RoleAudioSource a = Role("a");
        a.PlayOneShotDelay(c, 1f, 0f, 1f, -1, 0f);
        Role("b").PlayOneShotDelay(Clip("keepalive", 100f), 1f, 0f, 1f, -1, 0f);
        AdvanceRealtime(60.5);
        Step();
        Assert.True(RoleAudioSource.PlayClipTimeMap.ContainsKey(c.GetInstanceID()));
        AdvanceRealtime(1);
        Step();
        Assert.False(RoleAudioSource.PlayClipTimeMap.ContainsKey(c.GetInstanceID()));
    }

    // ---- music ----

    private MusicController Music(out AudioSource source)
    {
        var go = new GameObject("music");
        source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        MusicController? m = MusicController.Bind(go);
        Assert.NotNull(m);
        return m!;
    }

    [Fact]
    public void Setup_takes_the_source_at_top_priority_and_silent_and_Bind_elsewhere_returns_the_one_controller()
    {
        MusicController m = Music(out AudioSource source);
        Assert.Equal((0, 0f, 1f), (source.priority, source.volume, m.Volume));
        var other = new GameObject("other");
        Assert.Same(m, MusicController.Bind(other));
        // Binding a second object does add a component there, but leaves it disabled, so one
        // controller alone drives the music.
        Assert.False(other.GetComponent<MusicController>()!.enabled);
        m.Volume = 1.5f;
        Assert.Equal(1f, m.Volume);
        m.Volume = -1f;
        Assert.Equal(0f, m.Volume);
    }

    [Fact]
    public void A_cross_fade_in_single_steps_plays_one_frame_silent_then_full_and_calls_back()
    {
        MusicController m = Music(out AudioSource source);
        AudioClip a = Clip("a", 100f);
        int done = 0;
        // Nothing is playing yet, so the 1 and 2 passed here do not hold up the start: the clip
        // runs within three frames. The false near the end makes it loop, as the true further down
        // makes b play once.
        m.CrossFade(a, 0.8f, 1f, 2f, 0f, 0f, false, () => done++);
        Step(3);
        Assert.True(source.isPlaying);
        Assert.Same(a, source.clip);
        Assert.True(source.loop);
        Assert.Equal(0f, source.volume);
        Assert.Equal(0, done);
        Step();
        Assert.Equal(0.8f, source.volume, 5);
        Assert.Equal(1, done);
        Assert.Null(m.FadeRoutine);

        // To another clip: the old one fades out in its first fade frame and is stopped.
        AudioClip b = Clip("b", 100f);
        m.CrossFade(b, 1f, 0f, 0f, 0f, 0f, true, () => done++);
        Step(2);
        Assert.False(source.isPlaying);
        Assert.Null(source.clip);
        Step(3);
        Assert.Same(b, source.clip);
        Assert.False(source.loop);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// 0.33 s at 30 frames a second is 9.9 frames, which is taken as ten steps of 0.1.
    /// </summary>
    [Fact]
    public void Fading_takes_steps_of_the_given_time_at_30_frames_a_second_and_a_volume_change_waits_for_the_next_frame()
    {
        MusicController m = Music(out AudioSource source);
        m.CrossFade(Clip("a", 100f), 1f, 0f, 0f, 0f, 0.33f, false, () => { });
        Assert.Equal(0.1f, m.FadeInStep, 5);
        Step(3 + 5);
        float before = source.volume;
        Assert.InRange(before, 0.35f, 0.45f);
        m.Volume = 0.5f;
        Assert.Equal(before, source.volume);
        Step();
        // The fade has reached 0.5 in this frame and is multiplied by the new Volume of 0.5,
        // giving 0.25. The setter alone left the source untouched.
        Assert.Equal(0.5f * 0.5f, source.volume, 4);
        Step(10);
        Assert.Equal(0.5f, source.volume, 4);
    }

    [Fact]
    public void A_cross_fade_to_the_playing_clip_skips_the_fade_out_and_calls_back_when_it_plays_again()
    {
        MusicController m = Music(out AudioSource source);
        AudioClip a = Clip("a", 100f);
        m.CrossFade(a, 1f, 0f, 0f, 0f, 0f, false, () => { });
        Step(4);
        int done = 0;
        // The clip is the one already playing, so the 5 passed here causes no wait and the source
        // keeps running while it moves to volume 0.6.
        m.CrossFade(a, 0.6f, 0f, 0f, 5f, 0f, false, () => done++);
        Step(2);
        Assert.True(source.isPlaying);
        Step();
        Assert.Equal(1, done);
        Assert.Equal(0.6f, source.volume, 5);
    }

    [Fact]
    public void Two_quick_cross_fades_call_both_callbacks_newest_first_and_Stop_drops_them_uncalled()
    {
        MusicController m = Music(out AudioSource source);
        var calls = new List<string>();
        m.CrossFade(Clip("a", 100f), 1f, 0f, 0f, 0f, 0f, false, () => calls.Add("first"));
        Step();
        m.CrossFade(Clip("b", 100f), 1f, 0f, 0f, 0f, 0f, false, () => calls.Add("second"));
        Step(10);
        // The second call takes over before the first has called back. Both callbacks are kept and
        // run together once b plays, the newest first.
        Assert.Equal(new[] { "second", "first" }, calls);
        Assert.Equal("b", source.clip!.name);

        m.CrossFade(null, 1f, 0f, 0f, 0f, 0f, false, () => calls.Add("third"));
        m.Stop();
        Step(10);
        Assert.Equal(2, calls.Count);
        Assert.False(source.isPlaying);

        // Without a clip the music fades out, stops and the callback runs.
        m.CrossFade(Clip("c", 100f), 1f, 0f, 0f, 0f, 0f, false, () => { });
        Step(10);
        m.CrossFade(null, 1f, 0f, 0f, 0f, 0f, false, () => calls.Add("silence"));
        Step(10);
        Assert.False(source.isPlaying);
        Assert.Equal("silence", calls[^1]);
    }

    [Fact]
    public void A_callback_that_starts_a_new_cross_fade_keeps_its_routine_for_the_next_fade_in()
    {
        MusicController m = Music(out AudioSource source);
        int later = 0;
        m.CrossFade(Clip("a", 100f), 1f, 0f, 0f, 0f, 0f, false,
            () => m.CrossFade(Clip("b", 100f), 1f, 0f, 0f, 0f, 0f, false, () => later++));
        // Four frames bring the first callback, which starts the second cross-fade from inside the
        // ending routine. That routine must not clear FadeRoutine afterwards, or it would lose the
        // new one.
        Step(4);
        Assert.NotNull(m.FadeRoutine);
        Assert.Equal(0, later);
        Step(10);
        Assert.Equal(1, later);
        Assert.Equal("b", source.clip!.name);
    }

    [Fact]
    public void After_a_reload_began_or_the_quit_cross_fades_do_nothing_and_a_destroyed_controller_is_not_called()
    {
        MusicController m = Music(out AudioSource source);
        m.CrossFade(Clip("a", 100f), 1f, 0f, 0f, 0f, 0f, false, () => { });
        Step(10);
        // Adding the component raises the static reload event. The controller answers by setting
        // InQuit and stopping the source, and from then on CrossFade has no effect.
        new GameObject("reload screen").AddComponent<RuVev.Reload>();
        Assert.True(m.InQuit);
        Assert.False(source.isPlaying);
        m.CrossFade(Clip("b", 100f), 1f, 0f, 0f, 0f, 0f, false, () => { });
        Step(10);
        Assert.False(source.isPlaying);

        NimboEngine.Object.Destroy(m.gameObject);
        Step();
        // The quit event is raised after the controller is gone; a handler still subscribed would
        // run on a destroyed object and show up in Errors.
        Engine.RaiseApplicationQuit();
        Assert.Empty(Errors);
    }

    // ---- listener ----

    [Fact]
    public void The_listener_goes_to_its_target_turned_to_the_camera_s_yaw_only_when_asked()
    {
        var go = new GameObject("ears");
        go.AddComponent<AudioListener>();
        AudioListenerController c = AudioListenerController.Bind(go);
        Assert.Same(c, AudioListenerController.Bind(go));
        // Without a target the call leaves the listener where it is and needs no camera.
        c.UpdatePosition();
        Assert.Equal(Vector3.zero, go.transform.position);

        var target = new GameObject("hero").transform;
        target.position = new Vector3(1f, 2f, 3f);
        var cam = new GameObject("cam").transform;
        cam.rotation = Quaternion.Euler(40f, 75f, 10f);
        c.SetTarget(target);
        // The position is copied before the camera is read, so the call throws for the missing
        // camera and has already moved the listener.
        Assert.Throws<MissingReferenceException>(() => c.UpdatePosition());
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        c.SetCamera(cam);
        target.position = new Vector3(4f, 0f, 0f);
        c.UpdatePosition();
        Assert.Equal(new Vector3(4f, 0f, 0f), go.transform.position);
        // Of the camera's angles (40, 75, 10) only the yaw of 75 is taken over; the pitch stays 0,
        // so looking down does not tilt the ears.
        Assert.Equal(75f, go.transform.eulerAngles.y, 3);
        Assert.Equal(0f, go.transform.eulerAngles.x, 3);
    }

    /// <summary>
    /// Bind does not throw for a missing component; it logs an error that ends with the object's
    /// name.
    /// </summary>
    [Fact]
    public void Missing_source_and_listener_are_logged_with_the_object_name()
    {
        MusicController.Bind(new GameObject("dumb"));
        AudioListenerController.Bind(new GameObject("deaf"));
        Assert.Contains("找不到AudioSource组件！dumb", Errors);
        Assert.Contains("找不到AudioListener组件！deaf", Errors);
    }
}
