/*
 * Starts, reverses, regroups and finishes tweens from Lua, and checks the component state and the
 * sprite's transform after a known amount of time. The constructor publishes one sprite's game
 * object as go and keeps the class tables in TP and TA. Begin puts a tween on go, or starts an
 * existing one again, and Frames moves the clock on by tenths of a second. Setters, sampling and
 * zero-duration tweens act without a frame, so those checks follow straight after the call.
 * Globals such as t and finished carry over between the snippets of one test.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>Tweens started, reversed, grouped and finished from scripts on the engine's manual clock.</summary>
[Collection(BridgeHost.Collection)]
public sealed class TweenBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly BindingHost s;
    private readonly UISprite sprite;

    public TweenBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false }, Bindings.TypeOnlyClasses.Missing(typeof(GameObject)));
        sprite = world.Add<UISprite>(0, 40, 20);
        s.Host.SetGlobal("go", sprite.gameObject);
        s.Run("TP = S('TweenPosition') TA = S('TweenAlpha') finished = 0");
    }

    public void Dispose()
    {
        s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Each frame lasts 0.1 s, so n is also the time in tenths of a second: Frames(3) is 0.3 s.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            BridgeHost.Frame(0.1f);
    }

    [Fact]
    public void A_position_tween_begins_plays_reverses_and_finishes_on_the_clock()
    {
        s.Run("t = TP.Begin(go, 0.5, 10, 20, 0)");
        var tween = sprite.GetComponent<TweenPosition>()!;
        // The callback runs Lua itself and stores the value at the moment of finishing, so at
        // shows the end position and not one read later.
        tween.AddOnFinished(() => s.Run("finished = finished + 1 at = table.pack(t:GetValue())"));
        Assert.Equal("1 0.5 true", s.Eval("t:GetDirection() .. ' ' .. t:GetDuration() .. ' ' .. tostring(t:GetWorldSpace() == false)"));
        // 0.3 s of 0.5 s have passed, so x lies between the ends; the wide range avoids depending
        // on the easing curve. Four more frames make 0.7 s, past the end.
        Frames(3);
        Assert.Equal("0", s.Eval("finished"));
        Assert.InRange(sprite.transform.localPosition.x, 1f, 9f);
        Frames(4);
        Assert.Equal("1 10.0 20.0 0.0", s.Eval("finished .. ' ' .. at[1] .. ' ' .. at[2] .. ' ' .. at[3]"));
        Assert.False(tween.enabled);

        s.Run("t:PlayReverse()");
        Assert.Equal("-1", s.Eval("t:GetDirection()"));
        Frames(8);
        Assert.Equal("2 0.0 0.0", s.Eval("finished .. ' ' .. at[1] .. ' ' .. at[2]"));

        // The same object's group-0 tween is begun again; once it has another group a new one is added.
        Assert.Equal("true", s.Eval("TP.Begin(go, 1, 5, 5, 5) == t"));
        // With t moved to group 3, Begin finds no group-0 tween and adds u. Its duration of 0 puts
        // it on (7, 8, 9) at once and leaves it disabled.
        s.Run("t:SetTweenGroup(3) u = TP.Begin(go, 0, 7, 8, 9)");
        Assert.Equal("false 3 7.0 8.0 9.0", s.Eval("tostring(u == t) .. ' ' .. t:GetTweenGroup() .. ' ' .. table.concat({u:GetValue()}, ' ')"));
        Assert.Equal(2, sprite.GetComponents<TweenPosition>().Length);
        Assert.False(sprite.GetComponents<TweenPosition>()[1].enabled);
    }

    [Fact]
    public void Base_functions_store_sample_rewind_and_jump_on_any_tween()
    {
        // The factor is limited to 0..1, so 1.5 is stored as 1 and, below, -0.5 as 0. The style is
        // not checked: 7 is kept although the named styles end at 2.
        s.Run(@"t = TP.Begin(go, 2, 100, 0, 0) t:SetFrom(0, 0, 0) t:SetTweenFactor(1.5) t:SetStyle(7) t:SetDelay(0.25)
            t:SetIgnoreTimeScale(false) t:SetDuration(4)");
        Assert.Equal("1.0 7 0.25 false 4.0", s.Eval("t:GetTweenFactor() .. ' ' .. t:GetStyle() .. ' ' .. t:GetDelay() .. ' ' .. tostring(t:GetIgnoreTimeScale()) .. ' ' .. t:GetDuration()"));
        // Storing a factor does not move the object; the position changes when Sample or a similar
        // call applies it.
        Assert.Equal(0f, sprite.transform.localPosition.x);
        // From 0 to 100, a sample at 0.25 gives x = 25.
        s.Run("t:SetTweenFactor(-0.5) f = t:GetTweenFactor() t:Sample(0.25, false)");
        Assert.Equal("0.0", s.Eval("f"));
        Assert.Equal(25f, sprite.transform.localPosition.x, 3);
        s.Run("t:SetTo(50, 0, 0) t:SetValue(1, 2, 3)");
        Assert.Equal(new Vector3(1f, 2f, 3f), sprite.transform.localPosition);
        // For a reversed tween the beginning is its To value, so rewinding puts x at 50 and not at
        // 0.
        s.Run("t:PlayReverse() t:ResetToBeginning()");
        Assert.Equal(50f, sprite.transform.localPosition.x, 3);
        // SetToEnd goes to the To value too, although the tween is set to run in reverse.
        s.Run("t:SetToEnd()");
        Assert.Equal(50f, sprite.transform.localPosition.x, 3);

        // A zero duration always plays forwards.
        s.Run("t:SetDuration(0) t:PlayReverse()");
        Assert.Equal("1", s.Eval("t:GetDirection()"));

        var scale = sprite.gameObject.AddComponent<TweenScale>();
        s.Host.SetGlobal("sc", scale);
        // These functions are registered on UITweener, and the scale tween reaches them by
        // inheritance.
        s.Run("sc:SetTweenGroup(4) sc:PlayReverse()");
        Assert.Equal(4, scale.tweenGroup);
        var color = sprite.gameObject.AddComponent<TweenColor>();
        var height = sprite.gameObject.AddComponent<TweenHeight>();
        var rotation = sprite.gameObject.AddComponent<TweenRotation>();
        s.Host.SetGlobal("col", color);
        s.Host.SetGlobal("hei", height);
        s.Host.SetGlobal("rot", rotation);
        s.Run("col:SetTo(0.5, 0.25, 1, 0) hei:SetFrom(33) rot:SetTo(0, 90, 0)");
        // The number of values follows the type: four for a colour, one for a height and three for
        // a rotation.
        Assert.Equal("4 1 3", s.Eval("select('#', col:GetTo()) .. ' ' .. select('#', hei:GetFrom()) .. ' ' .. select('#', rot:GetTo())"));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0f), color.to);
        Assert.Equal("33", s.Eval("tostring(hei:GetFrom())"));
    }

    [Fact]
    public void An_alpha_tween_with_no_duration_ends_at_once()
    {
        // No frame is run here: Begin itself applies the final alpha and disables the tween.
        s.Run("a = TA.Begin(go, 0, 0.25)");
        var tween = sprite.GetComponent<TweenAlpha>()!;
        Assert.False(tween.enabled);
        Assert.Equal(0.25f, sprite.alpha, 3);
        Assert.Equal("0.25", s.Eval("a:GetTo()"));
    }

    [Fact]
    public void Enumerations_and_wrong_arguments()
    {
        // The tables also map numbers back to names, including the negative key -1.
        Assert.Equal("0 1 -1 Reverse Forward 2", s.Eval(@"S('TweenDir').Toggle .. ' ' .. S('TweenDir').Forward .. ' ' .. S('TweenDir').Reverse
            .. ' ' .. S('TweenDir')[-1] .. ' ' .. S('TweenDir')[1] .. ' ' .. S('UITweener.Style').PingPong"));
        s.Run("t = TP.Begin(go, 1, 1, 1, 1)");
        s.Fails("TP.Begin(nil, 1, 1, 1, 1)");
        // The refused call must not have added a second tween beside the one begun above.
        Assert.Single(sprite.GetComponents<TweenPosition>());
        s.Fails("TP.Begin(t, 1, 1, 1, 1)", BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 5, "NimboEngine.GameObject"));
        // Leaving the argument out is reported as LUA_TNONE, which is distinct from passing nil.
        s.Fails("TP.Begin()", BindingHost.ClassMismatch("LUA_TNONE", 1, 0, "NimboEngine.GameObject"));
        // Three numbers form one Vector3, so the error names position 3, where the vector starts,
        // although the bad value is the fourth argument.
        s.Fails("TP.Begin(go, 1, 1, 'x', 1)", BindingHost.ClassMismatch("LUA_TNUMBER", 3, 5, "NimboEngine.Vector3"));
        s.Fails("t:SetFrom(1, 'x', 1)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 4, "NimboEngine.Vector3"));
        s.Fails("__ImportClass.TweenColor.__Instance.SetTo(nil, 1, 1, 1, 1)");
        // The dot call passes go as the instance, so the check on the first argument has to refuse
        // a GameObject where a UITweener is needed.
        s.Fails("t.GetDuration(go)", BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 1, "UITweener"));
        s.Fails("__ImportClass.UITweener.__Instance.PlayForward(nil)", "The UITweener argument is nil.");
    }
}
