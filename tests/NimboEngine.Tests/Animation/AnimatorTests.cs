/*
 * Drives an Animator through a small state machine built in code and checks states, times, events
 * and the resulting height. Machine gives most tests the same controller, and Make puts it on a
 * new object. Every clip holds localPosition.y at its own constant, so the height tells which clip
 * was written: 1 for idle, 3 for run, 5 for strike. Tests mostly pass time by calling Update with
 * seconds; one lets the engine's frames do it. State changes asked for by trigger or float show
 * only after such a step, while Play and Rebind show at once.
 */
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Parameters are addressed here by the hash of their name, which must match the names given in
    /// Machine.
    /// </summary>
    private static readonly int Hit = Animator.StringToHash("Hit");
    private static readonly int Speed = Animator.StringToHash("Speed");

    /// <summary>
    /// Idle (looping, 1 s) → Run when Speed > 0.5; any state → Strike on the trigger Hit; Strike (once, 0.5 s) →
    /// Idle at its end.
    /// </summary>
    private static RuntimeAnimatorController Machine(out AnimationClip idle, out AnimationClip strike)
    {
        // The lengths and heights are what the tests calculate with, so changing one changes
        // expected values below.
        idle = Clip("idle", 1f, 1f, WrapMode.Loop);
        strike = Clip("strike", 0.5f, 5f, WrapMode.Once);
        AnimationClip run = Clip("run", 1f, 3f, WrapMode.Loop);
        var c = new RuntimeAnimatorController { name = "fighter" };
        c.parameters.Add(new AnimatorControllerParameter { name = "Hit", type = AnimatorControllerParameterType.Trigger });
        c.parameters.Add(new AnimatorControllerParameter { name = "Speed", type = AnimatorControllerParameterType.Float });
        var layer = new AnimatorControllerLayer { defaultState = "Idle" };
        layer.states.Add(new AnimatorState
        {
            name = "Idle", motion = idle, tag = "calm",
            transitions = { new AnimatorStateTransition { destination = "Run", conditions = { new AnimatorCondition { parameter = "Speed", mode = AnimatorConditionMode.Greater, threshold = 0.5f } } } },
        });
        layer.states.Add(new AnimatorState { name = "Run", motion = run });
        // Strike has no condition on its way out: it leaves once its normalized time reaches 1,
        // which is 0.5 s at normal speed.
        layer.states.Add(new AnimatorState
        {
            name = "Strike", motion = strike,
            transitions = { new AnimatorStateTransition { destination = "Idle", hasExitTime = true, exitTime = 1f } },
        });
        // The condition names just the trigger, with no mode or threshold. Being an any-state
        // transition, it can start from Idle and Run alike.
        layer.anyStateTransitions.Add(new AnimatorStateTransition { destination = "Strike", conditions = { new AnimatorCondition { parameter = "Hit" } } });
        c.layers.Add(layer);
        return c;
    }

    /// <summary>A clip that holds y at <paramref name="y"/> for its length.</summary>
    private static AnimationClip Clip(string name, float length, float y, WrapMode wrap)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        // The empty path binds the curve to the animator's own object. The constant curve spans 0
        // to length, which gives the clip its duration even though the value never changes.
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, length, y));
        return clip;
    }

    private static Animator Make(RuntimeAnimatorController c, out GameObject go)
    {
        go = new GameObject("fighter");
        Animator a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_the_state_returns_at_its_exit_time()
    {
        Animator a = Make(Machine(out _, out _), out GameObject go);
        Assert.Equal(Animator.StringToHash("Idle"), a.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("calm"));

        a.SetTrigger(Hit);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Strike"));
        a.Update(0.1f);
        Assert.Equal(5f, go.transform.localPosition.y, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Strike"), "the trigger was spent: no new entry");

        // 0.1 s and 0.4 s in Strike add up to its 0.5 s length, so the exit time is reached in
        // this step.
        a.Update(0.4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // One more step lets Idle write its own height over the 5 left by Strike.
        a.Update(0.1f);
        Assert.Equal(1f, go.transform.localPosition.y, 3);
    }

    [Fact]
    public void A_reset_trigger_and_a_float_below_the_threshold_take_no_transition()
    {
        Animator a = Make(Machine(out _, out _), out _);
        a.SetTrigger(Hit);
        a.ResetTrigger(Hit);
        // The condition is strictly greater, so exactly 0.5 doesn't pass the threshold of 0.5,
        // while 0.6 below does.
        a.SetFloat(Speed, 0.5f);
        a.Update(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetFloat(Speed, 0.6f);
        Assert.Equal(0.6f, a.GetFloat(Speed));
        a.Update(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Normalized_time_counts_passes_of_a_looping_state_and_Play_jumps_to_a_time()
    {
        Animator a = Make(Machine(out _, out _), out _);
        a.speed = 2f;
        a.Update(1.25f);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        // 1.25 s at speed 2 is 2.5 s of a 1 s clip: two full passes and a half. The whole part is
        // kept rather than wrapped, and length stays 1 whatever the speed.
        Assert.Equal(2.5f, info.normalizedTime, 4);
        Assert.True(info.loop);
        Assert.Equal(1f, info.length);

        a.speed = 1f;
        // With -1 for the layer the state is still found in layer 0. The 0.5 is normalized time,
        // so Strike starts at 0.25 s, and no Update is needed to see it.
        a.Play(Animator.StringToHash("Strike"), -1, 0.5f);
        info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.False(info.loop);
        Assert.True(a.HasState(0, Animator.StringToHash("Run")));
        Assert.False(a.HasState(0, Animator.StringToHash("Fly")));

        // An unknown state is logged, not thrown, and the current state stays as it was.
        a.Play(Animator.StringToHash("Fly"), 0, 0f);
        Assert.Contains(Logs, l => l.Message.Contains("could not be found"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Strike"));
    }

    [Fact]
    public void The_engine_runs_enabled_animators_each_frame_and_Rebind_goes_back_to_the_default_state()
    {
        Animator a = Make(Machine(out _, out _), out GameObject go);
        a.SetTrigger(Hit);
        Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Strike"));

        a.enabled = false;
        Step(4);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Strike"), "a disabled animator stands still");

        // Rebind works while the animator is still disabled, and resets the state and its time
        // without a step.
        a.Rebind();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void An_override_controller_replaces_clips_by_name_and_keeps_the_states_running()
    {
        RuntimeAnimatorController basic = Machine(out AnimationClip idle, out AnimationClip strike);
        Animator a = Make(basic, out GameObject go);
        a.Update(0.3f);

        // The override is indexed by the name of the clip in the wrapped controller. An entry not
        // yet replaced gives the original clip, and an unknown name gives null.
        var over = new AnimatorOverrideController { runtimeAnimatorController = basic };
        Assert.Same(idle, over["idle"]);
        Assert.Null(over["nothing"]);
        AnimationClip calm = Clip("calm", 2f, 7f, WrapMode.Loop);
        over["idle"] = calm;
        Assert.Same(calm, over["idle"]);
        Assert.Contains(calm, over.animationClips);
        Assert.DoesNotContain(idle, over.animationClips);

        a.runtimeAnimatorController = over;
        a.Update(0.1f);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // The swap keeps the elapsed seconds, not the normalized time: 0.3 + 0.1 = 0.4 s, over the
        // 2 s of calm, is 0.2. Keeping the normalized 0.3 would have given 0.35.
        Assert.Equal(0.2f, info.normalizedTime, 4);
        Assert.Equal(7f, go.transform.localPosition.y, 3);
        Assert.Same(calm, a.GetCurrentAnimatorClipInfo(0)[0].clip);

        // Null removes the replacement, so idle and its height of 1 come back without assigning
        // the controller again.
        over["idle"] = null;
        a.Update(0.1f);
        Assert.Equal(1f, go.transform.localPosition.y, 3);
        Assert.Null(new AnimatorOverrideController().runtimeAnimatorController);
        // The wrapped controller still lists its own three clips, one for each state.
        Assert.Equal(3, basic.animationClips.Length);
        _ = strike;
    }

    [Fact]
    public void Animator_events_fire_once_per_pass_of_the_state()
    {
        RuntimeAnimatorController c = Machine(out AnimationClip idle, out _);
        // The function name must match the method on Counter, which is found by name although it
        // is private.
        idle.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Step", intParameter = 3 });
        Animator a = Make(c, out GameObject go);
        Counter counter = go.AddComponent<Counter>();

        a.Update(2.6f);
        // One large step still fires each pass it crosses: 2.6 s goes over the event at 0.5, 1.5
        // and 2.5 s.
        Assert.Equal(new[] { 3, 3, 3 }, counter.Seen);
        Assert.True(counter.ByAnimator);
    }

    [Fact]
    public void Layers_above_the_base_write_over_it_by_their_weight()
    {
        RuntimeAnimatorController c = Machine(out _, out _);
        var top = new AnimatorControllerLayer { name = "Top", defaultWeight = 0.5f };
        // The layer names no default state, yet Lift plays, being its only state.
        top.states.Add(new AnimatorState { name = "Lift", motion = Clip("lift", 1f, 9f, WrapMode.Loop) });
        c.layers.Add(top);
        Animator a = Make(c, out GameObject go);

        a.Update(0.1f);
        // Half weight blends from the base's 1 towards 9: 1 + (9 - 1) * 0.5 = 5. At weight 0
        // below, the base's 1 is left alone.
        Assert.Equal(5f, go.transform.localPosition.y, 3);
        Assert.Equal(1, a.GetLayerIndex("Top"));
        a.SetLayerWeight(1, 0f);
        a.Update(0.1f);
        Assert.Equal(1f, go.transform.localPosition.y, 3);
    }

    [Fact]
    public void Name_hashes_are_stable_and_distinct()
    {
        Assert.Equal(Animator.StringToHash("Begin"), Animator.StringToHash("Begin"));
        Assert.NotEqual(Animator.StringToHash("Begin"), Animator.StringToHash("End"));
        // CRC-32 of "123456789", the check value of the standard polynomial.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
    }

    /// <summary>
    /// Stands on the animator's object to receive its events, recording each event's number in
    /// order and whether an Animator fired the last one.
    /// </summary>
    private sealed class Counter : OstraBehaviour
    {
        public List<int> Seen { get; } = new();

        public bool ByAnimator;

        private void Step(AnimationEvent e)
        {
            Seen.Add(e.intParameter);
            ByAnimator = e.isFiredByAnimator;
        }
    }
}
