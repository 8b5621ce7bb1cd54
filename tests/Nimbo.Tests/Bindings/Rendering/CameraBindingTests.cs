/*
 * Calls the camera and colour bindings from Lua and compares the results, as text, with expected
 * values or with the C# camera. The constructor fixes the scene that the numbers rest on: a 320 by
 * 180 screen and a camera at z = -10, held in the global cam. Vectors and colours cross as
 * separate numbers, which the script helper all joins with commas.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the screen size
/// and the engine reset are static.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class CameraBindingTests : IDisposable
{
    private readonly BindingHost s;
    private readonly Camera camera;

    public CameraBindingTests()
    {
        s = new BindingHost();
        Screen.SetResolution(320, 180, false);
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        camera = go.AddComponent<Camera>();
        s.Host.SetGlobal("cam", camera);
        // The helpers are run ahead of the three short names, which the test scripts use for the
        // enum and the classes.
        s.Run(RenderingScripts.Helpers + " CF = S('NimboEngine.CameraClearFlags') C = S('NimboEngine.Color') RT = S('NimboEngine.RenderTexture')");
    }

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    [Theory]
    [InlineData("OrthographicSize", "3.5", "3.5")]
    [InlineData("NearClipPlane", "0.5", "0.5")]
    [InlineData("FarClipPlane", "250", "250")]
    [InlineData("FieldOfView", "45", "45")]
    [InlineData("Depth", "-2", "-2")]
    [InlineData("CullingMask", "5", "5")]
    [InlineData("LayerCullSpherical", "true", "true")]
    [InlineData("Orthographic", "true", "true")]
    [InlineData("ClearFlags", "CF.Depth", "3")]
    [InlineData("ClearFlags", "CF.SolidColor", "2")]
    [InlineData("ClearFlags", "CF.Color", "2")]
    [InlineData("BackgroundColor", "0.25, 0.5, 0.75, 1", "0.25,0.5,0.75,1")]
    public void A_setting_reads_back_as_set(string name, string value, string expected)
    {
        // Value is pasted in as script text, so it may be an enum entry or several arguments: the
        // last row becomes a call with four numbers, and the getter returns four.
        s.Run("cam:Set" + name + "(" + value + ")");
        Assert.Equal(expected, s.Eval("all(cam:Get" + name + "())"));
    }

    [Fact]
    public void Clear_modes_register_both_names_of_2_and_map_2_back_to_the_last()
    {
        Assert.Equal("1,2,2,3,4", s.Eval("all(CF.Skybox, CF.SolidColor, CF.Color, CF.Depth, CF.Nothing)"));
        Assert.Equal("Color", s.Eval("CF[2]"));
        s.Run("cam:SetClearFlags(CF.SolidColor)");
        Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);
    }

    [Fact]
    public void Points_convert_between_world_screen_and_viewport_and_the_viewport_is_the_screen()
    {
        Assert.Equal("320,180", s.Eval("all(cam:GetPixelWidth(), cam:GetPixelHeight())"));
        // A point on the view axis lies in the middle of the screen, at its distance in front of the camera.
        Assert.Equal("160,90,15", s.Eval("all(cam:WorldToScreenPoint(0, 0, 5))"));
        Assert.Equal("0.5,0.5,15", s.Eval("all(cam:WorldToViewportPoint(0, 0, 5))"));
        // The third screen value is the distance from the camera, here 13, and the way back needs
        // it to find the point again.
        Assert.Equal("1,-2,3", s.Eval("all(cam:ScreenToWorldPoint(cam:WorldToScreenPoint(1, -2, 3)))"));
        s.Run("cam:SetOrthographic(true) cam:SetOrthographicSize(2)");
        Assert.Equal("1,-0.5,-3", s.Eval("all(cam:ScreenToWorldPoint(cam:WorldToScreenPoint(1, -0.5, -3)))"));
        // With an orthographic size of 2 the half width is 2 * 16 / 9, so that x falls on the
        // right edge, 320, and y = 0 stays in the middle, 90.
        Assert.Equal("320,90", s.Eval("(function() local x = cam:WorldToScreenPoint(2 * 16 / 9, 0, 0) local _, y = cam:WorldToScreenPoint(0, 0, 0) return all(x, y) end)()"));
    }

    [Fact]
    public void Cull_distances_cross_as_a_count_and_a_table_one_per_layer()
    {
        Assert.Equal("2", s.Eval("select('#', cam:GetLayerCullDistances())"));
        // The extra parentheses cut the two results down to the first, the count.
        Assert.Equal("32", s.Eval("(cam:GetLayerCullDistances())"));
        s.Run("cam:SetLayerCullDistances({10, 20.5, 30})");
        Assert.Equal(new[] { 10f, 20.5f, 30f }, camera.layerCullDistances[..3]);
        Assert.Equal("10,20.5,30,0", s.Eval("(function() local n, t = cam:GetLayerCullDistances() return all(t[1], t[2], t[3], t[32]) end)()"));
        // An empty table clears the 10, 20.5 and 30 set above: layers that the table does not
        // cover go to 0 and do not keep their old distance.
        s.Run("cam:SetLayerCullDistances({})");
        Assert.All(camera.layerCullDistances, d => Assert.Equal(0f, d));
        // A string has a raw length but no elements: reading them would take the stack below it.
        Assert.Contains("数组失败", s.Fails("cam:SetLayerCullDistances('abc')"));
    }

    [Fact]
    public void Target_texture_is_a_render_texture_and_nil_draws_to_the_screen()
    {
        s.Run("rt = RT.GetTemporary(64, 32, 16) cam:SetTargetTexture(rt)");
        Assert.Equal("true", s.Eval("rawequal(cam:GetTargetTexture(), rt)"));
        Assert.Equal("64", s.Eval("cam:GetTargetTexture():GetWidth()"));
        // The pixel size follows the target texture while one is set, not the 320 by 180 screen.
        Assert.Equal("64,32", s.Eval("all(cam:GetPixelWidth(), cam:GetPixelHeight())"));
        s.Run("cam:SetTargetTexture(nil)");
        Assert.Null(camera.targetTexture);
        // The count of 1 shows that the getter returns an explicit nil and not an empty result
        // list.
        Assert.Equal("1,nil", s.Eval("all(select('#', cam:GetTargetTexture()), cam:GetTargetTexture())"));
    }

    [Fact]
    public void Colour_components_are_read_and_a_setter_gives_the_colour_back_changed()
    {
        Assert.Equal("0.1,0.2,0.3,0.4", s.Eval("all(C.GetR(0.1, 0.2, 0.3, 0.4), C.GetG(0.1, 0.2, 0.3, 0.4), C.GetB(0.1, 0.2, 0.3, 0.4), C.GetA(0.1, 0.2, 0.3, 0.4))"));
        Assert.Equal("0.9,0.2,0.3,0.4", s.Eval("all(C.SetR(0.1, 0.2, 0.3, 0.4, 0.9))"));
        Assert.Equal("0.1,0.2,0.3,0", s.Eval("all(C.SetA(0.1, 0.2, 0.3, 0.4, 0))"));
    }

    /// <summary>
    /// In these texts idx is where the value begins and top the number of arguments. A colon call
    /// puts cam at 1, so its value begins at 2. The type is that of the first component: the row
    /// with nil as third component still reports LUA_TNUMBER.
    /// </summary>
    [Theory]
    [InlineData("C.GetR('red')", "栈数据 typr: LUA_TSTRING / idx: 1 / top: 1 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("C.SetG(1, 2, 3)", "栈数据 typr: LUA_TNUMBER / idx: 1 / top: 3 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("cam:WorldToScreenPoint('x', 1, 2)", "栈数据 typr: LUA_TSTRING / idx: 2 / top: 4 类型不匹配！期望：NimboEngine.Vector3")]
    [InlineData("cam:SetBackgroundColor(1, 1, nil, 1)", "栈数据 typr: LUA_TNUMBER / idx: 2 / top: 5 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("cam:SetTargetTexture(cam)", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.RenderTexture")]
    public void Wrong_arguments_end_in_the_error_return_with_the_family_text(string call, string message) =>
        s.Fails(call, message);

    [Fact]
    public void No_camera_ends_in_the_error_return_and_changes_nothing()
    {
        float depth = camera.depth;
        // Called through the class table, because the colon form on nil would fail in Lua itself
        // and not reach the binding.
        s.Fails("__ImportClass['NimboEngine.Camera'].__Instance.SetDepth(nil, 9)");
        s.Fails("__ImportClass['NimboEngine.Camera'].__Instance.GetLayerCullDistances(nil)");
        Assert.Equal(depth, camera.depth);
    }
}
