/*
 * Runs material switches, effect handles, hand emission and the quality level from scripts and
 * checks that what they change can be put back. The constructor builds an object "fx" with one
 * tagged child renderer holding the material "body", and binds two script handles to it: "effect"
 * for the switches and "res" for recycling. A switch needs the renderers recorded first; after
 * that its own clear, the general Clear or the recycle stop restores them. The material pool,
 * quality level and effect flags are static, so Dispose resets them.
 */
using System;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>Effects, material switches and the quality level driven from scripts, and what restores them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class EffectAndMaterialBindingTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();
    private readonly Material body;
    private readonly MeshRenderer renderer;

    public EffectAndMaterialBindingTests()
    {
        MaterialPool.Pool.Clear();
        MaterialPool.Index.Clear();
        // The shader is registered only when a lookup by name does not find it, so repeated
        // construction reuses one that is still known.
        body = new Material(Shader.Find("Test/Role") ?? Shader.Register("Test/Role", 2000)) { name = "body" };
        var fx = new GameObject("fx");
        // RecordRenderers picks renderers by tag id, so the child is found through this tag.
        var part = new GameObject("part") { tag = TagDefine.RoleRenderer };
        part.transform.SetParent(fx.transform, false);
        renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new[] { body };
        s.Set("fx", fx);
        s.Set("replacement", new Material(Shader.Find("Test/Flash") ?? Shader.Register("Test/Flash", 3000)) { name = "flash" });
        s.Set("ghost", new Material(Shader.Find("Hidden/Test/Role_Ghost") ?? Shader.Register("Hidden/Test/Role_Ghost", 3100)) { name = "ghost" });
        s.Run("res = S'GameObjectRes'.Bind(fx) effect = S'MaterialEffect'.Bind(fx)");
    }

    public void Dispose()
    {
        s.Dispose();
        QualityShow.SetQualityLevel(0);
        QualityShow.LowEffect = QualityShow.MiddleEffect = false;
        MaterialPool.Pool.Clear();
        MaterialPool.Index.Clear();
        Engine.Reset();
    }

    /// <summary>
    /// Writes the slots in order as material/shader, with "-" for an empty slot, so one string
    /// shows which material is in place and which shader it uses.
    /// </summary>
    private string Materials() => string.Join(",", Array.ConvertAll(renderer.sharedMaterials, m => m == null ? "-" : m.name + "/" + m.shader!.name));

    [Fact]
    public void Each_switch_is_undone_by_its_clear_and_the_recycle_stop_undoes_any()
    {
        // Nothing has been recorded yet, so the switch is refused; recording twice is refused as
        // well.
        s.Fails("effect:SetReplaceMaterial(replacement)");
        s.Run("effect:RecordRenderers(id('RoleRenderer'))");
        s.Fails("effect:RecordRenderers(id('RoleRenderer'))", "状态重复！");

        s.Run("effect:SetReplaceMaterial(replacement)");
        Assert.Equal("flash/Test/Flash", Materials());
        // An overlap cannot be added while a replacement is active, and the error names the state
        // in the way.
        s.Fails("effect:SetOverlapMaterial(ghost)", "状态无效！ReplaceMaterial");
        s.Run("effect:ClearReplaceMaterial()");
        Assert.Equal("body/Test/Role", Materials());

        s.Run("effect:SetOverlapMaterial(ghost)");
        Assert.Equal("body/Test/Role,ghost/Hidden/Test/Role_Ghost", Materials());
        // The second Clear has nothing left to undo and must still be accepted.
        s.Run("effect:Clear() effect:Clear()");
        Assert.Equal("body/Test/Role", Materials());

        s.Run("effect:SetReplaceShader(replacement)");
        // Replacing the shader works on a clone, which keeps the shared material untouched; the
        // clear then puts back the very same object, not an equal one.
        Assert.Equal("body(Clone)/Test/Flash", Materials());
        Assert.NotSame(body, renderer.sharedMaterials[0]);
        s.Run("effect:ClearReplaceShader()");
        Assert.Same(body, renderer.sharedMaterials[0]);

        // Pooled variants under the matching sample shader; the stop of a recycle restores them and forgets the record.
        s.Run("effect:SwitchShader({ ghost })");
        Assert.Equal("Hidden/Test/Role_Ghost", renderer.sharedMaterials[0]!.shader!.name);
        s.Fails("effect:SwitchShader({ ghost })", "状态重复！fx");
        // Drops what the expected failures above have logged, so that the last check covers only
        // the steps from here on.
        s.Host.ClearLog();
        // Two switches are active at once, the pooled shader and the replacement, and a single
        // stop has to undo both.
        s.Run("effect:SetReplaceMaterial(replacement) res:Stop4Recycle(nil)");
        Assert.Equal("body/Test/Role", Materials());
        s.Run("effect:RecordRenderers(id('RoleRenderer'))");
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void Tables_of_objects_and_tag_ids_fail_at_the_entry_or_the_id()
    {
        // The call has two arguments counting the receiver, and the bad entry is second in its
        // table; the error gives 3 of 3, which is neither position.
        s.Fails("effect:SwitchShader({ replacement, 5 })", BindingHost.ClassMismatch("LUA_TNUMBER", 3, 3, "NimboEngine.Material"));
        // The type is right but the id is unknown, so the mismatch reads number against number and
        // the logged line tells the actual reason.
        s.Fails("effect:RecordRenderers(987654)", BindingHost.Mismatch("LUA_TNUMBER", 2, 2, "LUA_TNUMBER"));
        Assert.Contains(s.Host.Errors, e => e.Contains("字符串id不存在！987654"));
        s.Fails("effect:RecordRenderers(true)", BindingHost.Mismatch("LUA_TBOOLEAN", 2, 2, "LUA_TNUMBER"));
        // A value of the wrong type fails before any id lookup, so this message must not appear
        // again.
        Assert.DoesNotContain(s.Host.Errors, e => e.Contains("字符串id不存在！"));

        s.Run("res:AppendRenderers({}) res:SetCanDestroy(true)");
        Assert.True(((GameObjectRes)renderer.transform.parent!.GetComponent<GameObjectRes>()!).CanDestroy);
        s.Fails("res:AppendRenderers({ fx })", BindingHost.ClassMismatch("LUA_TUSERDATA", 3, 3, "NimboEngine.Renderer"));
    }

    [Fact]
    public void Effect_status_copies_and_hand_emission_answer_with_two_results_or_the_components_texts()
    {
        // Bind returns the handle and the length together; with nothing but a mesh renderer under
        // fx, the length is minus infinity.
        Assert.Equal("true|-inf|-inf", s.Eval(
            "(function() local st, len = S'EffectStatus'.Bind(fx) return tostring(st ~= nil) .. '|' .. len .. '|' .. st:GetLength() end)()"));
        s.Run("st = S'EffectStatus'.Bind(fx) st:SetPosition(1, 2, 3) st:SetSpeed(2)");
        Assert.Equal(new Vector3(1f, 2f, 3f), renderer.transform.parent!.position);
        Assert.Equal("1|false", s.Call("st:IsLoop()"));

        // Both results are new: a handle other than res, and a copy other than fx.
        Assert.Equal("true|true|fx(Clone)", s.Eval(
            "(function() local w, copy = S'GameObjectRes'.InstantiateEx(fx, nil, 5) return tostring(w ~= res) .. '|' .. tostring(copy ~= fx) .. '|' .. copy:GetName() end)()"));

        s.Fails("S'ManualEmit'.Bind(fx, 0)", "节点上不存在粒子组件！fx");
        // The component stays on the object even though Bind has failed.
        Assert.NotNull(renderer.transform.parent.GetComponent<ManualEmit>());
    }

    [Fact]
    public void The_level_tells_the_quality_objects_and_the_flags_alone_do_not()
    {
        var low = new GameObject("low");
        low.AddComponent<QualityShow>();
        // Setting the flag leaves the object active. SetQualityLevel then hides it although the
        // flag was already true, so it is the level call that informs the objects.
        s.Run("S'QualityShow'.SetLowEffect(true)");
        Assert.Equal("1|true", s.Call("S'QualityShow'.GetLowEffect()"));
        Assert.True(low.activeSelf);
        s.Run("S'QualityShow'.SetQualityLevel(1)");
        Assert.False(low.activeSelf);
        Assert.Equal("1|true|false", s.Eval("show(S'QualityShow'.GetLowEffect()) .. '|' .. tostring(S'QualityShow'.GetMiddleEffect())"));
        s.Run("S'QualityShow'.SetQualityLevel(2)");
        Assert.Equal("false|true", s.Eval("tostring(S'QualityShow'.GetLowEffect()) .. '|' .. tostring(S'QualityShow'.GetMiddleEffect())"));
        s.Run("S'QualityShow'.SetQualityLevel(0)");
        Assert.True(low.activeSelf);
        s.Run("S'QualityShow'.SetMiddleEffect(true)");
        Assert.True(QualityShow.MiddleEffect);

        var holder = new GameObject("order").AddComponent<SortingOrder>();
        s.Set("order", holder);
        Assert.Equal("1|0", s.Call("order:GetValue()"));
        s.Run("order:SetValue(7)");
        Assert.Equal(7, holder.value);

        var mirror = new GameObject("mirror").AddComponent<MirrorReflection>();
        s.Run("S'MirrorReflection'.SetAllEnable(false)");
        Assert.False(mirror.enabled);
        // No shadow projector exists in this scene and the player is nil; these calls are checked
        // by nothing having been thrown.
        s.Run("S'MirrorReflection'.SetAllEnable(true) S'ShadowProjector'.SetPlayer(nil) S'ShadowProjector'.SetReady(true, 8) S'ShadowProjector'.SetCameraCullMask(1) S'ShadowProjector'.SetProjectorEnabled(true)");
        Assert.True(mirror.enabled);
        Assert.Empty(s.Host.Thrown);
    }
}
