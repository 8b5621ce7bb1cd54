/*
 * Checks how scripts reach renderers and mesh filters: functions inherited from the renderer
 * class, material lists crossing as a count and a table, and the extras of line, trail and skinned
 * renderers. The constructor builds a cube with three materials, hands its components to the
 * script as `rend` and `filter`, and keeps the C# references so that tests can compare both sides.
 * Refused calls are followed by a look at the renderer, to show that a failure left it unchanged.
 * `Dispose` closes the host and then resets the engine for the next test.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

[Collection(BridgeHost.Collection)]
public sealed class RendererBindingTests : IDisposable
{
    private readonly BindingHost s;
    private readonly MeshRenderer renderer;
    private readonly Material[] materials;

    public RendererBindingTests()
    {
        s = new BindingHost();
        GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        renderer = cube.GetComponent<MeshRenderer>()!;
        // Three separate objects, so a reordered, lost or repeated entry shows up when the lists
        // are compared.
        materials = new[] { new Material(Shader.Find("Unlit/Color")!) { name = "a" }, new Material(Shader.Find("Unlit/Color")!) { name = "b" }, new Material(Shader.Find("Unlit/Color")!) { name = "c" } };
        renderer.sharedMaterials = materials;
        s.Host.SetGlobal("rend", renderer);
        s.Host.SetGlobal("filter", cube.GetComponent<MeshFilter>()!);
        // The leading space keeps the helpers' closing `end` from running into `M`, which would
        // break the script.
        s.Run(RenderingScripts.Helpers + " M = S('NimboEngine.Material')");
    }

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void A_mesh_renderer_answers_the_renderer_functions_it_inherits()
    {
        Assert.Equal("true,0", s.Eval("all(rend:GetEnabled(), rend:GetSortingOrder())"));
        s.Run("rend:SetEnabled(false) rend:SetSortingOrder(-3)");
        Assert.False(renderer.enabled);
        Assert.Equal(-3, renderer.sortingOrder);
        // `GetSharedMaterials` returns the count and then the table. `select(2, ...)` skips the
        // count, and the parentheses cut the result to one value that can be indexed.
        Assert.Equal("true", s.Eval("rawequal(rend:GetSharedMaterial(), (select(2, rend:GetSharedMaterials()))[1])"));
        s.Run("rend:SetSharedMaterial(nil)");
        Assert.Equal("nil", s.Eval("rend:GetSharedMaterial()"));
    }

    [Fact]
    public void Shared_materials_cross_as_a_count_and_a_table_and_come_back_whole()
    {
        // The call gives two results, count and table, so the sum is 3.
        Assert.Equal("3", s.Eval("select('#', rend:GetSharedMaterials()) + 1"));
        // The global `list` replaces the helper function of that name, which scripts in this test
        // cannot call from here on.
        s.Run("n, list = rend:GetSharedMaterials()");
        Assert.Equal("3,true", s.Eval("all(n, rawequal(list[1], rend:GetSharedMaterial()))"));
        // Reversed, with a hole that stays a hole on the way back.
        s.Run("rend:SetSharedMaterials({list[3], nil, list[1]})");
        Assert.Equal(new Material?[] { materials[2], null, materials[0] }, renderer.sharedMaterials);
        // The count of 3 includes the hole, so scripts should loop to `n` and not trust `#t`,
        // which Lua leaves open for tables with holes.
        Assert.Equal("3,nil", s.Eval("(function() local n, t = rend:GetSharedMaterials() return all(n, t[2]) end)()"));
        s.Run("rend:SetSharedMaterials({})");
        Assert.Empty(renderer.sharedMaterials);
        Assert.Equal("0,0", s.Eval("(function() local n, t = rend:GetSharedMaterials() return all(n, #t) end)()"));
    }

    [Fact]
    public void A_bad_entry_is_refused_at_index_3_and_the_renderer_keeps_its_materials()
    {
        // With the renderer at index 1 and the table at 2, an entry being checked lies at 3. The
        // first entry is valid and the second is not, so unchanged materials prove that nothing is
        // assigned until the whole table has passed.
        s.Fails("rend:SetSharedMaterials({M.New(rend:GetSharedMaterial()), 'b'})",
            BindingHost.ClassMismatch("LUA_TSTRING", 3, 3, "NimboEngine.Material"));
        Assert.Equal(materials, renderer.sharedMaterials);
        s.Fails("rend:SetSharedMaterials('abc')", BindingHost.Mismatch("LUA_TSTRING", 2, 2, "LUA_TTABLE"));
        Assert.Equal(materials, renderer.sharedMaterials);
    }

    [Fact]
    public void Lines_take_two_colours_trails_clear_skins_keep_their_flag_and_filters_swap_meshes()
    {
        var go = new GameObject("fx");
        LineRenderer line = go.AddComponent<LineRenderer>();
        TrailRenderer trail = new GameObject("trail").AddComponent<TrailRenderer>();
        SkinnedMeshRenderer skin = new GameObject("skin").AddComponent<SkinnedMeshRenderer>();
        s.Host.SetGlobal("line", line);
        s.Host.SetGlobal("trail", trail);
        s.Host.SetGlobal("skin", skin);
        s.Run("line:SetColors(1, 0, 0, 1, 0, 0, 1, 0.5)");
        Assert.Equal((Color.red, new Color(0f, 0f, 1f, 0.5f)), (line.startColor, line.endColor));
        // The renderer and eight numbers make a top of 9, and the second colour starts at index 6.
        // Its bad part is at 7, but the text names the colour's first component.
        s.Fails("line:SetColors(1, 0, 0, 1, 0, 'x', 1, 1)", BindingHost.ClassMismatch("LUA_TNUMBER", 6, 9, "NimboEngine.Color"));
        s.Fails("line:SetColors('x', 0, 0, 1, 0, 0, 1, 1)", BindingHost.ClassMismatch("LUA_TSTRING", 2, 9, "NimboEngine.Color"));

        // The trail gets its points from a rendered frame; without one, the zero after `Clear`
        // would prove nothing.
        NimboEngine.Rendering.RenderPipeline.RenderFrame();
        Assert.NotEqual(0, trail.positionCount);
        s.Run("trail:Clear()");
        Assert.Equal(0, trail.positionCount);
        Assert.Equal("true", s.Eval("trail:GetEnabled()"));

        s.Run("skin:SetUpdateWhenOffscreen(true)");
        Assert.Equal("true", s.Eval("skin:GetUpdateWhenOffscreen()"));

        // The script keeps the mesh in a global while the filter is empty, so the same object can
        // be put back.
        s.Run("mesh = filter:GetSharedMesh() filter:SetSharedMesh(nil)");
        Assert.Equal("nil", s.Eval("filter:GetSharedMesh()"));
        s.Run("filter:SetSharedMesh(mesh)");
        Assert.Equal("true", s.Eval("rawequal(filter:GetSharedMesh(), mesh)"));
    }

    [Theory]
    [InlineData("filter:SetSharedMesh(rend:GetSharedMaterial())", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Mesh")]
    [InlineData("rend:SetPropertyBlock(rend)", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.MaterialPropertyBlock")]
    [InlineData("rend:SetSharedMaterial(filter)", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Material")]
    public void Wrong_objects_are_refused_with_the_family_text(string call, string message) => s.Fails(call, message);

    [Fact]
    public void No_renderer_or_filter_ends_in_the_error_return_and_no_block_is_refused_by_the_engine()
    {
        s.Fails("__ImportClass['NimboEngine.Renderer'].__Instance.SetEnabled(nil, false)");
        s.Fails("__ImportClass['NimboEngine.MeshFilter'].__Instance.GetSharedMesh(nil)");
        s.Fails("rend:GetPropertyBlock(nil)");
        // Still true, so the refused `SetEnabled(nil, false)` did not reach this renderer.
        Assert.True(renderer.enabled);
    }
}
