/*
 * Script functions are added to, set on and removed from the EventDelegate lists of inputs,
 * toggles, popups, tweens and typewriters. The constructor builds one component of each kind,
 * exposes it to the scripts by name, and defines f and g, which log their own names. Most checks
 * go through Run, which executes a list directly and returns the names that were logged. The order
 * in that text is therefore the order of the list.
 */
using System;
using System.Collections.Generic;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>Script functions in the toolkit's event lists, run as the toolkit runs them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class EventDelegateBindingTests : IDisposable
{
    private readonly WidgetHost ui = new();
    private readonly UIInput input;
    private readonly UIToggle toggle;
    private readonly UIPopupListEx popup;
    private readonly TweenAlpha tween;
    private readonly UIPlayTween play;
    private readonly TypewriterEffect typewriter;

    public EventDelegateBindingTests()
    {
        GameObject go = ui.Panel.gameObject;
        input = go.AddComponent<UIInput>();
        toggle = go.AddComponent<UIToggle>();
        popup = go.AddComponent<UIPopupListEx>();
        tween = go.AddComponent<TweenAlpha>();
        // Switched off so that the tween cannot play to its end, and run its list, before a test
        // enables it.
        tween.enabled = false;
        play = go.AddComponent<UIPlayTween>();
        // The typewriter works on a label, so it gets a child object of its own that carries one.
        typewriter = TesselTools.AddChild<UILabel>(go).gameObject.AddComponent<TypewriterEffect>();
        foreach (var (name, obj) in new (string, object)[] { ("input", input), ("toggle", toggle), ("popup", popup), ("tween", tween), ("play", play), ("typewriter", typewriter) })
            ui.Bindings.Host.SetGlobal(name, obj);
        ui.Run("f = function() note('f') end g = function() note('g') end");
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Empties the script log before executing the list, so the result holds the names from this
    /// one execution, joined by commas, or an empty string when nothing ran.
    /// </summary>
    private string Run(List<EventDelegate> list)
    {
        ui.Run("log = {}");
        EventDelegate.Execute(list);
        return ui.Eval("logged()");
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_and_a_one_shot_entry_runs_once()
    {
        // The second add asks for a one-shot entry, but f is already listed: the existing entry
        // stays, and so does its oneShot value of false.
        ui.Run("Events.AddCallbackUIInputOnChange(input, f) Events.AddCallbackUIInputOnChange(input, f, true)");
        Assert.Single(input.onChange);
        Assert.False(input.onChange[0].oneShot);
        ui.Run("Events.AddCallbackUIInputOnSubmit(input, g, true)");
        // The one-shot entry leaves the list as it runs. The second execution is therefore empty,
        // and the removal afterwards finds nothing and returns false.
        Assert.Equal("g", Run(input.onSubmit));
        Assert.Equal("", Run(input.onSubmit));
        Assert.Equal("false", ui.Eval("Events.RemoveCallbackUIInputOnSubmit(input, g)"));
        // Removal tells whether the function was in the list: true the first time, false once it
        // is gone.
        Assert.Equal("true false", ui.Eval("tostring(Events.RemoveCallbackUIInputOnChange(input, f)) .. ' ' .. tostring(Events.RemoveCallbackUIInputOnChange(input, f))"));
    }

    [Fact]
    public void Tween_play_tween_and_typewriter_lists_take_script_functions()
    {
        ui.Run(@"
Events.AddCallbackUITweenerOnFinished(tween, f)
Events.AddCallbackUIPlayTweenOnFinished(play, g)
Events.AddCallbackTypeWriterEffectOnFinished(typewriter, f)
Events.AddCallbackTypeWriterEffectOnFinished(typewriter, g)");
        Assert.Equal("f", Run(tween.onFinished));
        Assert.Equal("g", Run(play.onFinished));
        Assert.Equal("f,g", Run(typewriter.onFinished));
        // One function in several lists: taking it out of one leaves the others.
        Assert.Equal("true", ui.Eval("Events.RemoveCallbackTypeWriterEffectOnFinished(typewriter, f)"));
        Assert.Equal("f", Run(tween.onFinished));
        // The play list holds g and not f, so removing f from it gives false, while the tween's
        // list still holds f and gives true.
        Assert.Equal("false true", ui.Eval("tostring(Events.RemoveCallbackUIPlayTweenOnFinished(play, f)) .. ' ' .. tostring(Events.RemoveCallbackUITweenerOnFinished(tween, f))"));
        tween.onFinished.Clear();
        ui.Run("Events.AddCallbackUITweenerOnFinished(tween, f)");
        // With no duration and the tween enabled, a single step finishes it. Here the toolkit runs
        // the list itself, without the helper Run.
        tween.duration = 0f;
        tween.enabled = true;
        ui.Run("log = {} Ui.Step()");
        Assert.Equal("f", ui.Eval("logged()"));
    }

    [Fact]
    public void Set_drops_every_earlier_entry_and_the_toggles_remove_returns_nothing()
    {
        // These entries come from C#, which shows that the script's Set clears those as well and
        // not just script functions.
        EventDelegate.Add(toggle.onChange, () => { });
        EventDelegate.Add(popup.onChange, () => { });
        ui.Run("Events.SetCallbackUIToggleOnChange(toggle, f) Events.SetCallbackPopupListOnChange(popup, g)");
        Assert.Equal("f", Run(toggle.onChange));
        Assert.Equal("g", Run(popup.onChange));
        // Counting the results with select('#') tells no result apart from a returned nil. The
        // function is removed all the same, as the empty list below shows.
        Assert.Equal("0", ui.Eval("select('#', Events.RemoveCallbackUIToggleOnChange(toggle, f))"));
        Assert.Empty(toggle.onChange);
        ui.Run("I('UIPopupListEx').AddOnChange(popup, f) I('UIPopupListEx').AddOnChange(popup, f)");
        // AddOnChange keeps the g set earlier, puts f behind it, and ignores the second add of f.
        Assert.Equal("g,f", Run(popup.onChange));
    }

    [Fact]
    public void A_component_without_its_list_loses_nothing()
    {
        // Adding to a missing list raises no error and creates no list either: the removal below
        // would return true if f had been stored.
        input.onChange = null!;
        ui.Run("Events.AddCallbackUIInputOnChange(input, f) Events.SetCallbackUIToggleOnChange(toggle, f)");
        Assert.Equal("false", ui.Eval("Events.RemoveCallbackUIInputOnChange(input, f)"));
    }

    /// <summary>
    /// The first six rows pass a component of the wrong class, the next three something that is no
    /// function. The popup setter asks for a UIPopupList, while AddOnChange asks for the narrower
    /// UIPopupListEx.
    /// </summary>
    [Theory]
    [InlineData("Events.AddCallbackUIInputOnChange(toggle, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIInput")]
    [InlineData("Events.AddCallbackUIPlayTweenOnFinished(input, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIPlayTween")]
    [InlineData("Events.AddCallbackUITweenerOnFinished(play, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UITweener")]
    [InlineData("Events.SetCallbackUIToggleOnChange(input, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIToggle")]
    [InlineData("Events.SetCallbackPopupListOnChange(input, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIPopupList")]
    [InlineData("Events.AddCallbackTypeWriterEffectOnFinished(input, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：TypewriterEffect")]
    [InlineData("Events.AddCallbackUIInputOnSubmit(input, nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：EventDelegate.Callback")]
    [InlineData("Events.RemoveCallbackUIInputOnChange(input, 3)", "type: LUA_TNUMBER / idx: 2 / top: 2 类型不匹配！期望：EventDelegate.Callback")]
    [InlineData("I('UIPopupListEx').AddOnChange(popup, 'x')", "type: LUA_TSTRING / idx: 2 / top: 2 类型不匹配！期望：EventDelegate.Callback")]
    [InlineData("I('UIPopupListEx').AddOnChange(input, f)", "typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：UIPopupListEx")]
    public void Wrong_arguments_end_in_the_error_return_and_change_no_list(string call, string text)
    {
        Assert.EndsWith(text, ui.Fails(call));
        // The arguments are checked before a list is touched, so both lists of the input stay
        // empty.
        Assert.Empty(input.onChange);
        Assert.Empty(input.onSubmit);
        // A nil component gets a message of its own instead of the type mismatch text.
        Assert.EndsWith("The UIInput argument is nil.", ui.Fails("Events.AddCallbackUIInputOnChange(nil, f)"));
    }

    [Fact]
    public void A_function_in_use_as_a_click_callback_cannot_join_a_list_while_that_use_lasts()
    {
        GameObject button = TesselTools.AddChild(ui.Panel.gameObject);
        ui.Bindings.Host.SetGlobal("button", button);
        // The click registration holds h as another delegate kind, so h is refused as an
        // EventDelegate.Callback.
        ui.Run("h = function(l) end Listener.AddCallbackOnClick(root, button, h)");
        Assert.EndsWith("期望：EventDelegate.Callback", ui.Fails("Events.AddCallbackUIInputOnChange(input, h)"));
        ui.Run("Events.AddCallbackUIInputOnChange(input, function() end)");
        // The single entry is the fresh function; the refused h left nothing behind.
        Assert.Single(input.onChange);
    }
}
