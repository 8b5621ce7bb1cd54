/*
 * Follows effect objects from playing through parking and reuse to destruction. EffectStatus
 * judges length, looping and stopping on top of a GameObjectRes, which stops, restarts, parks and
 * re-layers the object; Delay holds back a subtree, and ManualEmit emits particles on demand. The
 * Bind calls attach a component or return the one already there, after which tests move time on
 * with Step, 60 frames to the second. Small builders make the controllers, particle systems and
 * objects in code.
 */
using System.Collections.Generic;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>Effect resources played, parked for recycling, reused and measured, on a small test scene.</summary>
public class EffectResourceTests : ClockedWorld
{
    /// <summary>
    /// Must match the parameter name that BeginEnd declares, since the tests read the float by this
    /// hash.
    /// </summary>
    private static readonly int LengthScaleId = Animator.StringToHash("LengthScale");

    public override void Dispose()
    {
        // The quality flags are static and one test ends at level 1, so they are switched off here
        // before the next world starts.
        QualityShow.LowEffect = false;
        QualityShow.MiddleEffect = false;
        base.Dispose();
    }

    private static AnimationClip Clip(string name, float length, WrapMode wrap)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        // The curve holds x at 0 throughout; it is there for its last key, which gives the clip
        // its length.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, length, 0f));
        return clip;
    }

    /// <summary>"Begin" (0.5 s) runs into "End" (0.3 s) at its end; the float "LengthScale" is declared.</summary>
    private static RuntimeAnimatorController BeginEnd()
    {
        var c = new RuntimeAnimatorController { name = "fx" };
        c.parameters.Add(new AnimatorControllerParameter { name = "LengthScale", type = AnimatorControllerParameterType.Float });
        var layer = new AnimatorControllerLayer { defaultState = "Begin" };
        // An exit time of 1 is the end of the clip, so End begins after 0.5 s, or 30 frames. End
        // has no transition out, so the animator remains there.
        layer.states.Add(new AnimatorState
        {
            name = "Begin", motion = Clip("begin", 0.5f, WrapMode.Once),
            transitions = { new AnimatorStateTransition { destination = "End", hasExitTime = true, exitTime = 1f } },
        });
        layer.states.Add(new AnimatorState { name = "End", motion = Clip("end", 0.3f, WrapMode.Once) });
        c.layers.Add(layer);
        return c;
    }

    private static RuntimeAnimatorController Single(string state, float length, WrapMode wrap)
    {
        var c = new RuntimeAnimatorController { name = state };
        var layer = new AnimatorControllerLayer { defaultState = state };
        layer.states.Add(new AnimatorState { name = state, motion = Clip(state.ToLowerInvariant(), length, wrap) });
        c.layers.Add(layer);
        return c;
    }

    /// <summary>
    /// At 20 particles a second one is born about every third frame, so the tests that step 10
    /// frames can count on live particles. The system sits on a child object, not on the effect's
    /// root object.
    /// </summary>
    private static ParticleSystem Sparks(GameObject parent, string name, bool loop, float duration = 2f, float lifetime = 1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = duration;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 20f;
        return ps;
    }

    /// <summary>
    /// Without a controller no Animator is added at all, which lets a test build an effect that has
    /// nothing to measure.
    /// </summary>
    private static GameObject Fx(string name, RuntimeAnimatorController? controller = null)
    {
        var go = new GameObject(name);
        if (controller != null)
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
        return go;
    }

    [Fact]
    public void Length_is_minus_infinity_for_nothing_and_such_an_effect_is_stopped_and_does_not_loop()
    {
        // With neither animator nor particles there is no longest part, hence minus infinity: not
        // looping, and already stopped. StopByNature then has nothing to wait for and must not
        // enter its waiting state.
        EffectStatus s = EffectStatus.Bind(Fx("empty"), out float length);
        Assert.Equal(float.NegativeInfinity, length);
        Assert.False(s.IsLoop());
        Assert.True(s.IsStop());
        s.StopByNature();
        Assert.False(s.IsInNatureStop);
        Assert.Same(s, EffectStatus.Bind(s.gameObject, out _));
        Assert.Same(s.GameObjectRes, s.GetComponent<GameObjectRes>());
    }

    [Fact]
    public void Looping_states_or_root_systems_make_the_effect_endless_and_the_longest_part_decides_otherwise()
    {
        Assert.Equal(float.PositiveInfinity, EffectStatus.Bind(Fx("idle", Single("Idle", 1f, WrapMode.Loop)), out _).Length);
        Assert.True(EffectStatus.Bind(Fx("idle2", Single("Idle", 1f, WrapMode.Loop)), out _).IsLoop());

        GameObject looping = Fx("fountain");
        Sparks(looping, "ps", loop: true);
        EffectStatus ls = EffectStatus.Bind(looping, out float l1);
        Assert.Equal(float.PositiveInfinity, l1);
        Assert.True(ls.IsLoop());

        GameObject mixed = Fx("mixed", Single("Blast", 1.5f, WrapMode.Once));
        ParticleSystem ps = Sparks(mixed, "ps", loop: false, duration: 2f);
        // The particle part lasts 0.75 s of delay plus 2 s of duration, 2.75 s, and beats the 1.5
        // s clip. The 1 s particle lifetime is not added.
        ps.main.startDelay = 0.75f;
        Assert.Equal(2.75f, EffectStatus.Bind(mixed, out _).Length, 4);

        // Only Begin's 0.5 s counts; the 0.3 s of End is left out of the length.
        Assert.Equal(0.5f, EffectStatus.Bind(Fx("be", BeginEnd()), out _).Length, 4);
    }

    [Fact]
    public void A_begin_end_effect_stops_only_in_its_end_state_and_its_length_scale_follows_speed_and_resets_on_stop()
    {
        GameObject go = Fx("be", BeginEnd());
        EffectStatus s = EffectStatus.Bind(go, out _);
        Animator a = go.GetComponent<Animator>()!;
        Assert.True(s.HasEndState);
        Assert.False(s.IsStop());

        // The animator's float is the length scale times the speed: 0.5 * 2 = 1.
        s.SetLengthScale(0.5f);
        s.SetSpeed(2f);
        Assert.Equal(1f, a.GetFloat(LengthScaleId));
        Assert.Equal(2f, a.speed);
        // The stop puts the length scale back to 1 but leaves the speed factor at 2, so the float
        // becomes 1 * 2 = 2.
        s.GameObjectRes.StopAll();
        Assert.Equal(2f, a.GetFloat(LengthScaleId));
        Assert.Equal(1f, s.LengthScale);

        s.GameObjectRes.RestartAll(null, -1);
        // Back to normal speed, so that the frame counts below hold: 40 frames are 0.67 s, past
        // Begin's 0.5 s and about 0.17 s into End. After 30 more, 1.17 s have gone by, beyond the
        // 0.8 s of both clips.
        s.SetSpeed(1f);
        Step(40);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("End"));
        Assert.False(s.IsStop(), "End has not reached its end yet");
        Step(30);
        Assert.True(s.IsStop());
    }

    [Fact]
    public void A_natural_stop_ends_the_loops_and_gives_up_waiting_for_live_particles_after_five_seconds()
    {
        GameObject go = Fx("rain");
        // A lifetime of 100 s means no particle dies during the test, so only the time limit can
        // end the wait.
        ParticleSystem ps = Sparks(go, "ps", loop: true, duration: 10f, lifetime: 100f);
        EffectStatus s = EffectStatus.Bind(go, out _);
        Step(10);
        Assert.True(ps.particleCount > 0);
        // The loop is switched off at once, yet the effect does not count as stopped while
        // particles live.
        s.StopByNature();
        Assert.False(ps.main.loop);
        Assert.False(s.IsStop());
        // 305 frames are about 5.08 s, just over the limit.
        Step(5 * 60 + 5);
        // The order of these three checks matters. The first IsStop ends the natural stop and
        // answers true; after that the state is gone, and the next call judges by the 10 s cycle
        // again, which is only a little over 5 s old.
        Assert.True(s.IsStop());
        Assert.False(s.IsInNatureStop);
        Assert.False(s.IsStop(), "judged by the root system again, which still runs its cycle");

        // The restart puts the loop back.
        s.GameObjectRes.RestartAll(null, -1);
        Assert.True(ps.main.loop);
    }

    [Fact]
    public void A_natural_stop_ends_as_soon_as_no_particle_lives()
    {
        GameObject go = Fx("puff");
        Sparks(go, "ps", loop: true, duration: 1f, lifetime: 0.2f);
        EffectStatus s = EffectStatus.Bind(go, out _);
        Step(10);
        s.StopByNature();
        // IsStop is polled for its effect, as the wait ends inside that call. The bound of 120
        // frames is 2 s, well under the five-second limit, so leaving the state in time shows that
        // the particles ran out.
        for (int i = 0; i < 120 && s.IsInNatureStop; i++)
        {
            s.IsStop();
            Step();
        }
        Assert.False(s.IsInNatureStop);
        Assert.True(s.IsStop());
    }

    [Fact]
    public void Stop_for_recycling_parks_the_object_frozen_under_the_anchor_and_the_restart_brings_it_back()
    {
        GameObject go = Fx("blast", Single("Blast", 1f, WrapMode.Once));
        ParticleSystem ps = Sparks(go, "ps", loop: true);
        GameObjectRes res = GameObjectRes.Bind(go);
        var calls = new List<string>();
        // Both events write to one list, so the check at the end covers their order and that each
        // came once.
        res.StopAllEvent += () => calls.Add("stop");
        res.RestartpAllEvent += () => calls.Add("restart");
        // Lets the animation and the particles get going, so that the frozen state below differs
        // from a fresh one.
        Step(10);
        Assert.True(ps.particleCount > 0);
        var pool = new GameObject("pool").transform;
        // Neither the anchor nor the object is at the origin, which shows which coordinates
        // survive parking: x is 7 - 5 = 2 and z is 2 - 5 = -3, while y becomes a fixed local -1000
        // whatever the height was.
        pool.position = new Vector3(5f, 5f, 5f);
        go.transform.position = new Vector3(7f, 1f, 2f);
        go.transform.localScale = new Vector3(3f, 3f, 3f);
        // Even an object handed over inactive ends up active. It is parked awake, made idle by an
        // animator speed of 0 and full culling instead of by deactivation.
        go.SetActive(false);

        res.Stop4Recycle(pool);
        Animator a = go.GetComponent<Animator>()!;
        Assert.True(go.activeSelf);
        Assert.Same(pool, go.transform.parent);
        Assert.Equal(new Vector3(2f, -1000f, -3f), go.transform.localPosition);
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.Equal((0f, AnimatorCullingMode.CullCompletely), (a.speed, a.cullingMode));
        // The animator is left at the end of its state, normalised time 1, and the restart rewinds
        // it to 0.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isEmitting);

        var slot = new GameObject("slot").transform;
        slot.position = new Vector3(-1f, 0f, 0f);
        // A changed playback speed stands for what a user of the effect may leave behind; the
        // restart has to return it to 1.
        ps.playbackSpeed = 3f;
        res.RestartAll(slot, 9);
        Assert.Same(slot, go.transform.parent);
        // The restart zeroes the local position, without which the effect would still play 1000
        // units below its slot.
        Assert.Equal(Vector3.zero, go.transform.localPosition);
        Assert.Equal((1f, AnimatorCullingMode.AlwaysAnimate), (a.speed, a.cullingMode));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1f, ps.playbackSpeed);
        Assert.True(ps.isPlaying);
        Assert.Equal(new[] { "stop", "restart" }, calls);
        Assert.Equal(9, ps.gameObject.layer);
    }

    /// <summary>
    /// Parts tagged LowIgnore are hidden only at level 1, those tagged MiddleIgnore at levels 1 and
    /// 2, and untagged parts stay visible throughout.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void The_renderer_layer_hides_effect_parts_by_quality_level(int level, bool lowShown, bool middleShown)
    {
        GameObject go = Fx("fx");
        ParticleSystem plain = Sparks(go, "plain", loop: true);
        ParticleSystem low = Sparks(go, "low", loop: true);
        low.gameObject.tag = TagDefine.LowIgnore;
        ParticleSystem middle = Sparks(go, "middle", loop: true);
        middle.gameObject.tag = TagDefine.MiddleIgnore;
        GameObjectRes res = GameObjectRes.Bind(go);

        // The level comes first because SetRendererLayer applies it along with the layer.
        QualityShow.SetQualityLevel(level);
        res.SetRendererLayer(12);
        Assert.Equal(12, plain.gameObject.layer);
        // At levels 1 and 2 this part is hidden, yet it gets the layer all the same, so it is
        // right when shown again.
        Assert.Equal(12, middle.gameObject.layer);
        Assert.True(plain.gameObject.activeSelf);
        Assert.Equal(lowShown, low.gameObject.activeSelf);
        Assert.Equal(middleShown, middle.gameObject.activeSelf);
        // The layer is the same 12 as before, so the call must not return early on an unchanged
        // layer: it is also what brings hidden parts back.
        QualityShow.SetQualityLevel(3);
        res.SetRendererLayer(12);
        Assert.True(low.gameObject.activeSelf && middle.gameObject.activeSelf);
    }

    [Fact]
    public void A_negative_layer_changes_and_caches_nothing_and_appended_renderers_are_re_layered_until_the_next_stop()
    {
        GameObject go = Fx("fx");
        Sparks(go, "own", loop: true);
        GameObjectRes res = GameObjectRes.Bind(go);
        // A negative layer returns before the renderers are even gathered, which is why the list
        // is still null.
        res.SetRendererLayer(-1);
        Assert.Null(res.RendererList);

        // This object is not a child of the effect, so its renderer can be reached only through
        // AppendRenderers. At level 1 its LowIgnore tag would hide it if it were one of the
        // effect's own parts.
        GameObject extra = Fx("extra");
        extra.tag = TagDefine.LowIgnore;
        ParticleSystem extraPs = Sparks(extra, "extra ps", loop: true);
        extraPs.gameObject.tag = TagDefine.LowIgnore;
        res.AppendRenderers(new Renderer[] { extraPs.GetComponent<ParticleSystemRenderer>()! });
        QualityShow.SetQualityLevel(1);
        res.SetRendererLayer(10);
        Assert.Equal(10, extraPs.gameObject.layer);
        Assert.True(extraPs.gameObject.activeSelf, "appended renderers are never hidden");

        // The stop drops the appended renderers, so layer 11 no longer reaches them and they stay
        // on 10.
        res.StopAll();
        Assert.Null(res.RenderersAddition);
        res.SetRendererLayer(11);
        Assert.Equal(10, extraPs.gameObject.layer);
        // Even an empty array creates the list, so a null list means that nothing was appended
        // since the last stop.
        res.AppendRenderers(new Renderer[0]);
        Assert.NotNull(res.RenderersAddition);
    }

    [Fact]
    public void InstantiateEx_copies_the_template_under_the_root_with_a_wrapper_of_its_own_and_the_layer()
    {
        GameObject template = Fx("template");
        Sparks(template, "ps", loop: false);
        // The template has a wrapper already, and copying clones it. InstantiateEx still adds
        // another and returns that one, so the copy carries two, with the returned one second.
        GameObjectRes.Bind(template);
        var root = new GameObject("root").transform;
        root.position = new Vector3(0f, 10f, 0f);

        GameObjectRes.InstantiateEx(template, root, 8, out GameObjectRes res, out GameObject copy);
        Assert.NotSame(template, copy);
        Assert.Same(root, copy.transform.parent);
        Assert.Equal(new Vector3(0f, 10f, 0f), copy.transform.position);
        Assert.Equal(2, copy.GetComponents<GameObjectRes>().Length);
        Assert.Same(res, copy.GetComponents<GameObjectRes>()[1]);
        Assert.Equal(8, copy.transform.GetChild(0).gameObject.layer);
        Assert.Equal(0, template.transform.GetChild(0).gameObject.layer);
    }

    [Fact]
    public void InstantiateEx_of_an_inactive_template_gives_the_sleeping_copy_its_layer_and_the_wrapper_wakes_with_it()
    {
        GameObject template = Fx("template");
        Sparks(template, "ps", loop: false);
        // The copy of an inactive template is inactive too, so its wrapper has not woken when the
        // layer is set; the layer must reach the children regardless. The particle systems are
        // known once the copy is activated.
        template.SetActive(false);

        GameObjectRes.InstantiateEx(template, null, 8, out GameObjectRes res, out GameObject copy);

        Assert.False(copy.activeSelf);
        Assert.Equal(8, copy.transform.GetChild(0).gameObject.layer);
        copy.SetActive(true);
        Assert.True(res.HasParticleSystem);
    }

    [Fact]
    public void The_wrapper_resets_its_placement_and_gives_its_lists_back_when_destroyed()
    {
        GameObject go = Fx("fx", Single("Idle", 1f, WrapMode.Loop));
        // Bind moves the object to its local origin, which is why the tests that need a position
        // set it after binding.
        go.transform.position = new Vector3(1f, 2f, 3f);
        Sparks(go, "ps", loop: true);
        GameObjectRes res = GameObjectRes.Bind(go);
        Assert.Equal(Vector3.zero, go.transform.localPosition);
        Assert.False(res.enabled, "no scale records: no render work");
        // These two calls fill lists that are made on demand; without them the null checks after
        // the destruction would prove nothing.
        res.SetRendererLayer(0);
        res.GetLoopParticleSystems();
        NimboEngine.Object.Destroy(go);
        // Destroy takes effect at the end of the frame, so a step has to pass before the lists are
        // gone.
        Step();
        Assert.False(res.HasAnimator || res.HasParticleSystem);
        Assert.Null(res.Animators);
        Assert.Null(res.ParticleSystems);
        Assert.Null(res.RendererList);
        Assert.Null(res.LoopParticleSystems);
    }

    [Fact]
    public void A_status_destroyed_before_its_resource_no_longer_resets_the_animators()
    {
        GameObject go = Fx("be", BeginEnd());
        EffectStatus s = EffectStatus.Bind(go, out _);
        Animator a = go.GetComponent<Animator>()!;
        s.SetLengthScale(3f);
        // Only the status goes; the resource stays and can still be stopped. With the status
        // alive, StopAll would reset the float from 3 to 1, so an unchanged 3 shows that it no
        // longer listens.
        NimboEngine.Object.Destroy(s);
        Step();
        s.GameObjectRes.StopAll();
        Assert.Equal(3f, a.GetFloat(LengthScaleId));
    }

    [Fact]
    public void Delays_hide_their_tree_until_their_time_and_restart_with_the_effect_once_per_cycle()
    {
        GameObject go = Fx("fx");
        var late = new GameObject("late");
        late.transform.SetParent(go.transform, false);
        var child = new GameObject("child");
        child.transform.SetParent(late.transform, false);
        Delay d = late.AddComponent<Delay>();
        // Half a second is 30 frames; the checks at 1 and 32 frames fall clearly on either side of
        // it.
        d.delayTime = 0.5f;
        EffectStatus s = EffectStatus.Bind(go, out _);
        Assert.Single(s.delays!);
        Step();
        Assert.False(late.activeSelf || child.activeSelf);
        Step(31);
        Assert.True(late.activeSelf && child.activeSelf);

        s.GameObjectRes.RestartAll(null, -1);
        Assert.False(late.activeSelf);
        Step(10);
        // This second start comes 10 frames into the running delay. The check is at frame 31 after
        // the restart, just past the 30 needed; had the call begun the delay anew, only 21 frames
        // would have passed and the tree would still be hidden.
        d.do_start();
        Step(21);
        Assert.True(late.activeSelf, "shown after the first delay; the second start changed nothing");
        Assert.False(d.is_start);
    }

    [Fact]
    public void Tagged_systems_are_scaled_by_the_square_root_of_their_parent_s_scale_when_a_camera_renders_them()
    {
        // The scaling happens when a camera renders, so a headless renderer is installed for it.
        // It is removed in the finally block, so a failed check cannot leave it to later tests.
        PlatformServices.Install(new PlatformServices { Renderer = new NimboEngine.Rendering.HeadlessRenderBackend() });
        try
        {
            var cam = new GameObject("cam");
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            var holder = new GameObject("holder");
            // The scales are square numbers to keep the roots simple. The local scale becomes 1
            // over the root, as in 1 / sqrt(4) = 0.5, so the size in the world is the root itself:
            // 4 * 0.5 = 2.
            holder.transform.localScale = new Vector3(4f, 9f, 16f);
            GameObject go = Fx("fx");
            go.transform.SetParent(holder.transform, false);
            go.tag = "ShapeModelScale";
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.main.scalingMode = ParticleSystemScalingMode.Hierarchy;
            ps.main.startLifetime = 5f;
            ps.emission.rateOverTime = 50f;
            GameObjectRes res = GameObjectRes.Bind(go);
            // The tagged system gives the wrapper render work, so it stays enabled, unlike one
            // without scale records.
            Assert.True(res.enabled);
            Step(10);
            Assert.Equal(new Vector3(0.5f, 1f / 3f, 0.25f), go.transform.localScale);

            // A parent squashed to nothing has no square root: the size stays as it was.
            holder.transform.localScale = new Vector3(0f, 9f, 16f);
            Step(2);
            Assert.Equal(new Vector3(0.5f, 1f / 3f, 0.25f), go.transform.localScale);
        }
        finally
        {
            PlatformServices.Remove();
        }
    }

    // ---- hand emission ----

    private static GameObject Emitter(out ParticleSystem root, out ParticleSystem child, out ParticleSystem hidden)
    {
        GameObject go = Fx("emitter");
        root = go.AddComponent<ParticleSystem>();
        root.main.startSize = 2f;
        root.main.startRotation = 10f;
        // Not looping and with sizes and rotation per axis, unlike the root, so the test sees both
        // the switch to looping and the path for separate axes.
        child = Sparks(go, "child", loop: false);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        child.main.startSize3D = true;
        child.main.startSizeX = 1f;
        child.main.startSizeY = 2f;
        child.main.startSizeZ = 3f;
        child.main.startRotation3D = true;
        child.main.startRotationZ = 5f;
        // A child without a particle system ends the search on its branch, so the looping system
        // below it is never prepared.
        var plain = new GameObject("no system");
        plain.transform.SetParent(go.transform, false);
        hidden = Sparks(plain, "below a plain child", loop: true);
        return go;
    }

    [Fact]
    public void ManualEmit_prepares_the_systems_it_reaches_and_emits_one_particle_each_at_the_target()
    {
        GameObject go = Emitter(out ParticleSystem root, out ParticleSystem child, out ParticleSystem hidden);
        // A requested maximum of 0 ends up as 20 on the root system.
        ManualEmit e = ManualEmit.Bind(go, 0);
        Assert.Equal(2, e.PSList.Count);
        Assert.Equal(20, root.main.maxParticles);
        Assert.True(child.main.loop);
        // Their own emission is switched off, so particles come only from EmitAtTarget.
        Assert.False(child.emission.enabled || root.emission.enabled);
        Assert.True(hidden.emission.enabled, "systems below a child without one are not found");
        // A second Bind returns the prepared component as it is: the 50 is ignored and the maximum
        // stays 20.
        Assert.Same(e, ManualEmit.Bind(go, 50));
        Assert.Equal(20, root.main.maxParticles);

        var target = new GameObject("target").transform;
        target.position = new Vector3(0f, 0f, 10f);
        // The target at z 10 plus the offset of 1 up gives (0, 1, 10). The last argument
        // multiplies the start sizes, and the rotation is added to the start rotation.
        e.EmitAtTarget(target, new Vector3(0f, 1f, 0f), new Vector3(7f, 8f, 9f), 2f);
        // There is room for two, so a second particle would show up in the count.
        var one = new Particle[2];
        Assert.Equal(1, root.GetParticles(one));
        Assert.Equal(new Vector3(0f, 1f, 10f), one[0].position);
        // Size 2 * 2 = 4. A system with a single angle takes only the z part of the rotation: 10 +
        // 9 = 19.
        Assert.Equal((4f, 19f), (one[0].startSize, one[0].rotation));
        Assert.Equal(1, child.GetParticles(one));
        // The child sits 1 to the right; its own offset from the root is kept, then the point is in its space.
        Assert.Equal(new Vector3(0f, 1f, 10f), one[0].position);
        // Per axis, the sizes (1, 2, 3) double to (2, 4, 6), and the rotation (7, 8, 9) is added
        // to a start of 5 about z, giving 14 there.
        Assert.Equal(new Vector3(2f, 4f, 6f), one[0].startSize3D);
        Assert.Equal(new Vector3(7f, 8f, 14f), one[0].rotation3D);
    }

    [Fact]
    public void ManualEmit_without_usable_systems_fails_and_keeps_the_unprepared_component()
    {
        var bare = new GameObject("bare");
        var ex = Assert.Throws<System.InvalidOperationException>(() => ManualEmit.Bind(bare, 5));
        Assert.Equal("节点上不存在粒子组件！bare", ex.Message);
        // The failed call left its component on the object, so this one finds it and returns it
        // without throwing. Its list is empty, and emitting does nothing.
        ManualEmit kept = ManualEmit.Bind(bare, 5);
        Assert.Empty(kept.PSList);
        kept.EmitAtTarget(bare.transform, Vector3.zero, Vector3.zero, 1f);

        var off = new GameObject("off");
        // A system whose emission is off counts as unusable, which has a message of its own,
        // distinct from having no system at all.
        off.AddComponent<ParticleSystem>().emission.enabled = false;
        ex = Assert.Throws<System.InvalidOperationException>(() => ManualEmit.Bind(off, 5));
        Assert.Equal("节点上不存在有效粒子组件！off", ex.Message);
    }
}
