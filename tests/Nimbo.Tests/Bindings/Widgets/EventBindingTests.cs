/*
 * Clicks, presses, drags and drops are injected at screen positions, and the tests check which
 * script functions run and in what order. A click callback is registered with a root window and a
 * button; a click takes the lock of that root, and each callback receives the lock and must
 * release it before a button of the same window reacts again. The script functions write to a log
 * that Log() reads. The constructor replaces the process-wide time source and warning hook, so
 * Dispose has to put them back.
 */
using System;
using System.Collections.Generic;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>
/// UI events reaching script functions from pointer events injected at the screen: clicks under the window lock,
/// presses, drags and double clicks, drop releases, and the toolkit's event lists.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class EventBindingTests : IDisposable
{
    private readonly WidgetHost ui = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the earlier hook before
    /// the constructor replaces it.
    /// </summary>
    private readonly Action<object?, NimboEngine.Object?> warningSink = LogInterface.InfoWarning2;
    /// <summary>
    /// The time source reads this field on every call, so adding to it moves the lock's clock at
    /// once without waiting.
    /// </summary>
    private double now = 100.0;

    /// <summary>
    /// keep(name) builds a callback that logs its name and the active flag, and stores the lock
    /// without releasing it. Tests then release by hand through locks[n]:Unlock(), with n following
    /// the order in which the callbacks ran.
    /// </summary>
    public EventBindingTests()
    {
        Time.SetRealtimeSource(() => now);
        LogInterface.InfoWarning2 = (message, context) => warnings.Add(message + " @" + (context as GameObject)?.name);
        // Window R with buttons A (left) and B (right); a second window R2 stands empty.
        ui.Run(@"
R = Ui.Child(nil, 'R')
R2 = Ui.Child(nil, 'R2')
A = Ui.GameObjectOf(Ui.Widget(R, 'A', 100, 100, -200, 0))
B = Ui.GameObjectOf(Ui.Widget(R, 'B', 100, 100, 200, 0))
locks = {}
function keep(name) return function(l, active) note(name .. ':' .. tostring(active)) locks[#locks + 1] = l end end
a1, a2, b1 = keep('a1'), keep('a2'), keep('b1')");
        // The pointer finds a button through its collider, so each one gets a collider fitted to
        // its widget. A click at (-200, 0) then lands on A and one at (200, 0) on B.
        foreach (string name in new[] { "A", "B" })
        {
            GameObject go = ui.Panel.transform.Find("R/" + name)!.gameObject;
            go.AddComponent<BoxCollider>();
            go.GetComponent<UIWidget>()!.ResizeCollider();
        }
    }

    public void Dispose()
    {
        LogInterface.InfoWarning2 = warningSink;
        Time.SetRealtimeSource(null);
        ui.Dispose();
    }

    private string Log() => ui.Eval("logged()");

    private void ClearLog() => ui.Run("log = {}");

    [Fact]
    public void A_click_locks_its_window_until_every_callback_has_released_it()
    {
        ui.Run("Listener.AddCallbackOnClick(R, A, a1) Listener.AddCallbackOnClick(R, A, a2) Listener.AddCallbackOnClick(R, B, b1)");
        ui.Run("Ui.Click(-200, 0)");
        Assert.Equal("a1:true,a2:true", Log());
        // Both callbacks of one click receive the same lock object.
        Assert.Equal("true", ui.Eval("#locks == 2 and locks[1] == locks[2]"));

        // B shares the window's lock: swallowed quietly before the limit, reported after it.
        ui.Run("Ui.Click(200, 0)");
        Assert.Equal("a1:true,a2:true", Log());
        Assert.Empty(warnings);
        // The lock was taken at 100.0. A click on B 4.9 seconds later is still swallowed quietly,
        // and the one at 5.0 seconds is reported.
        now += 4.9;
        ui.Run("Ui.Click(200, 0)");
        Assert.Empty(warnings);
        now += 0.1;
        ui.Run("Ui.Click(200, 0)");
        Assert.Equal("a1:true,a2:true", Log());
        string warning = Assert.Single(warnings);
        Assert.StartsWith("Button \"B\" has been locked! A", warning);
        // The type suffix is stripped so that the end can be compared: the message closes with the
        // button's path, then comes the context name added by the constructor's sink.
        Assert.EndsWith("/B @B", warning.Replace(" (NimboEngine.GameObject)", ""));

        // Two callbacks ran, so the lock needs two releases: after the first, B is still
        // swallowed, and after the second it runs.
        ui.Run("locks[1]:Unlock() Ui.Click(200, 0)");
        Assert.Equal("a1:true,a2:true", Log());
        ui.Run("locks[2]:Unlock() Ui.Click(200, 0)");
        Assert.Equal("a1:true,a2:true,b1:true", Log());
    }

    [Fact]
    public void One_function_added_twice_runs_twice_and_must_be_released_twice()
    {
        ui.Run("Listener.AddCallbackOnClick(R, A, a1) Listener.AddCallbackOnClick(R, A, a1) Ui.Click(-200, 0)");
        Assert.Equal("a1:true,a1:true", Log());
        ui.Run("locks[1]:Unlock() Ui.Click(-200, 0)");
        Assert.Equal("a1:true,a1:true", Log());
        // One release was still owed; the two beyond it do no harm, and the next click runs both
        // entries again.
        ui.Run("locks[1]:Unlock() locks[1]:Unlock() locks[1]:Unlock() Ui.Click(-200, 0)");
        Assert.Equal("a1:true,a1:true,a1:true,a1:true", Log());
    }

    [Fact]
    public void The_first_root_of_a_button_stays_and_set_replaces_its_callbacks()
    {
        // The second call names R2 as the root, but A already belongs to R. The callback changes
        // to a2 while the click still locks R.
        ui.Run("Listener.AddCallbackOnClick(R, A, a1) Listener.SetCallbackOnClick(R2, A, a2) Ui.Click(-200, 0)");
        Assert.Equal("a2:true", Log());
        Assert.NotNull(Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.LockOf(ui.Panel.transform.Find("R")!.gameObject));
        Assert.Null(Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.LockOf(ui.Panel.transform.Find("R2")!.gameObject));
        // The lock can be dropped while held: the next click starts afresh.
        ui.Run("Listener.RemoveBtnLock(R) Ui.Click(-200, 0)");
        Assert.Equal("a2:true,a2:true", Log());
        // The dropped lock is not used again: the second click hands out a different object.
        Assert.Equal("true", ui.Eval("locks[1] ~= locks[2]"));
    }

    [Fact]
    public void A_button_without_callbacks_takes_no_lock_and_a_destroyed_root_drops_its_lock()
    {
        // Removing a2, which was never added, is harmless. Once a1 is gone as well, the click
        // finds no callback and creates no lock.
        ui.Run("Listener.AddCallbackOnClick(R, A, a1) Listener.RemoveCallbackOnClick(A, a1) Listener.RemoveCallbackOnClick(A, a2) Ui.Click(-200, 0)");
        Assert.Equal("", Log());
        GameObject r = ui.Panel.transform.Find("R")!.gameObject;
        Assert.Null(Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.LockOf(r));
        ui.Run("Listener.AddCallbackOnClick(R, A, a1) Ui.Click(-200, 0)");
        Assert.NotNull(Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.LockOf(r));
        // Registering a click leaves this component on the root, and its destruction is what drops
        // the lock. DestroyImmediate makes that visible to the next line.
        NimboEngine.Object.DestroyImmediate(r.GetComponent<Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.UIEventListenerExAutoRemove>()!);
        Assert.Null(Lua4Nimbo.NimboClass.Widgets.UIEventListenerExProxy.LockOf(r));
    }

    [Fact]
    public void A_callback_that_switches_the_button_off_makes_the_later_ones_see_it_inactive()
    {
        // The active flag is read for each callback, not once per click. The first callback
        // switches A off, so the second still runs but receives false.
        ui.Run(@"
Listener.AddCallbackOnClick(R, A, function(l, active) note('off:' .. tostring(active)) Ui.Activate(A, false) l:Unlock() end)
Listener.AddCallbackOnClick(R, A, function(l, active) note('next:' .. tostring(active)) l:Unlock() end)
Ui.Click(-200, 0)");
        Assert.Equal("off:true,next:false", Log());
    }

    [Fact]
    public void Presses_drags_and_double_clicks_arrive_in_order()
    {
        // Drag values are the distance since the previous step: from (-200, 0) to (-170, 10) gives
        // 30 and 10, then to (-150, 10) gives 20 and 0. On release the press callback gets false
        // before the drag end arrives.
        ui.Run(@"
Listener.SetCallbackOnPress(A, function(go, down) note('press ' .. tostring(go == A) .. ' ' .. tostring(down)) end)
Listener.SetCallbackOnDragStart(A, function(go) note('start') end)
Listener.SetCallbackOnDrag(A, function(go, dx, dy) note('drag ' .. dx .. ' ' .. dy) end)
Listener.SetCallbackOnDragEnd(A, function(go) note('end') end)
Listener.SetCallBackOnDoubleClick(B, function(go) note('double') end)
Ui.Move(-200, 0) Ui.Step() Ui.Button(true) Ui.Step()
Ui.Move(-170, 10) Ui.Step() Ui.Move(-150, 10) Ui.Step()
Ui.Button(false) Ui.Step()
Ui.Click(200, 0) Ui.Click(200, 0)");
        Assert.Equal("press true true,start,drag 30.0 10.0,drag 20.0 0.0,press true false,end,double", Log());
    }

    [Fact]
    public void Event_setters_take_the_first_listener_or_add_a_plain_one()
    {
        // A already carries a UIEventListenerEx from its click registration, so the press handler
        // goes there. B has no listener and gets a plain one.
        ui.Run(@"
Listener.AddCallbackOnClick(R, A, a1)
f = function(go, down) end
Listener.SetCallbackOnPress(A, f)
Listener.SetCallbackOnPress(B, f)");
        GameObject a = ui.Panel.transform.Find("R/A")!.gameObject;
        GameObject b = ui.Panel.transform.Find("R/B")!.gameObject;
        Assert.NotNull(a.GetComponent<UIEventListenerEx>()!.onPress);
        // IsType compares the exact class, so a derived listener on B would fail here.
        Assert.IsType<UIEventListener>(b.GetComponent<UIEventListener>());
        Assert.NotNull(b.GetComponent<UIEventListener>()!.onPress);
    }

    [Fact]
    public void A_new_lock_is_free_and_releasing_it_changes_nothing()
    {
        ui.Run("l = Lock.New() l:Unlock()");
        Assert.Equal("true", ui.Eval("l ~= nil"));
    }

    [Fact]
    public void A_drop_release_callback_added_twice_and_removed_once_runs_once()
    {
        var item = ui.Panel.gameObject.AddComponent<UIDragDropItemEx>();
        ui.Bindings.Host.SetGlobal("item", item);
        // Two adds and one remove leave one entry, and removing a function that was never added
        // changes nothing. The spelling OnRealese is the bound name.
        ui.Run("f = function() note('released') end item:AddOnRealese(f) item:AddOnRealese(f) item:RemoveOnRealese(f) item:RemoveOnRealese(function() end)");
        item.onRealese!();
        Assert.Equal("released", Log());
        ui.Run("item:SetOnRealese(function() note('only') end)");
        item.onRealese!();
        Assert.Equal("released,only", Log());
    }

    /// <summary>
    /// In these messages idx is the position of the refused argument and top the number of
    /// arguments passed, with the receiver of a method counted as the first. An omitted argument
    /// reads LUA_TNONE, an explicit nil LUA_TNIL. Object checks begin with "typr" and function
    /// checks with "type"; the texts are compared as they stand.
    /// </summary>
    [Theory]
    [InlineData("Listener.AddCallbackOnClick(R, A, nil)", "type: LUA_TNIL / idx: 3 / top: 3 类型不匹配！期望：UIEventListenerEx.VoidDelegateEx")]
    [InlineData("Listener.SetCallbackOnClick(R, A, 5)", "type: LUA_TNUMBER / idx: 3 / top: 3 类型不匹配！期望：UIEventListenerEx.VoidDelegateEx")]
    [InlineData("Listener.AddCallbackOnClick(R, panel, a1)", "typr: LUA_TUSERDATA / idx: 2 / top: 3 类型不匹配！期望：NimboEngine.GameObject")]
    [InlineData("Listener.SetCallbackOnPress(A, nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：UIEventListener.BoolDelegate")]
    [InlineData("Listener.SetCallbackOnDrag(A, 'x')", "type: LUA_TSTRING / idx: 2 / top: 2 类型不匹配！期望：UIEventListener.VectorDelegate")]
    [InlineData("Listener.SetCallbackOnDragOut(A)", "type: LUA_TNONE / idx: 2 / top: 1 类型不匹配！期望：UIEventListener.VoidDelegate")]
    [InlineData("Listener.SetCallBackOnDoubleClick(A, true)", "type: LUA_TBOOLEAN / idx: 2 / top: 2 类型不匹配！期望：UIEventListener.VoidDelegate")]
    [InlineData("Lock.Unlock(A)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIEventListenerEx+BtnLock")]
    [InlineData("I('UIDragDropItemEx').AddOnRealese(A, a1)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIDragDropItemEx")]
    [InlineData("Listener.RemoveBtnLock(nil)", "The NimboEngine.GameObject argument is nil.")]
    public void Wrong_arguments_end_in_the_error_return_with_the_familys_text(string call, string text)
    {
        // Gives the rows a way to call Unlock with an object that is not a lock.
        ui.Run("Lock.Unlock = I('UIEventListenerEx.BtnLock').Unlock");
        Assert.EndsWith(text, ui.Fails(call));
    }

    [Fact]
    public void A_function_held_for_another_delegate_kind_is_refused_while_that_use_lasts()
    {
        // While f is held as a VoidDelegate for the drag start, it cannot also be wrapped as a
        // VoidDelegateEx for a click. Another use of the same kind, the drag end at the bottom, is
        // still accepted.
        ui.Run("f = function(go) end Listener.SetCallbackOnDragStart(A, f)");
        Assert.EndsWith("类型不匹配！期望：UIEventListenerEx.VoidDelegateEx", ui.Fails("Listener.AddCallbackOnClick(R, A, f)"));
        Assert.Contains(ui.Errors, e => e.StartsWith("类型不匹配！期望: VoidDelegateExWrap,  实际: VoidDelegateWrap"));
        ui.Run("Listener.SetCallbackOnDragEnd(B, f)");
    }

    [Fact]
    public void A_click_registered_with_a_nil_root_runs_nothing()
    {
        // The registration itself raises no error; the nil root shows only in the click, which
        // runs nothing.
        ui.Run("Listener.AddCallbackOnClick(nil, A, a1)");
        ui.Run("Ui.Click(-200, 0)");
        Assert.Equal("", Log());
    }
}
