/*
 * Drives the skeletal-animation script classes from Lua and checks the outcome on the live C#
 * objects as well as through the script getters. The constructor builds a skeleton asset,
 * publishes it as the global `asset` and binds short globals to the script classes, so each test
 * body can start from those names. Playback tests advance time with `BridgeHost.Frame` and compare
 * a log of animation events. The other tests cover attachments, atlas records and atlas lists, and
 * check that rejected calls leave the earlier state in place.
 */
using System.Collections.Generic;
using Armature;
using Armature.Nimbo;
using Nimbo.Tests.StandIns.Armature;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>The skeletal-animation script classes driving a real skeleton component from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ArmatureBindingTests : System.IDisposable
{
    private readonly BindingHost s = new();
    private readonly SkeletonDataAsset asset;

    /// <summary>
    /// xUnit builds a new instance for each test, so the asset and the script globals start fresh
    /// and changes such as a cleared atlas list do not reach the next test.
    /// </summary>
    public ArmatureBindingTests()
    {
        asset = new SkeletonDataAsset { name = "t", skeletonJSON = new TextAsset(StateTests.Json) };
        s.Host.SetGlobal("asset", asset);
        s.Run(@"SA = S('Armature.Nimbo.SkeletonAnimation') SK = S('Armature.Skeleton') AS = S('Armature.AnimationState')
            TE = S('Armature.TrackEntry') AR = S('Armature.AtlasRegion')");
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_script_made_skeleton_animation_plays_on_track_0_and_answers_the_renderer_functions()
    {
        s.Run("anim = SA.NewSkeletonAnimationGameObject(asset)");
        Assert.Equal("nil", s.Eval("tostring(anim:GetAnimationName())"));
        Assert.Equal("true", s.Eval("anim:GetSkeletonDataAsset() == asset and anim:GetSkeleton() ~= nil"));
        s.Run("anim:SetLoop(true) anim:SetTimeScale(2) anim:SetAnimationName('walk') state = anim:GetAnimationState() first = state");
        Assert.Equal("walk true 2.0", s.Eval("anim:GetAnimationName() .. ' ' .. tostring(anim:GetLoop()) .. ' ' .. anim:GetTimeScale()"));

        // The component was created inside the script, so C# has to look it up before it can
        // listen to its events. Listening starts after `walk` was set, which is why no `start
        // walk` appears in the log.
        var anim = Object.FindObjectOfType<SkeletonAnimation>()!;
        var log = new List<string>();
        anim.state!.Start += e => log.Add("start " + e);
        anim.state.End += e => log.Add("end " + e);
        anim.state.Complete += e => log.Add("complete " + e);
        anim.state.Event += (e, ev) => log.Add("event " + ev.data.name);
        TrackEntry walk = anim.state.GetCurrent(0)!;
        // Setting the name that is already playing must not restart it: the track keeps the same
        // entry object and no event is raised.
        s.Run("anim:SetAnimationName('walk')");
        Assert.Same(walk, anim.state.GetCurrent(0));
        Assert.Empty(log);

        // Two frames of 0.2 s at time scale 2: the step at 0.5 s has passed.
        BridgeHost.Frame(0.2f);
        // The first frame brings the animation to 0.4 s and the second to 0.8 s, so the event
        // falls in this one.
        BridgeHost.Frame(0.2f);
        Assert.Equal(new[] { "event step" }, log);
        // Goes through the state instead of the component. With looping off the entry can finish,
        // and replacing `walk` raises its end before the start of `attack`.
        s.Run("entry = state:SetAnimation(0, 'attack', false)");
        Assert.Equal("false", s.Eval("tostring(entry:GetIsComplete())"));
        BridgeHost.Frame(0.2f);
        BridgeHost.Frame(0.2f);
        // A finished entry stays on track 0, so the name is still `attack` after completion.
        Assert.Equal("true attack", s.Eval("tostring(entry:GetIsComplete()) .. ' ' .. anim:GetAnimationName()"));
        Assert.Equal(new[] { "event step", "end walk", "start attack", "event hit", "complete attack" }, log);
        Assert.Equal(12f, anim.skeleton!.FindBone("arm")!.y, 3);

        s.Run("anim:SetAnimationName('')");
        Assert.Equal("nil", s.Eval("tostring(anim:GetAnimationName())"));
        Assert.Equal("end attack", log[^1]);
        // Both ways of asking for an unknown animation fail, and the nil name read afterwards
        // shows that neither put anything on the track.
        s.Fails("anim:SetAnimationName('fly')", "Animation not found: fly");
        s.Fails("state:SetAnimation(0, 'fly', true)");
        Assert.Equal("nil", s.Eval("tostring(anim:GetAnimationName())"));
    }

    [Fact]
    public void Attachments_flips_and_renderer_fields_change_from_scripts()
    {
        s.Run("anim = SA.NewSkeletonAnimationGameObject(asset) sk = anim:GetSkeleton()");
        // Held on the C# side so that the slot and flip checks look at the real object, not at
        // what the script getters report.
        Skeleton skeleton = Object.FindObjectOfType<SkeletonAnimation>()!.skeleton!;
        Slot hand = skeleton.FindSlot("hand")!;
        // Called with a dot and the skeleton as first argument because the function lives on the
        // class table; the last check of this group shows that the instance does not offer it.
        s.Run("SK.SetAttachment(sk, 'hand', 'open')");
        Assert.Equal("open", hand.attachment!.name);
        s.Run("SK.SetAttachment(sk, 'hand', '')");
        Assert.Null(hand.attachment);
        // The numbers are the stack index and the stack top: nil is the third of three arguments,
        // where a string is required.
        s.Fails("SK.SetAttachment(sk, 'hand', nil)", BindingHost.Mismatch("LUA_TNIL", 3, 3, "LUA_TSTRING"));
        s.Fails("SK.SetAttachment(sk, 'foot', 'open')");
        s.Fails("SK.SetAttachment(sk, 'hand', 'claw')");
        s.Fails("SK.SetAttachment(nil, 'hand', 'open')");
        // The slot was emptied before the four failing calls, so still being null proves that none
        // of them attached anything.
        Assert.Null(hand.attachment);
        Assert.Equal("nil", s.Eval("tostring(sk.SetAttachment)"));

        s.Run("sk:SetFlipX(true)");
        Assert.Equal("true", s.Eval("tostring(sk:GetFlipX())"));
        Assert.True(skeleton.FlipX);
        s.Run("anim:SetSkeleton(nil)");
        Assert.Equal("nil", s.Eval("tostring(anim:GetSkeleton())"));
        s.Run("anim:SetSkeletonDataAsset(nil)");
        Assert.Equal("nil", s.Eval("tostring(anim:GetSkeletonDataAsset())"));

        // A renderer that never initialised has no skeleton.
        var go = new GameObject("r");
        // Must come before `AddComponent`: on an active object the renderer could wake and
        // initialise at once.
        go.SetActive(false);
        s.Host.SetGlobal("renderer", go.AddComponent<SkeletonRenderer>());
        Assert.Equal("nil", s.Eval("tostring(renderer:GetSkeleton())"));
    }

    [Fact]
    public void Region_records_atlases_and_track_entries_are_plain_objects()
    {
        // Fields not set here read as zero. Integer fields print as `0` and float fields as `0.0`,
        // so the expected string also pins the number type of each getter.
        s.Run("r = AR.New() r:SetWidth(5) r:SetOffsetY(1.5) r:SetRotate(true)");
        Assert.Equal("0 0 5 0 0.0 1.5 0 0 true", s.Eval(@"table.concat({r:GetX(), r:GetY(), r:GetWidth(), r:GetHeight(), r:GetOffsetX(),
            r:GetOffsetY(), r:GetOriginalWidth(), r:GetOriginalHeight(), tostring(r:GetRotate())}, ' ')"));

        var atlasAsset = new AtlasAsset
        {
            name = "a",
            atlasFile = new TextAsset("""{ "pages": [ { "image": "p.png", "size": [16, 16], "regions": [ { "name": "r", "xy": [0, 0], "size": [4, 8] } ] } ] }"""),
        };
        s.Host.SetGlobal("atlasAsset", atlasAsset);
        s.Run("atlas = atlasAsset:GetAtlas() region = atlas:FindRegion('r')");
        // Asking the asset twice gives the same atlas object, so it is not rebuilt on each call.
        Assert.Equal("4 8 true", s.Eval("region:GetWidth() .. ' ' .. region:GetHeight() .. ' ' .. tostring(atlas == atlasAsset:GetAtlas())"));
        Assert.Equal("nil", s.Eval("tostring(atlas:FindRegion('q'))"));
        // Changing the pixel position does not recompute the texture coordinate: 3 on a page 16
        // wide would give 0.1875, but `u` stays 0.
        s.Run("region:SetX(3)");
        Assert.Equal(0f, atlasAsset.GetAtlas()!.FindRegion("r")!.u);

        // A blank entry counts as complete, unlike the `attack` entry that had just been put on a
        // track.
        s.Run("entry = TE.New()");
        Assert.Equal("true", s.Eval("tostring(entry:GetIsComplete())"));
        s.Fails("AS.New(nil)", "The Armature.AnimationStateData argument is nil.");
        s.Fails("SK.New(nil)", "The Armature.SkeletonData argument is nil.");
        // Taking the method from the instance table allows a call with nil as the object itself,
        // hence index 1 with a stack top of 1.
        s.Fails("__ImportClass['Armature.TrackEntry'].__Instance.GetIsComplete(nil)",
            "栈数据 typr: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：Armature.TrackEntry");
    }

    [Fact]
    public void Atlas_asset_lists_read_and_replace_with_their_empty_entries()
    {
        var a1 = new AtlasAsset { name = "a1" };
        var a2 = new AtlasAsset { name = "a2" };
        s.Host.SetGlobal("a1", a1);
        s.Host.SetGlobal("a2", a2);
        Assert.Equal("0 0", s.Eval("(function() local n, t = asset:GetAtlasAssets() return n .. ' ' .. #t end)()"));
        // The count is returned beside the table because Lua's `#` is not dependable on a table
        // with a nil inside; here it must be 3, with the gap kept as null.
        s.Run("asset:SetAtlasAssets({a1, nil, a2}) n, t = asset:GetAtlasAssets()");
        Assert.Equal(new AtlasAsset?[] { a1, null, a2 }, asset.atlasAssets);
        Assert.Equal("3 true nil true", s.Eval("n .. ' ' .. tostring(t[1] == a1) .. ' ' .. tostring(t[2]) .. ' ' .. tostring(t[3] == a2)"));

        // The bad element is read on top of the object and the table, hence index 3. The list is
        // replaced only after a full read, so the three old entries remain.
        s.Fails("asset:SetAtlasAssets({a1, 5})", BindingHost.ClassMismatch("LUA_TNUMBER", 3, 3, "Armature.Nimbo.AtlasAsset"));
        Assert.Equal(3, asset.atlasAssets!.Length);
        s.Fails("asset:SetAtlasAssets('abc')", BindingHost.Mismatch("LUA_TSTRING", 2, 2, "LUA_TTABLE"));
        Assert.Equal(3, asset.atlasAssets!.Length);
        s.Run("asset:SetAtlasAssets({})");
        Assert.Empty(asset.atlasAssets!);
        // An empty list reads back as a count of 0, but a null list makes the getter fail.
        asset.atlasAssets = null;
        s.Fails("asset:GetAtlasAssets()");
    }
}
