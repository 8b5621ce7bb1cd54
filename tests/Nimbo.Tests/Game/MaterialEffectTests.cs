/*
 * Exercises the material effect on tagged renderers: shader switches through a shared pool,
 * overlay materials, replacements and property blocks, and the way each is undone. A test builds a
 * resource with Resource or Part, binds the components with Effect, records the renderers, applies
 * changes, and then reads the renderers' shared materials back. Recording has to come before the
 * changes. Materials are compared by instance, since that shows whether the source or a copy is in
 * a slot. MaterialPool is static and counts the holders of each material, so it is emptied around
 * every test. Destruction is checked after a Step, once the engine has carried it out.
 */
using System;
using System.Linq;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>Material switches on a resource's renderers, and their undoing, on a small test scene.</summary>
public class MaterialEffectTests : ClockedWorld
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so the lookup comes first and a shader is
    /// registered only when none is found under its name.
    /// </summary>
    private readonly Shader role = Shader.Find("Test/Role") ?? Shader.Register("Test/Role", 2000);
    private readonly Shader dissolve = Shader.Find("Hidden/Test/Role_Dissolve") ?? Shader.Register("Hidden/Test/Role_Dissolve", 3000);
    private readonly Shader ghost = Shader.Find("Test/Role Ghost") ?? Shader.Register("Test/Role Ghost", 3100);
    private readonly Shader shortName = Shader.Find("Test/Ro") ?? Shader.Register("Test/Ro", 2000);
    private readonly Shader other = Shader.Find("Test/Other") ?? Shader.Register("Test/Other", 2000);

    /// <summary>
    /// The pool's collections are static. Entries left over from elsewhere would upset the exact
    /// counts and the checks for an empty pool.
    /// </summary>
    public MaterialEffectTests() => ClearPool();

    public override void Dispose()
    {
        // Some tests end with entries still in the pool, such as the one that releases an unknown
        // material, so the pool is emptied here as well.
        ClearPool();
        base.Dispose();
    }

    /// <summary>
    /// Both collections go together: Pool holds the entries and Index finds an entry by its
    /// material, so clearing just one would leave them at odds.
    /// </summary>
    private static void ClearPool()
    {
        MaterialPool.Pool.Clear();
        MaterialPool.Index.Clear();
    }

    /// <summary>
    /// The tag decides whether RecordRenderers picks the part up. The materials go in through
    /// sharedMaterials, which keeps the very instances given, so that the tests can compare by
    /// reference.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, string tag, params Material[] mats)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.tag = tag;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = mats;
        return r;
    }

    /// <summary>
    /// GameObjectRes is bound as well because StopAll on it is the way several tests end the
    /// effect.
    /// </summary>
    private static MaterialEffect Effect(GameObject go)
    {
        GameObjectRes.Bind(go);
        return MaterialEffect.Bind(go);
    }

    /// <summary>
    /// The skin is used twice, in the body's second slot and the head's first, so that counting per
    /// slot can be told from counting per material. The untagged weapon is there to be left out of
    /// the recording.
    /// </summary>
    private GameObject Resource(string name, Material body, Material skin, out MeshRenderer a, out MeshRenderer b)
    {
        var go = new GameObject(name);
        a = Part(go, "body", TagDefine.RoleRenderer, body, skin);
        b = Part(go, "head", TagDefine.RoleRenderer, skin);
        Part(go, "weapon", "Untagged", new Material(other));
        return go;
    }

    /// <summary>
    /// The recorded material uses "Test/Role". "Hidden/Test/Role_Dissolve" loses its folder and
    /// then starts with that name, so it matches; "Test/Ro" is only a beginning of the name, so it
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("Hidden/Test/Role_Dissolve", true)]
    [InlineData("Test/Role Ghost", true)]
    [InlineData("Test/Ro", false)]
    [InlineData("Hidden/Test/Ro", false)]
    [InlineData("Test/Other", false)]
    public void A_sample_matches_when_its_name_out_of_the_hidden_folder_starts_with_the_material_s_shader_name(string sampleShader, bool matches)
    {
        var mat = new Material(role) { name = "skin" };
        GameObject go = new GameObject("fx");
        MeshRenderer r = Part(go, "p", TagDefine.RoleRenderer, mat);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        // The queue is set by hand to a value that none of the shaders above registers, so finding
        // 3500 on the result shows that it came from the sample.
        var sample = new Material(Shader.Find(sampleShader) ?? Shader.Register(sampleShader)) { renderQueue = 3500 };
        e.SwitchShader(new[] { sample });
        Material now = r.sharedMaterials[0]!;
        // A match puts a new instance in the slot; without one the recorded material itself stays
        // there.
        Assert.Equal(matches, !ReferenceEquals(now, mat));
        if (matches)
        {
            Assert.Same(sample.shader, now.shader);
            Assert.Equal(3500, now.renderQueue);
        }
    }

    [Fact]
    public void The_first_matching_sample_wins_and_the_shader_switch_is_once_per_recording()
    {
        var mat = new Material(role);
        GameObject go = Resource("fx", mat, mat, out MeshRenderer a, out _);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        // The first sample does not match "Test/Role", the second does, and the third would as
        // well. Getting the ghost shader shows that the search ends at the first match.
        e.SwitchShader(new[] { new Material(other), new Material(ghost), new Material(dissolve) });
        Assert.Same(ghost, a.sharedMaterials[0]!.shader);
        // The earlier switch is still in force, so a second one is refused, with the resource's
        // name in the message.
        var ex = Assert.Throws<InvalidOperationException>(() => e.SwitchShader(new[] { new Material(dissolve) }));
        Assert.Equal("状态重复！fx", ex.Message);
    }

    [Fact]
    public void Two_resources_share_one_pooled_copy_which_the_last_stop_destroys()
    {
        var body = new Material(role) { name = "body" };
        var cloth = new Material(other) { name = "cloth" };
        var sample = new Material(dissolve);
        GameObject g1 = Resource("one", body, cloth, out MeshRenderer a1, out MeshRenderer b1);
        GameObject g2 = Resource("two", body, cloth, out MeshRenderer a2, out _);
        MaterialEffect e1 = Effect(g1), e2 = Effect(g2);
        e1.RecordRenderers(TagDefine.RoleRenderer);
        e2.RecordRenderers(TagDefine.RoleRenderer);
        e1.SwitchShader(new[] { sample });
        e2.SwitchShader(new[] { sample });

        Material copy = a1.sharedMaterials[0]!;
        Assert.Same(copy, a2.sharedMaterials[0]);
        MaterialInfo info = MaterialPool.Index[copy];
        // One count for each renderer slot: the body material fills one slot in each of the two
        // resources.
        Assert.Equal(2, info.Count);
        // Without a matching sample the material stays, registered as one the pool never destroys.
        Assert.Same(cloth, a1.sharedMaterials[1]);
        Assert.Same(cloth, b1.sharedMaterials[0]);
        Assert.True(MaterialPool.Index[cloth].DonnotDestroy);
        // The cloth fills two slots in each resource, body and head, which makes 2 x 2 = 4.
        Assert.Equal(4, MaterialPool.Index[cloth].Count);

        g1.GetComponent<GameObjectRes>()!.StopAll();
        Assert.Equal(new[] { body, cloth }, a1.sharedMaterials);
        Assert.Equal(1, info.Count);
        // A destroy takes effect with the frame, so a copy wrongly let go would still look alive
        // without this step.
        Step();
        Assert.True(copy);

        g2.GetComponent<GameObjectRes>()!.StopAll();
        Step();
        Assert.False(copy, "the last holder let go");
        // Both collections are empty, so the entry for the cloth, which is never destroyed, has
        // also gone with its last count.
        Assert.Empty(MaterialPool.Pool);
        Assert.Empty(MaterialPool.Index);
        Assert.True(cloth, "a registered source material is never destroyed");
    }

    [Fact]
    public void A_second_effect_over_switched_renderers_counts_the_pooled_copy_once_more()
    {
        var body = new Material(role) { name = "body" };
        GameObject g = Resource("one", body, new Material(other), out MeshRenderer a, out _);
        MaterialEffect first = Effect(g);
        first.RecordRenderers(TagDefine.RoleRenderer);
        first.SwitchShader(new[] { new Material(dissolve) });
        Material copy = a.sharedMaterials[0]!;

        // Handing the pool one of its own copies returns that copy instead of making a copy of a
        // copy. The switch counted it once, and this call raises the count to 2.
        Assert.Same(copy, MaterialPool.Get(copy));

        Assert.Equal(2, MaterialPool.Index[copy].Count);
        // One release for the switch and one for the direct Get: only the second brings the count
        // to zero.
        MaterialPool.ReleaseRef(copy);
        MaterialPool.ReleaseRef(copy);
        Step();
        Assert.False(copy, "the copy goes with its last holder");
    }

    [Fact]
    public void Releasing_a_material_the_pool_does_not_know_is_logged_and_changes_nothing()
    {
        // This puts one entry in the pool, so the closing check can show that the failed release
        // left it alone.
        MaterialPool.Get(new Material(role));
        MaterialPool.ReleaseRef(new Material(role) { name = "stranger" });
        Assert.Contains(Errors, l => l.StartsWith("材质不存在！stranger"));
        Assert.Single(MaterialPool.Pool);
    }

    /// <summary>
    /// Each row holds the setup that brings the effect into a mode, the move it must refuse there,
    /// and the message, which ends with the name of the mode in force.
    /// </summary>
    public static TheoryData<string, string, string> IllegalMoves => new()
    {
        { "replaceShader", "replaceShader", "状态无效！ReplaceShader" },
        { "replaceShader", "overlap", "状态无效！ReplaceShader" },
        { "replaceMaterial", "replaceShader", "状态无效！ReplaceMaterial" },
        { "replaceMaterial", "clearOverlap", "状态无效！ReplaceMaterial" },
        { "replaceShader", "clearReplaceMaterial", "状态无效！ReplaceShader" },
        { "none", "clearReplaceShader", "状态无效！None" },
        { "none", "clearReplaceMaterial", "状态无效！None" },
    };

    /// <summary>
    /// Maps the words of the rows to calls. "none" leaves the effect untouched, and an unknown word
    /// throws ArgumentException, which the exact type check in the test does not take for a
    /// refusal.
    /// </summary>
    private void Do(MaterialEffect e, string op, Material mat)
    {
        switch (op)
        {
            case "none": break;
            case "replaceShader": e.SetReplaceShader(mat); break;
            case "replaceMaterial": e.SetReplaceMaterial(mat); break;
            case "overlap": e.SetOverlapMaterial(mat); break;
            case "clearOverlap": e.ClearOverlapMaterial(); break;
            case "clearReplaceShader": e.ClearReplaceShader(); break;
            case "clearReplaceMaterial": e.ClearReplaceMaterial(); break;
            default: throw new ArgumentException(op);
        }
    }

    [Theory]
    [MemberData(nameof(IllegalMoves))]
    public void A_move_that_does_not_fit_the_mode_throws_with_the_mode_s_name_and_changes_nothing(string setup, string move, string message)
    {
        var body = new Material(role);
        GameObject go = Resource("fx", body, body, out MeshRenderer a, out _);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        Do(e, setup, new Material(ghost));
        // Taken after the setup and before the refused move, so that the comparison covers only
        // what the move did.
        Material?[] before = a.sharedMaterials;
        MaterialEffect.MaterialMode mode = e.MatMode;

        var ex = Assert.Throws<InvalidOperationException>(() => Do(e, move, new Material(dissolve)));
        Assert.Equal(message, ex.Message);
        Assert.Equal(before, a.sharedMaterials);
        Assert.Equal(mode, e.MatMode);
    }

    [Fact]
    public void The_overlap_slot_follows_the_last_material_and_a_replacement_over_it_clears_back_to_the_base()
    {
        var body = new Material(role);
        var skin = new Material(role);
        GameObject go = Resource("fx", body, skin, out MeshRenderer a, out MeshRenderer b);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        var first = new Material(ghost);
        var second = new Material(dissolve);
        e.SetOverlapMaterial(first);
        e.SetOverlapMaterial(second);
        // The second overlap takes the place of the first: two base materials plus one overlap
        // make three slots, not four.
        Assert.Equal(new[] { body, skin, second }, a.sharedMaterials);
        Assert.Equal(new[] { skin, second }, b.sharedMaterials);

        var replacement = new Material(other);
        e.SetReplaceMaterial(replacement);
        // The replacement cuts the renderer down to a single slot, hiding both the base materials
        // and the overlap.
        Assert.Equal(new[] { replacement }, a.sharedMaterials);
        e.ClearReplaceMaterial();
        // The overlap does not come back with the base materials, yet InOverlapMaterial stays true
        // until Clear.
        Assert.Equal(new[] { body, skin }, a.sharedMaterials);
        Assert.True(e.InOverlapMaterial);
        e.Clear();
        Assert.False(e.InOverlapMaterial);
    }

    [Fact]
    public void A_replaced_shader_is_a_copy_of_the_first_material_per_renderer_destroyed_by_its_clearing()
    {
        var body = new Material(role) { name = "body" };
        // The value is set on the first material only, so finding it on the copy shows which
        // material the copy was made from.
        body.SetFloat("_Cut", 0.25f);
        var skin = new Material(role);
        GameObject go = Resource("fx", body, skin, out MeshRenderer a, out MeshRenderer b);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        e.SetReplaceShader(new Material(ghost));
        Material copyA = a.sharedMaterials.Single()!;
        Assert.Same(ghost, copyA.shader);
        Assert.Equal(0.25f, copyA.GetFloat("_Cut"));
        // Each renderer gets a copy of its own, unlike the pooled copies of SwitchShader, and the
        // source keeps its shader.
        Assert.NotSame(copyA, b.sharedMaterial);
        Assert.Same(role, body.shader);

        e.Clear();
        Step();
        Assert.False(copyA);
        Assert.Equal(new[] { body, skin }, a.sharedMaterials);
        Assert.Equal(MaterialEffect.MaterialMode.None, e.MatMode);
    }

    [Fact]
    public void Property_blocks_are_applied_to_the_recorded_renderers_and_Clear_resets_only_a_non_empty_one()
    {
        var body = new Material(role);
        GameObject go = Resource("fx", body, body, out MeshRenderer a, out _);
        MaterialEffect e = Effect(go);
        // Clear is allowed before anything is recorded, while ClearPropertyBlock throws in the
        // same state.
        e.Clear();
        Assert.Throws<InvalidOperationException>(() => e.ClearPropertyBlock());
        e.RecordRenderers(TagDefine.RoleRenderer);
        var block = new MaterialPropertyBlock();
        // A value makes the block non-empty, so HasPropertyBlock can tell that it is on the
        // renderer.
        block.SetFloat("_Flash", 1f);
        e.SetPropertyBlock(block);
        Assert.True(e.InPropertyBlock);
        Assert.True(a.HasPropertyBlock());
        e.Clear();
        Assert.False(a.HasPropertyBlock());
        Assert.False(e.InPropertyBlock);
        Assert.Equal(new[] { body, body }, a.sharedMaterials);
    }

    /// <summary>
    /// Each state is a list of steps joined by '+' and applied from left to right, so the order
    /// within a string matters.
    /// </summary>
    public static TheoryData<string> States => new() { "switch+overlap+block", "replaceShader", "switch+replaceMaterial", "overlap+replaceShader" };

    [Theory]
    [MemberData(nameof(States))]
    public void A_stop_from_any_state_puts_the_first_materials_back_and_forgets_the_recording(string state)
    {
        var body = new Material(role);
        var skin = new Material(other);
        GameObject go = Resource("fx", body, skin, out MeshRenderer a, out MeshRenderer b);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        Material? made = null;
        foreach (string step in state.Split('+'))
        {
            switch (step)
            {
                // The copy is read straight away, because a later step such as "replaceMaterial"
                // puts something else in the slot.
                case "switch": e.SwitchShader(new[] { new Material(dissolve) }); made = a.sharedMaterials[0]; break;
                case "overlap": e.SetOverlapMaterial(new Material(ghost)); break;
                case "block":
                    var block = new MaterialPropertyBlock();
                    block.SetFloat("_Flash", 1f);
                    e.SetPropertyBlock(block);
                    break;
                case "replaceShader": e.SetReplaceShader(new Material(ghost)); made = a.sharedMaterial; break;
                case "replaceMaterial": e.SetReplaceMaterial(new Material(ghost)); break;
            }
        }

        go.GetComponent<GameObjectRes>()!.StopAll();
        Step();
        Assert.Equal(new[] { body, skin }, a.sharedMaterials);
        Assert.Equal(new[] { skin }, b.sharedMaterials);
        Assert.False(a.HasPropertyBlock());
        Assert.Equal((MaterialEffect.MaterialMode.None, false, false), (e.MatMode, e.InOverlapMaterial, e.InPropertyBlock));
        // Stopping forgets the renderers altogether, which is what allows the recording at the
        // end; with a list still held it would throw as a repeat.
        Assert.Null(e.Renderers);
        Assert.False(made, "copies made for the resource are gone");
        Assert.Empty(MaterialPool.Pool);
        e.RecordRenderers(TagDefine.RoleRenderer);
    }

    [Fact]
    public void A_renderer_destroyed_before_the_stop_is_skipped()
    {
        var body = new Material(role);
        GameObject go = Resource("fx", body, body, out MeshRenderer a, out MeshRenderer b);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        e.SwitchShader(new[] { new Material(dissolve) });
        e.SetOverlapMaterial(new Material(ghost));
        // Only the head goes, while the recording still lists its renderer. The full name is
        // needed because System has an Object too.
        NimboEngine.Object.Destroy(b.gameObject);
        Step();
        go.GetComponent<GameObjectRes>()!.StopAll();
        Assert.Equal(new[] { body, body }, a.sharedMaterials);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Destroying_the_component_alone_undoes_its_changes_and_destroys_its_copies()
    {
        var body = new Material(role);
        GameObject go = Resource("fx", body, body, out MeshRenderer a, out _);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        e.SetReplaceShader(new Material(ghost));
        Material copy = a.sharedMaterial!;
        NimboEngine.Object.Destroy(e);
        // The component goes first and destroys its copies on the way out; the second frame leaves
        // time for those to go as well.
        Step(2);
        Assert.False(copy);
        Assert.Equal(new[] { body, body }, a.sharedMaterials);
        // The resource outlives its effect, so stopping it now must get by without the component
        // and log nothing.
        go.GetComponent<GameObjectRes>()!.StopAll();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Recording_takes_the_tagged_renderers_or_the_first_skinned_or_mesh_renderer_once()
    {
        var body = new Material(role);
        GameObject go = Resource("fx", body, body, out _, out _);
        MaterialEffect e = Effect(go);
        e.RecordRenderers(TagDefine.RoleRenderer);
        // Two of the three renderers carry the tag. The refused second recording must leave the
        // list at two, not append to it.
        Assert.Equal(2, e.Renderers!.Count);
        Assert.Equal("状态重复！", Assert.Throws<InvalidOperationException>(() => e.RecordRenderers(TagDefine.RoleRenderer)).Message);
        Assert.Equal(2, e.Renderers.Count);

        // No tagged renderer exists here, so the fallback applies. The mesh renderer comes first
        // and is active, yet the skinned one is taken, although it sits on an inactive object.
        var skinned = new GameObject("skinned");
        var mesh = new GameObject("mesh");
        mesh.transform.SetParent(skinned.transform, false);
        mesh.AddComponent<MeshRenderer>();
        var inner = new GameObject("inner");
        inner.transform.SetParent(skinned.transform, false);
        inner.SetActive(false);
        SkinnedMeshRenderer smr = inner.AddComponent<SkinnedMeshRenderer>();
        MaterialEffect f = Effect(skinned);
        f.RecordRenderers(TagDefine.RoleRenderer);
        Assert.Same(smr, Assert.Single(f.Renderers!));

        MaterialEffect g = Effect(new GameObject("bare"));
        g.RecordRenderers(TagDefine.RoleRenderer);
        // With no renderer at all the list is empty rather than null, and an error is logged. The
        // overlap and Clear that follow must cope with the empty list.
        Assert.Empty(g.Renderers!);
        Assert.Contains("不存在有效renderer！bare", Errors);
        g.SetOverlapMaterial(new Material(ghost));
        g.Clear();
    }
}
