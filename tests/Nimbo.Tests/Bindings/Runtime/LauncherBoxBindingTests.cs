/*
 * Drives the launcher's message box from Lua and checks both what it shows and which script
 * function a click reaches. The constructor opens the message box world, creates one box and
 * defines script helpers, after which tests call B.ShowBox or B.ShowBox2 and press the real
 * buttons through MsgBoxWorld.Click. The functions made by note append a word to the global table
 * heard, which the Heard property joins into one text for comparison. Argument errors must leave
 * the box hidden.
 */
using System;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Launcher;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>The start scene's message box driven from scripts: what is shown, and which script function hears a click.</summary>
[Collection(BridgeHost.Collection)]
public sealed class LauncherBoxBindingTests : IDisposable
{
    private readonly BindingHost scene;
    private readonly LauncherMsgBox box;

    public LauncherBoxBindingTests()
    {
        scene = new BindingHost();
        MsgBoxWorld.Open();
        box = MsgBoxWorld.Create();
        // The functions f and g do nothing and serve as valid callbacks where only another
        // argument, or the missing box, is under test.
        scene.Run(@"B = S('LauncherMsgBox') heard = {}
function note(word) return function() heard[#heard + 1] = word end end
f = function() end g = function(yes) end");
    }

    public void Dispose()
    {
        // One test destroys the box itself, so the engine's own liveness conversion is needed
        // before its gameObject is touched.
        if (box)
            Object.DestroyImmediate(box.gameObject);
        MsgBoxWorld.Close();
        scene.Dispose();
    }

    private string Heard => scene.Eval("table.concat(heard, ' ')");

    [Fact]
    public void The_one_button_form_shows_its_texts_and_a_click_runs_the_function_then_hides()
    {
        scene.Run("B.ShowBox('网络错误', '确定', note('one'))");

        Assert.True(box.root!.activeSelf);
        Assert.False(box.btnNo!.activeSelf);
        Assert.Equal("网络错误", box.labelMsg!.text);
        Assert.Equal("确定", box.labelYes!.text);

        MsgBoxWorld.Click(box.btnYes!);

        Assert.Equal("one", Heard);
        // The box hides as a result of the click; nothing in the script asked for it.
        Assert.False(box.root.activeSelf);
        Assert.Empty(scene.Host.Thrown);
    }

    [Theory]
    [InlineData(true, "two:true")]
    [InlineData(false, "two:false")]
    public void The_two_button_form_tells_the_function_which_button_was_pressed(bool yes, string expected)
    {
        scene.Run("B.ShowBox2('下载资源？', '下载', '退出', function(answer) heard[#heard + 1] = 'two:' .. tostring(answer) end)");

        Assert.True(box.root!.activeSelf && box.btnNo!.activeSelf);
        Assert.Equal("下载资源？", box.labelMsg!.text);
        Assert.Equal("下载", box.labelYes!.text);
        Assert.Equal("退出", box.labelNo!.text);

        // Both buttons lead to the same script function, which receives true for yes and false for
        // no.
        MsgBoxWorld.Click(yes ? box.btnYes! : box.btnNo!);

        Assert.Equal(expected, Heard);
        Assert.False(box.root.activeSelf);
    }

    [Fact]
    public void After_the_two_button_form_the_one_button_form_hides_no_and_only_the_newest_function_runs()
    {
        // The second call has to undo the first completely: it hides the no button again and
        // replaces the stored function, so one click yields newest alone and not both words.
        scene.Run("B.ShowBox2('ask', 'y', 'n', note('older')) B.ShowBox('tell', 'ok', note('newest'))");

        Assert.False(box.btnNo!.activeSelf);
        MsgBoxWorld.Click(box.btnYes!);

        Assert.Equal("newest", Heard);
    }

    [Theory]
    [InlineData("B.ShowBox('m', 'b', f)")]
    [InlineData("B.ShowBox2('m', 'y', 'n', g)")]
    public void Without_a_box_in_the_scene_the_call_fails_and_shows_nothing(string call)
    {
        // The script class B is still reachable without a box, so the call itself has to notice
        // the absence and fail with a readable message.
        Object.DestroyImmediate(box.gameObject);

        Assert.Contains("there is no launcher message box in the scene", scene.Fails(call));
    }

    /// <summary>
    /// A passed nil and an omitted argument are told apart: B.ShowBox('m', 'b', nil) reports
    /// LUA_TNIL with top 3, while B.ShowBox('m', 'b') reports LUA_TNONE at position 3 with top 2.
    /// </summary>
    [Theory]
    [InlineData("B.ShowBox(nil, 'b', f)", "LUA_TNIL", 1, 3, "LUA_TSTRING")]
    [InlineData("B.ShowBox('m', {}, f)", "LUA_TTABLE", 2, 3, "LUA_TSTRING")]
    [InlineData("B.ShowBox('m', 'b', nil)", "LUA_TNIL", 3, 3, "System.Action")]
    [InlineData("B.ShowBox('m', 'b', {})", "LUA_TTABLE", 3, 3, "System.Action")]
    [InlineData("B.ShowBox('m', 'b')", "LUA_TNONE", 3, 2, "System.Action")]
    [InlineData("B.ShowBox2(nil, 'y', 'n', g)", "LUA_TNIL", 1, 4, "LUA_TSTRING")]
    [InlineData("B.ShowBox2('m', nil, 'n', g)", "LUA_TNIL", 2, 4, "LUA_TSTRING")]
    [InlineData("B.ShowBox2('m', 'y', nil, g)", "LUA_TNIL", 3, 4, "LUA_TSTRING")]
    [InlineData("B.ShowBox2('m', 'y', 'n', nil)", "LUA_TNIL", 4, 4, "System.Action<System.Boolean>")]
    [InlineData("B.ShowBox2('m', 'y', 'n', 7)", "LUA_TNUMBER", 4, 4, "System.Action<System.Boolean>")]
    public void A_wrong_argument_ends_in_the_error_return_and_leaves_the_box_hidden(string call, string type, int idx, int top, string expected)
    {
        Assert.Equal(BindingHost.Mismatch(type, idx, top, expected), scene.Fails(call));
        // The arguments must be checked before anything is displayed, or a bad callback would
        // leave a box on screen.
        Assert.False(box.root!.activeSelf);
    }
}
