/*
 * Plays clips on the Animation component and checks, after a counted number of frames, what moved,
 * which states run and which events fired. WithClips adds the component and registers the clips
 * under their own names, a call such as Play starts one, and Step from the base class advances the
 * engine. The expected numbers rest on a frame of 0.25 seconds, so four frames run through a
 * one-second clip.
 */
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Animation;

public class LegacyAnimationTests : EngineTest
{
    /// <summary>A one-second clip that moves x from 0 to 10.</summary>
    internal static AnimationClip Slide(string name = "slide", WrapMode wrap = WrapMode.Default)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap, legacy = true };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.FromPoints(new[] { (0f, 0f), (1f, 10f) }));
        return clip;
    }

    /// <summary>
    /// Six frames are 1.5 seconds, past the end: Once and ClampForever both leave x at 10, but only
    /// ClampForever still counts as playing. Five frames are 1.25 seconds, which Loop reads as 0.25
    /// (x = 2.5) and PingPong as 0.75 on the way back (x = 7.5).
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 2, 5f, true)]
    [InlineData(WrapMode.Once, 6, 10f, false)]
    [InlineData(WrapMode.Loop, 5, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 5, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 6, 10f, true)]
    public void A_played_clip_moves_the_object_by_its_wrap_mode(WrapMode wrap, int frames, float x, bool stillPlaying)
    {
        var go = new GameObject("mover");
        WithClips(go, Slide(wrap: wrap)).Play("slide");

        Step(frames);

        Assert.Equal(x, go.transform.localPosition.x, 3);
        Assert.Equal(stillPlaying, go.GetComponent<NimboEngine.Animation>()!.isPlaying);
    }

    [Fact]
    public void A_child_path_animates_the_child_and_a_missing_path_is_skipped()
    {
        var root = new GameObject("root");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        var clip = new AnimationClip { name = "wave" };
        clip.SetCurve("Arm", typeof(Transform), "localScale.y", AnimationCurve.FromPoints(new[] { (0f, 1f), (1f, 3f) }));
        // No child is called Leg, so this curve has no target. It must neither log an error nor
        // keep the Arm curve from being applied.
        clip.SetCurve("Leg", typeof(Transform), "localScale.y", AnimationCurve.FromPoints(new[] { (0f, 1f), (1f, 3f) }));

        WithClips(root, clip).Play("wave");
        Step(2);

        // Two frames reach 0.5 seconds, halfway from 1 to 3. The root keeps its scale of 1, which
        // shows that the path chose the child.
        Assert.Equal(2f, arm.transform.localScale.y, 3);
        Assert.Equal(1f, root.transform.localScale.y);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Curves_drive_material_colours_through_the_property_block_and_component_members_by_name()
    {
        GameObject go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        Light light = go.AddComponent<Light>();
        MeshRenderer mr = go.GetComponent<MeshRenderer>()!;
        var clip = new AnimationClip { name = "glow" };
        clip.SetCurve("", typeof(MeshRenderer), "material._Color.a", AnimationCurve.FromPoints(new[] { (0f, 1f), (1f, 0f) }));
        clip.SetCurve("", typeof(Light), "intensity", AnimationCurve.FromPoints(new[] { (0f, 0f), (1f, 8f) }));
        // Light has no such member; the curves beside it must still take effect.
        clip.SetCurve("", typeof(Light), "noSuchMember", AnimationCurve.Constant(0f, 1f, 1f));

        WithClips(go, clip).Play("glow");
        Step(1);

        var block = new MaterialPropertyBlock();
        mr.GetPropertyBlock(block);
        // After 0.25 seconds alpha has gone from 1 to 0.75 and intensity from 0 to 2. Only the
        // alpha channel has a curve, so red must be filled in from the shared material.
        Assert.Equal(0.75f, block.GetColor("_Color").a, 3);
        Assert.Equal(mr.sharedMaterial!.color.r, block.GetColor("_Color").r, 3);
        Assert.Equal(2f, light.intensity, 3);
    }

    [Fact]
    public void Events_fire_once_per_pass_in_order_also_when_one_frame_covers_several_passes()
    {
        // The frame below lasts 2.5 seconds; a smaller limit on the frame's time would cut it
        // short and lose passes.
        Time.maximumDeltaTime = 5f;
        var go = new GameObject("dancer");
        Recorder rec = go.AddComponent<Recorder>();
        AnimationClip clip = Slide(wrap: WrapMode.Loop);
        // Added out of time order on purpose: they must fire by time, not in the order of adding.
        clip.AddEvent(new AnimationEvent { time = 0.6f, functionName = "Mark", stringParameter = "B" });
        clip.AddEvent(new AnimationEvent { time = 0.2f, functionName = "Mark", stringParameter = "A" });
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "Begin" });
        NimboEngine.Animation anim = WithClips(go, clip);
        anim.Play("slide");

        // 2.5 seconds cover two whole passes and half of a third. The third stops before 0.6, so
        // its B is still due.
        Engine.Step(2.5f);
        Assert.Equal("start A B start A B start A", string.Join(" ", rec.Seen));

        rec.Seen.Clear();
        // The clip goes from 2.5 to 2.75 seconds and crosses only the B mark at 2.6; nothing that
        // fired before may fire again.
        Engine.Step(0.25f);
        Assert.Equal("B", string.Join(" ", rec.Seen));
        Assert.Same(anim["slide"], rec.LastState);
    }

    [Fact]
    public void Play_of_an_unknown_name_plays_nothing_and_a_state_is_found_by_name()
    {
        var go = new GameObject("a");
        NimboEngine.Animation anim = WithClips(go, Slide());

        Assert.False(anim.Play("nothing", PlayMode.StopAll));
        Assert.Null(anim["nothing"]);
        AnimationState s = anim["slide"]!;
        Assert.Equal(1f, s.length);
        s.speed = 2f;
        anim.Play("slide");
        Step(1);
        // One frame of 0.25 seconds at speed 2 advances the state by 0.5. The clip is one second
        // long, so time and normalizedTime are the same number here.
        Assert.Equal(0.5f, s.time, 4);
        Assert.Equal(0.5f, s.normalizedTime, 4);
        s.normalizedTime = 0.1f;
        Assert.Equal(0.1f, s.time, 4);
    }

    [Fact]
    public void A_queued_clip_waits_for_the_others_and_goes_away_once_it_has_played()
    {
        var go = new GameObject("q");
        NimboEngine.Animation anim = WithClips(go, Slide(), Slide("back"));
        anim.Play("slide");
        AnimationState queued = anim.PlayQueued("back", QueueMode.CompleteOthers)!;

        // Fails only if the copy has already advanced while the first clip is still running.
        Assert.False(queued.enabled && anim["slide"]!.enabled && queued.time > 0f);
        // Four frames use up the one second of the first clip, which frees the queued copy to
        // start.
        Step(4);
        Assert.True(queued.enabled, "the queued copy starts once the first clip ended");
        Assert.False(anim["slide"]!.enabled);
        Step(5);
        // A destroyed engine object converts to false, so this tests that the state is destroyed
        // and not merely disabled. The clip count of 2 below shows that the copy leaves no clip
        // behind.
        Assert.False(queued, "the copy is gone after it played");
        Assert.Equal(2, anim.GetClipCount());
    }

    [Fact]
    public void PlayNow_plays_a_copy_at_once_and_Stop_stops_everything_and_drops_copies()
    {
        var go = new GameObject("q");
        NimboEngine.Animation anim = WithClips(go, Slide(wrap: WrapMode.Loop), Slide("other", WrapMode.Loop));
        anim.Play("other");
        AnimationState now = anim.PlayQueued("slide", QueueMode.PlayNow, PlayMode.StopAll)!;

        Assert.True(now.enabled);
        Assert.False(anim["other"]!.enabled);
        Step(6);
        // Six frames are 1.5 passes. The state's time keeps growing instead of being wrapped into
        // 0 to 1, so passes can be counted from it.
        Assert.True(now.normalizedTime >= 1f, "a looping copy counts its passes");

        anim.Stop();
        Assert.False(now);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void A_cross_fade_mixes_the_clips_by_weight()
    {
        var go = new GameObject("mix");
        var hold = new AnimationClip { name = "hold", wrapMode = WrapMode.ClampForever };
        hold.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, 1f, 0f));
        var high = new AnimationClip { name = "high", wrapMode = WrapMode.ClampForever };
        high.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, 1f, 8f));
        NimboEngine.Animation anim = WithClips(go, hold, high);
        anim.Play("hold");
        Step(1);

        // The fade lasts one second. After two frames both clips weigh one half, so y is 0 * 0.5 +
        // 8 * 0.5 = 4; after four only the new clip is left and the old one is disabled.
        anim.CrossFade("high", 1f);
        Step(2);
        Assert.Equal(4f, go.transform.localPosition.y, 2);
        Step(2);
        Assert.Equal(8f, go.transform.localPosition.y, 2);
        Assert.False(anim["hold"]!.enabled);
    }

    /// <summary>
    /// Registers each clip under its own name, so tests can play it and look up its state by that
    /// name. It starts nothing.
    /// </summary>
    private static NimboEngine.Animation WithClips(GameObject go, params AnimationClip[] clips)
    {
        NimboEngine.Animation anim = go.AddComponent<NimboEngine.Animation>();
        foreach (AnimationClip c in clips)
            anim.AddClip(c, c.name);
        return anim;
    }

    /// <summary>
    /// Receives clip events: the engine finds these private methods by the event's functionName.
    /// Mark takes the whole event to read its text and state, while Begin shows that a method
    /// without a parameter is called too.
    /// </summary>
    private sealed class Recorder : OstraBehaviour
    {
        public List<string> Seen { get; } = new();

        public AnimationState? LastState;

        private void Mark(AnimationEvent e)
        {
            Seen.Add(e.stringParameter);
            LastState = e.animationState;
        }

        private void Begin() => Seen.Add("start");
    }
}
