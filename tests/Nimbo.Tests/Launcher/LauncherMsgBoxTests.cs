/*
 * Tests the launcher's message box through its static show calls and simulated clicks on its
 * buttons. The constructor opens MsgBoxWorld, which points resource loading at the content's
 * prefab and sets a fallback font, then creates a live box and steps the engine once. A test then
 * shows the box, clicks through MsgBoxWorld and reads the box's public parts. The registered
 * instance, the resource folder and the fallback font are static, so Dispose clears them after
 * each test.
 */
using System;
using System.Collections.Generic;
using NimboEngine;
using Nimbo.Tests.Device;
using Xunit;

namespace Nimbo.Tests.Launcher;

public sealed class LauncherMsgBoxTests : IDisposable
{
    private readonly PlatformFixture fx = new();
    private readonly LauncherMsgBox box;

    public LauncherMsgBoxTests()
    {
        // Open has to come before Create, which loads the prefab through the Resources.Folder that
        // Open sets.
        MsgBoxWorld.Open();
        box = MsgBoxWorld.Create();
    }

    public void Dispose()
    {
        MsgBoxWorld.Close();
        fx.Dispose();
    }

    [Fact]
    public void The_box_registers_itself_hidden_with_every_part_set_from_its_prefab()
    {
        Assert.Same(box, LauncherMsgBox.instance);
        Assert.False(box.root!.activeSelf);
        Assert.True(box.labelMsg && box.labelYes && box.labelNo && box.gridBtn && box.btnYes && box.btnNo);
    }

    [Fact]
    public void One_button_form_shows_the_texts_alone_and_answers_then_hides()
    {
        bool shownWhenAnswered = false;
        int answers = 0;
        LauncherMsgBox.ShowBox("网络错误", "确定", () =>
        {
            answers++;
            // Sampled inside the handler, so the later assertions show that the box hides after
            // the handler returns and not before it.
            shownWhenAnswered = box.root!.activeSelf;
        });
        Engine.Step(0.02f);

        Assert.True(box.root!.activeSelf);
        Assert.False(box.btnNo!.activeSelf);
        Assert.Equal("网络错误", box.labelMsg!.text);
        Assert.Equal("确定", box.labelYes!.text);
        Assert.True(box.labelMsg.hasVertices);

        MsgBoxWorld.Click(box.btnYes!);

        Assert.Equal(1, answers);
        Assert.True(shownWhenAnswered);
        Assert.False(box.root.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_button_form_answers_which_button_then_hides(bool first)
    {
        var answers = new List<bool>();
        LauncherMsgBox.ShowBox2("資源文件缺失，是否開始下載資源文件？", "下載", "退出", answers.Add);

        Assert.True(box.root!.activeSelf && box.btnNo!.activeSelf);
        Assert.Equal("資源文件缺失，是否開始下載資源文件？", box.labelMsg!.text);
        Assert.Equal("下載", box.labelYes!.text);
        Assert.Equal("退出", box.labelNo!.text);

        MsgBoxWorld.Click(first ? box.btnYes! : box.btnNo!);

        Assert.Equal(new[] { first }, answers);
        Assert.False(box.root.activeSelf);
    }

    [Fact]
    public void The_grid_places_the_single_button_alone_and_two_buttons_apart()
    {
        LauncherMsgBox.ShowBox2("m", "a", "b", _ => { });
        Vector3 yesOfTwo = box.btnYes!.transform.localPosition;
        Vector3 noOfTwo = box.btnNo!.transform.localPosition;
        // The box is still visible from the call above, and no frame is stepped, so ShowBox itself
        // has to lay the grid out again for one button.
        LauncherMsgBox.ShowBox("m", "a", () => { });
        Vector3 yesAlone = box.btnYes.transform.localPosition;

        Assert.NotEqual(yesOfTwo, noOfTwo);
        Assert.NotEqual(yesOfTwo, yesAlone);
        // The row is centred, so the single button sits in the middle.
        Assert.Equal(0f, yesAlone.x, 3);
        Assert.Equal(-yesOfTwo.x, noOfTwo.x, 3);
    }

    [Fact]
    public void Only_the_latest_callers_handler_runs()
    {
        var heard = new List<string>();
        LauncherMsgBox.ShowBox2("first", "y", "n", a => heard.Add("first " + a));
        LauncherMsgBox.ShowBox2("second", "y", "n", a => heard.Add("second " + a));
        MsgBoxWorld.Click(box.btnNo!);

        // If the two-button handler survived this call, the click below would add "second True" to
        // the list.
        LauncherMsgBox.ShowBox("third", "ok", () => heard.Add("third"));
        MsgBoxWorld.Click(box.btnYes!);

        Assert.Equal(new[] { "second False", "third" }, heard);
    }

    [Fact]
    public void A_handler_that_shows_the_box_again_sees_it_hidden_after_it_returns()
    {
        // The inner ShowBox runs while the click is still being answered. The hide that follows
        // the handler then hides the new message too, which leaves "again" on a hidden box.
        LauncherMsgBox.ShowBox2("ask", "y", "n", _ => LauncherMsgBox.ShowBox("again", "ok", () => { }));

        MsgBoxWorld.Click(box.btnNo!);

        Assert.False(box.root!.activeSelf);
        Assert.Equal("again", box.labelMsg!.text);
    }

    [Fact]
    public void Showing_needs_a_handler_and_a_box()
    {
        // A null handler is refused when the box is shown, not later when a button is clicked.
        Assert.Throws<ArgumentNullException>(() => LauncherMsgBox.ShowBox("m", "ok", null!));
        Assert.Throws<ArgumentNullException>(() => LauncherMsgBox.ShowBox2("m", "y", "n", null!));
        NimboEngine.Object.DestroyImmediate(box.gameObject);
        // The destroyed box stays registered, and it no longer counts as one.
        Assert.Throws<NullReferenceException>(() => LauncherMsgBox.ShowBox("m", "ok", () => { }));
    }
}
