/*
 * Checks that scripts can change quality settings, fog and post-processing, and that the engine
 * sees the same values. The constructor opens a script host with the classes bound to `Q`, `RS`
 * and `SQ`; the post-processing tests also call `Stack`, which builds a camera with a profile and
 * publishes it as `post`. Quality and fog are static engine state, so `Dispose` resets the engine
 * after closing the host. Several tests make a wrong call on purpose and then confirm that the old
 * value is still in place.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using NimboEngine.PostProcessing;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

/// <summary>Quality levels, fog and the post-processing stack, as scripts switch them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class SettingsBindingTests : IDisposable
{
    private readonly BindingHost s;

    public SettingsBindingTests()
    {
        s = new BindingHost();
        // The leading space separates the helpers' last `end` from `Q`; without it the two would
        // form one name.
        s.Run(RenderingScripts.Helpers + " Q = S('NimboEngine.QualitySettings') RS = S('NimboEngine.RenderSettings') SQ = S('NimboEngine.ShadowQuality')");
    }

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void Quality_levels_are_listed_switched_and_their_settings_read_back()
    {
        // The two results are the count and the table of names, not two quality levels.
        Assert.Equal("2", s.Eval("select('#', Q.GetNames())"));
        Assert.Equal(string.Join(",", QualitySettings.names), s.Eval("(function() local n, t = Q.GetNames() return table.concat(t, ',', 1, n) end)()"));
        // Levels count from 0 and Lua tables from 1, so level 0 is found at entry 1.
        Assert.Equal(QualitySettings.names[QualitySettings.GetQualityLevel()], s.Eval("(select(2, Q.GetNames()))[Q.GetQualityLevel() + 1]"));
        s.Run("Q.SetQualityLevel(1)");
        Assert.Equal(("1", 1), (s.Eval("Q.GetQualityLevel()"), QualitySettings.GetQualityLevel()));
        s.Run("Q.SetShadows(SQ.Disable) Q.SetVSyncCount(0) Q.SetMasterTextureLimit(2) Q.SetAntiAliasing(4) Q.SetShadowDistance(25.5)");
        Assert.Equal("0,0,2,4,25.5", s.Eval("all(Q.GetShadows(), Q.GetVSyncCount(), Q.GetMasterTextureLimit(), Q.GetAntiAliasing(), Q.GetShadowDistance())"));
        // Out-of-range numbers stay within what the engine accepts.
        s.Run("Q.SetQualityLevel(99) Q.SetVSyncCount(-5) Q.SetAntiAliasing(1000)");
        // 99 ends at level 1, -5 at 0 and 1000 at 8, so the calls succeed with a limited value and
        // do not raise an error.
        Assert.Equal("1,0,8", s.Eval("all(Q.GetQualityLevel(), Q.GetVSyncCount(), Q.GetAntiAliasing())"));
        Assert.Equal("0,1,2", s.Eval("all(SQ.Disable, SQ.HardOnly, SQ.All)"));
        // The enumeration table works both ways: a name gives its number and a number its name. No
        // device type is numbered 5, so that lookup is nil.
        Assert.Equal("21,nil,OpenGLCore", s.Eval("all(S('NimboEngine.Rendering.GraphicsDeviceType').Vulkan, S('NimboEngine.Rendering.GraphicsDeviceType')[5], S('NimboEngine.Rendering.GraphicsDeviceType')[17])"));
    }

    [Fact]
    public void Fog_switches_with_its_colour_and_distances_and_a_bad_colour_leaves_it()
    {
        s.Run("RS.SetFog(true) RS.SetFogColor(0.2, 0.4, 0.6, 1) RS.SetFogStartDistance(5) RS.SetFogEndDistance(80)");
        Assert.True(RenderSettings.fog);
        Assert.Equal("true,5,80", s.Eval("all(RS.GetFog(), RS.GetFogStartDistance(), RS.GetFogEndDistance())"));
        // The colour comes back as four separate numbers and not as one object, which is what the
        // leading 4 checks.
        Assert.Equal("4,0.2,0.4,0.6,1", s.Eval("select('#', RS.GetFogColor()) .. ',' .. all(RS.GetFogColor())"));
        // `SetFogColor` is called on the class, with no object before it, so the bad argument is
        // at index 1.
        s.Fails("RS.SetFogColor('grey')", BindingHost.ClassMismatch("LUA_TSTRING", 1, 1, "NimboEngine.Color"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), RenderSettings.fogColor);
        s.Run("RS.SetFog(false)");
        Assert.Equal("false", s.Eval("RS.GetFog()"));
    }

    /// <summary>
    /// Must run before a script uses `post`. The same behaviour is returned, so a test can check in
    /// C# what the script changed.
    /// </summary>
    private PostProcessingBehaviour Stack()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        PostProcessingBehaviour post = go.AddComponent<PostProcessingBehaviour>();
        post.profile = new PostProcessingProfile();
        s.Host.SetGlobal("post", post);
        return post;
    }

    [Fact]
    public void The_blur_model_and_the_fight_blur_are_switched_through_the_profile_and_the_behaviour()
    {
        PostProcessingBehaviour post = Stack();
        // Before any frame was drawn: the settings are the behaviour's from its construction.
        s.Run("post:SetBlurCenter(0.25, 0.75) post:SetBlurSampleDistance(0.5) post:SetBlurSampleStrength(3) post:SetBlurEnable(true)");
        // The three setters fill one vector: the centre in x and y, the distance in z and the
        // strength in w.
        Assert.Equal(new Vector4(0.25f, 0.75f, 0.5f, 3f), post.m_QarnFightBlur.blurData);
        Assert.True(post.m_QarnFightBlur.active);
        s.Run("post:SetBlurEnable(false)");
        Assert.False(post.m_QarnFightBlur.active);

        s.Run("profile = post:GetProfile() blur = profile:GetQarnBlur() blur:SetEnabled(true)");
        Assert.True(post.profile!.qarnBlur!.enabled);
        Assert.Equal("true", s.Eval("blur:GetEnabled()"));
        s.Run("profile:SetQarnBlur(nil)");
        Assert.Equal("1,nil", s.Eval("all(select('#', profile:GetQarnBlur()), profile:GetQarnBlur())"));
        // The script's own reference kept the model usable while the slot was empty, and the same
        // object goes back in.
        s.Run("profile:SetQarnBlur(blur)");
        Assert.Equal("true", s.Eval("rawequal(profile:GetQarnBlur(), blur)"));
    }

    [Fact]
    public void A_model_is_one_object_shared_by_every_profile_that_holds_it()
    {
        PostProcessingBehaviour post = Stack();
        var second = new PostProcessingProfile();
        s.Host.SetGlobal("second", second);
        // Both profiles now hold one bloom model, so switching it off through the script's
        // reference must show in `second` as well.
        s.Run("first = post:GetProfile() bloom = first:GetBloom() second:SetBloom(bloom) bloom:SetEnabled(false)");
        Assert.Same(post.profile!.bloom, second.bloom);
        Assert.False(second.bloom!.enabled);
        s.Run("first:SetVignette(nil)");
        Assert.Equal("1,nil", s.Eval("all(select('#', first:GetVignette()), first:GetVignette())"));
        Assert.Equal("true,true", s.Eval("all(first:GetColorGrading() ~= nil, first:GetChromaticAberration() ~= nil)"));
        s.Run("first:SetChromaticAberration(second:GetChromaticAberration()) first:SetColorGrading(nil)");
        Assert.Same(second.chromaticAberration, post.profile.chromaticAberration);
        Assert.Null(post.profile.colorGrading);

        // The wrong model for a slot is refused before the slot is written.
        BloomModel kept = second.bloom;
        // The object is a valid model but of the wrong class, so being a post-processing model is
        // not enough for the slot.
        s.Fails("second:SetBloom(second:GetChromaticAberration())",
            BindingHost.ClassMismatch("LUA_TUSERDATA", 2, 2, "NimboEngine.PostProcessing.BloomModel"));
        Assert.Same(kept, second.bloom);

        s.Fails("post:SetProfile(bloom)", BindingHost.ClassMismatch("LUA_TUSERDATA", 2, 2, "NimboEngine.PostProcessing.PostProcessingProfile"));
        Assert.NotSame(second, post.profile);
        s.Fails("__ImportClass['NimboEngine.PostProcessing.PostProcessingModel'].__Instance.SetEnabled(nil, true)");
        s.Run("post:SetProfile(second)");
        Assert.Same(second, post.profile);
        // Nil is accepted as a profile and detaches the current one, while an object of another
        // class is refused above.
        s.Run("post:SetProfile(nil)");
        Assert.Equal("nil", s.Eval("post:GetProfile()"));
    }
}
