/*
 * Works the built-in components by script calls and reads the effect back through the script or
 * directly from the engine object, so both sides of the binding are checked. The constructor
 * stores the scene object Right in the script global go, and tests that add a component by script
 * start from it. Clips, controllers and renderers made in C# reach the scripts through SetGlobal.
 * Where a function may give nil, the results are packed and counted, which tells one nil from no
 * result.
 */
using System;
using System.Linq;
using NimboEngine;
using NimboEngine.UI;
using Xunit;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Animation, the animator, audio, particles and the built-in button and text from scripts.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class MediaBindingTests : IDisposable
{
    private readonly SceneStage s = new(info => info.Type = typeof(MeshRenderer));

    public MediaBindingTests() => s.Run("go = F('Right')");

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_button_listener_is_removed_by_the_same_function_that_added_it()
    {
        // onClick is a global so that the identical function value can be passed again for
        // removal.
        s.Run("clicks = 0 function onClick() clicks = clicks + 1 end");
        s.Run("button = go:AddComponent(ID('NimboEngine.UI.Button')) button:AddListener(onClick)");
        Button button = SceneStage.Find("Right").GetComponent<Button>()!;
        // The click arrives by two routes, the engine button and the script trigger on its scene
        // object, and each must call the listener once, giving 2.
        button.Press();
        s.Run("go:TriggerOnClick()");
        Assert.Equal("2", s.Eval("clicks"));

        // Removal has to find the listener that was registered for this same script function. The
        // count staying at 2 and an empty listener list show that it did.
        s.Run("button:RemoveListener(onClick)");
        button.Press();
        Assert.Equal("2 0", s.Eval("clicks") + " " + button.onClick.listenerCount);

        s.Fails("button:AddListener(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "NimboEngine.Events.NimboAction"));
        // Nil is not taken as an empty listener: besides the mismatch, a line is logged saying the
        // value must be of a reference type.
        Assert.Contains(s.Errors, e => e.StartsWith("栈数据 2/2 必须是引用类型！ LUA_TNIL"));
        s.Fails("button:AddListener(7)", BindingHost.Mismatch("LUA_TNUMBER", 2, 2, "NimboEngine.Events.NimboAction"));
    }

    [Fact]
    public void The_text_label_gives_nil_for_no_text()
    {
        s.Run("label = go:AddComponent(ID('NimboEngine.UI.Text')) label:SetText('hello')");
        Assert.Equal("hello NimboEngine.UI.Text", s.Eval("label:GetText() .. ' ' .. CLASS(label)"));
        // The null is set from C# because the script setter refuses nil, as checked below.
        SceneStage.Find("Right").GetComponent<Text>()!.text = null;
        Assert.Equal("1 nil", s.Eval("(function(r) return r.n .. ' ' .. tostring(r[1]) end)(pack(label:GetText()))"));
        s.Fails("label:SetText(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING"));
        // The label finds GetEnabled in its base class table: it is the very same function, not a
        // copy made for Text.
        Assert.Equal("true", s.Eval("label.GetEnabled == __ImportClass['NimboEngine.OstraBehaviour'].__Instance.GetEnabled"));
    }

    [Fact]
    public void Legacy_animation_states_are_handles_until_their_clip_is_removed()
    {
        var clip = new AnimationClip { name = "rise" };
        s.Host.Host.SetGlobal("clip", clip);
        s.Run("anim = go:AddComponent(ID('NimboEngine.Animation')) anim:AddClip(clip, 'rise') state = anim:GetState('rise')");
        // An unknown state name gives one nil and no error.
        Assert.Equal("NimboEngine.AnimationState 1 nil", s.Eval("CLASS(state) .. ' ' .. (function(r) return r.n .. ' ' .. tostring(r[1]) end)(pack(anim:GetState('fall')))"));
        // Asking twice for the same state gives handles that compare equal, so scripts can use ==
        // on them.
        Assert.Equal("true", s.Eval("anim:GetState('rise') == state"));
        s.Run("state:SetSpeed(2) state:SetTime(0.25) state:SetEnabled(true) anim:SetWrapMode(S('WrapMode').Loop)");
        Assert.Equal("2.000 0.250 true 2", s.Numbers("state:GetSpeed()") + " " + s.Numbers("state:GetTime()") + " " + s.Eval("tostring(state:GetEnabled()) .. ' ' .. anim:GetWrapMode()"));
        // Play reports whether the named state exists: true for rise, false for fall.
        Assert.Equal("true false", s.Eval("tostring(anim:Play('rise', S('PlayMode').StopAll)) .. ' ' .. tostring(anim:Play('fall', 0))"));
        Assert.Equal("NimboEngine.AnimationState", s.Eval("CLASS(anim:PlayQueued('rise', S('QueueMode').PlayNow))"));
        Assert.Equal("1 nil", s.Eval("(function(r) return r.n .. ' ' .. tostring(r[1]) end)(pack(anim:PlayQueued('fall', 0)))"));

        // Removing the clip destroys its state, so a handle the script still holds must raise an
        // error instead of returning a speed.
        s.Run("anim:Stop() anim:RemoveClip('rise')");
        Assert.Contains("destroyed", s.Fails("state:GetSpeed()"));
        Assert.Equal("Once CullUpdateTransforms 1 4 2 PathPartial", s.Eval(
            "S('WrapMode')[1] .. ' ' .. S('NimboEngine.AnimatorCullingMode')[1] .. ' ' .. S('NimboEngine.AnimatorCullingMode').BasedOnRenderers .. ' ' .. S('PlayMode').StopAll .. ' ' .. S('QueueMode').PlayNow .. ' ' .. S('NimboEngine.AI.NavMeshPathStatus')[1]"));
    }

    [Fact]
    public void The_animator_flattens_its_state_and_the_editor_play_does_nothing()
    {
        s.Run("animator = go:AddComponent(ID('NimboEngine.Animator')) animator:SetSpeed(1.5) animator:SetCullingMode(2)");
        Assert.Equal("1.500 2", s.Numbers("animator:GetSpeed()") + " " + s.Eval("animator:GetCullingMode()"));
        // The state info comes back as seven separate values and the short form as two, so callers
        // depend on both count and order.
        Assert.Equal("7 2", s.Eval("pack(animator:GetCurrentAnimatorStateInfo(0)).n .. ' ' .. pack(animator:GetCurrentAnimatorStateTime(0)).n"));
        s.Run("animator:Rebind() animator:Update(0.1) animator:SetTrigger(5) animator:ResetTrigger(5) animator:Play(7, 0, 0)");
        // PlayInEditor returns false without checking its later arguments, and even a nil receiver
        // passes. Only a receiver that is no handle, such as 5, is refused below.
        Assert.Equal("false false", s.Eval("tostring(animator:PlayInEditor(1, 0, 0)) .. ' ' .. tostring(__ImportClass['NimboEngine.Animator'].__Instance.PlayInEditor(nil, 'x', {}, nil))"));
        s.Fails("__ImportClass['NimboEngine.Animator'].__Instance.PlayInEditor(5)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 1, "NimboEngine.Animator"));

        s.Run("a = S('NimboEngine.AnimatorOverrideController').New() b = S('NimboEngine.AnimatorOverrideController').New()");
        // GetAnimationClips returns a count and a table. With no clips that is 0 and an empty
        // table, not nil.
        Assert.Equal("false 0 0 nil true", s.Eval("tostring(a == b) .. ' ' .. (function(n, t) return n .. ' ' .. #t end)(a:GetAnimationClips()) .. ' ' .. tostring(a:GetItem('idle')) .. ' ' .. tostring(a:GetRuntimeAnimatorController() == nil)"));
        s.Run("a:SetRuntimeAnimatorController(b) a:SetItem('idle', nil)");
        // The controller comes back under its own class, not under a more general one.
        Assert.Equal("NimboEngine.AnimatorOverrideController", s.Eval("CLASS(a:GetRuntimeAnimatorController())"));

        s.Run("AU = S('NimboEngine.AnimatorUtility') AU.OptimizeTransformHierarchy(go, {}) AU.OptimizeTransformHierarchy(go, nil) AU.DeoptimizeTransformHierarchy(go)");
        // The pair at the end is the zero-based index of the bad element and the length: true is
        // the second of two, hence 1/2. A string also has a length, so 'abc' fails at 0/3.
        s.Fails("AU.OptimizeTransformHierarchy(go, { 'Hand', true })", "取 global::System.String 数组失败！LUA_TTABLE @ 2, 1/2");
        s.Fails("AU.OptimizeTransformHierarchy(go, 'abc')", "取 global::System.String 数组失败！LUA_TSTRING @ 2, 0/3");
        // Keys 1, 2, 4, 8 and on to 2^30 leave a hole at 3. The length operator may stop at any of
        // several keys in such a table, so only the failing index 2 is compared and not the
        // length.
        s.Run("sparse = { 'Hand' } for i = 1, 30 do sparse[1 << i] = 'x' end");
        Assert.StartsWith("取 global::System.String 数组失败！LUA_TTABLE @ 2, 2/", s.Fails("AU.OptimizeTransformHierarchy(go, sparse)"));
    }


    [Fact]
    public void State_hashes_pass_through_single_precision_only_in_the_flattened_state()
    {
        // A state name whose hash a single-precision number cannot hold exactly.
        string name = Enumerable.Range(0, 100).Select(i => "State" + i)
            .First(n => Animator.StringToHash(n) is var h && (int)(float)h != h);
        int hash = Animator.StringToHash(name);
        var clipA = new AnimationClip { name = "a" };
        var clipB = new AnimationClip { name = "b" };
        var clipC = new AnimationClip { name = "c" };
        var controller = new RuntimeAnimatorController();
        // The state with the chosen hash is the layer's default, so it is the one expected to be
        // current when the script asks.
        var layer = new AnimatorControllerLayer { defaultState = name };
        layer.states.Add(new AnimatorState { name = name, motion = clipA });
        layer.states.Add(new AnimatorState { name = "Other", motion = clipB });
        layer.states.Add(new AnimatorState { name = "Third", motion = clipC });
        controller.layers.Add(layer);
        Animator animator = SceneStage.Find("Right").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        s.Host.Host.SetGlobal("animator", animator);
        s.Host.Host.SetGlobal("controller", controller);
        // A zero-length update runs before the state is read, without moving the time forward.
        animator.Update(0f);

        s.Run("info = pack(animator:GetCurrentAnimatorStateInfo(0)) time, exact = animator:GetCurrentAnimatorStateTime(0)");
        // The fourth value is the hash rounded to single precision. It is still a whole number of
        // at most ten digits, so both formats write it alike.
        Assert.Equal(((double)(float)hash).ToString("R", System.Globalization.CultureInfo.InvariantCulture), s.Eval("string.format('%.17g', info[4])"));
        // The second result of the time call carries the hash exactly, so scripts that compare
        // hashes need this one.
        Assert.Equal(hash.ToString(), s.Eval("exact"));
        Assert.Equal("boolean", s.Eval("type(info[2])"));

        // A destroyed clip keeps its place as nil and the count stays 3, so scripts must loop to
        // the count and not rely on the table's length.
        NimboEngine.Object.DestroyImmediate(clipB);
        Assert.Equal("3 a nil c", s.Eval("(function(n, t) return n .. ' ' .. t[1]:GetName() .. ' ' .. tostring(t[2]) .. ' ' .. t[3]:GetName() end)(controller:GetAnimationClips())"));
    }

    [Fact]
    public void Audio_sources_play_clips_and_the_static_play_takes_the_clip_first()
    {
        // 22050 samples at 44100 per second last half a second, which is the 0.500 expected below.
        AudioClip clip = AudioClip.Create("tone", 22050, 1, 44100, false);
        s.Host.Host.SetGlobal("clip", clip);
        s.Run("src = go:AddComponent(ID('NimboEngine.AudioSource')) src:SetClip(clip) src:SetVolume(0.5) src:SetLoop(true) src:SetSpatialBlend(1) src:Play()");
        Assert.Equal("0.500 0.500 1.000", s.Numbers("clip:GetLength()") + " " + s.Numbers("src:GetVolume()") + " " + s.Numbers("src:GetSpatialBlend()"));
        Assert.Equal("true true true", s.Eval("tostring(src:GetClip() == clip) .. ' ' .. tostring(src:GetLoop()) .. ' ' .. tostring(src:GetIsPlaying())"));
        s.Run("src:Stop()");
        Assert.Equal("false", s.Eval("tostring(src:GetIsPlaying())"));
        // Played after Stop, so the source can only report playing because of the one-shot.
        s.Run("src:PlayOneShot(clip, 0.5)");
        Assert.Equal("true", s.Eval("tostring(src:GetIsPlaying())"));

        s.Run("S('NimboEngine.AudioSource').PlayClipAtPoint(clip, 1, 2, 3, 0.5)");
        // The position takes three numbers from argument 2 on, and the error names the place where
        // it starts.
        s.Fails("S('NimboEngine.AudioSource').PlayClipAtPoint(clip, 'x')", BindingHost.ClassMismatch("LUA_TSTRING", 2, 2, "NimboEngine.Vector3"));
        // An audio source is a userdata too, so the class itself must be compared.
        s.Fails("S('NimboEngine.AudioSource').PlayClipAtPoint(src, 1, 2, 3, 1)", BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 5, "NimboEngine.AudioClip"));
        Assert.Equal("14 OGGVORBIS 24", s.Eval("S('NimboEngine.AudioType').OGGVORBIS .. ' ' .. S('NimboEngine.AudioType')[14] .. ' ' .. S('NimboEngine.AudioType').AUDIOQUEUE"));
    }

    [Fact]
    public void Particle_calls_without_the_flag_act_on_the_system_alone()
    {
        GameObject right = SceneStage.Find("Right");
        var child = new GameObject("Sparks");
        child.transform.parent = right.transform;
        ParticleSystem sparks = child.AddComponent<ParticleSystem>();
        // The child starts out stopped, so its state later tells whether a call on the parent
        // reached it.
        sparks.Stop(false);
        s.Run("ps = go:AddComponent(ID('NimboEngine.ParticleSystem')) ps:Stop() ps:SetLoop(false) ps:SetPlaybackSpeed(2)");
        Assert.Equal("true false 2.000", s.Eval("tostring(ps:GetIsStopped()) .. ' ' .. tostring(ps:GetLoop())") + " " + s.Numbers("ps:GetPlaybackSpeed()"));
        s.Run("ps:Play()");
        Assert.Equal("false", s.Eval("tostring(ps:GetIsStopped())"));
        Assert.True(sparks.isStopped);
        // With true, Stop and Play reach the children as well, so the child now runs. The Pause
        // and Simulate calls before them pass no flag.
        s.Run("ps:Pause() ps:Simulate(0.5) ps:Stop(true) ps:Play(true)");
        Assert.False(sparks.isStopped);
        Assert.True(float.Parse(s.Eval("ps:GetDuration()")) > 0);

        var renderer = new GameObject("Shape").AddComponent<MeshRenderer>();
        s.Host.Host.SetGlobal("shape", renderer);
        s.Run("ps:SetMeshRenderer(shape)");
        // Setting a mesh renderer leaves the skinned one nil.
        Assert.Equal("true nil", s.Eval("tostring(ps:GetMeshRenderer() == shape) .. ' ' .. tostring(ps:GetSkinnedMeshRenderer())"));
        Assert.Same(renderer, right.GetComponent<ParticleSystem>()!.shape.meshRenderer);
        // Nil is a valid argument here and clears the renderer.
        s.Run("ps:SetMeshRenderer(nil)");
        Assert.Equal("nil", s.Eval("tostring(ps:GetMeshRenderer())"));
    }
}
