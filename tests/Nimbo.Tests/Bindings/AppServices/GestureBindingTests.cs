/*
 * Feeds made-up touches to the input queue frame by frame and checks which gesture events reach
 * functions subscribed from scripts. Those functions append "name:direction" entries to a script
 * table, and story() joins and empties it, so each check sees only what happened since the last
 * one. Subscriptions have to be removed while the script host is alive, either by the test itself
 * or by Dispose through the subscribed table. T.GetInstance() follows the subscriptions because it
 * creates the singleton when the scene has none.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Toolkit = Pellowick.Tactile.Tactile;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>Gesture events subscribed from scripts and raised by scripted touch sequences.</summary>
[Collection(BridgeHost.Collection)]
public sealed class GestureBindingTests : IDisposable
{
    private readonly BindingHost host;

    public GestureBindingTests()
    {
        // Touch positions are given in pixels, so the screen size is fixed before any are sent.
        Screen.SetResolution(1280, 720, false);
        host = AppServiceHost.Start();
        // note builds a recorder for one event name; the closure looks up the swipe direction by
        // number, so a tap is recorded as "tap:None".
        host.Run(@"T = S('Tactile') Dir = S('SwipeDirection') seen = {}
function note(name) return function(g) seen[#seen + 1] = name .. ':' .. Dir[g:GetSwipe()] end end
function story() local s = table.concat(seen, ' ') seen = {} return s end");
    }

    public void Dispose()
    {
        // Only the test that fills the global subscribed table has something to remove here; for
        // the others the loop runs over an empty table. It needs the script environment, so it
        // comes before the host is disposed.
        host.Run("for name, f in pairs(subscribed or {}) do T['RemoveOn_' .. name](f) end");
        host.Dispose();
    }

    /// <summary>
    /// Each step gets a frame of its own, 0.05 seconds long, so a press and its release are never
    /// seen together. Any kind other than 'd' or 'm' counts as a release.
    /// </summary>
    private static void Touch(char kind, int finger, float x, float y)
    {
        var at = new Vector2(x, y);
        if (kind == 'd')
            Input.Queue.TouchDown(finger, at);
        else if (kind == 'm')
            Input.Queue.TouchMove(finger, at);
        else
            Input.Queue.TouchUp(finger, at);
        BridgeHost.Frame(0.05f);
    }

    private void Tap(float x = 100f)
    {
        Touch('d', 0, x, 100f);
        Touch('u', 0, x, 100f);
        // A full second passes so that the next tap counts as a new simple tap and not as the
        // second half of a double tap.
        BridgeHost.Frame(1f);
    }

    [Fact]
    public void A_function_added_twice_runs_twice_and_each_removal_takes_one_away()
    {
        host.Run("tap = note('tap') T.AddOn_SimpleTap(tap) T.AddOn_SimpleTap(tap) T.GetInstance()");
        Tap();
        Assert.Equal("tap:None tap:None", host.Eval("story()"));
        host.Run("T.RemoveOn_SimpleTap(tap)");
        Tap();
        Assert.Equal("tap:None", host.Eval("story()"));
        host.Run("T.RemoveOn_SimpleTap(tap)");
        Tap();
        Assert.Equal("", host.Eval("story()"));
        // One removal more than there were additions returns nothing and throws nothing.
        Assert.Equal("0", host.Call("T.RemoveOn_SimpleTap(tap)"));
        Assert.Empty(host.Host.Thrown);

        host.Run("other = note('other') T.AddOn_SimpleTap(other) T.RemoveOn_Swipe(function() end)");
        Tap();
        Assert.Equal("other:None", host.Eval("story()"));
        host.Run("T.RemoveOn_SimpleTap(other)");
    }

    [Fact]
    public void A_failing_callback_goes_to_the_error_reload_and_the_other_subscribers_still_run()
    {
        // The failing function is added first, so an entry from the second shows that the error
        // didn't end the round of calls.
        host.Run("bad = function() error('gesture handler broke') end tap = note('tap') T.AddOn_SimpleTap(bad) T.AddOn_SimpleTap(tap) T.GetInstance()");
        Tap();
        // Both are removed before the assertions, so a failed check leaves no subscription behind.
        host.Run("T.RemoveOn_SimpleTap(bad) T.RemoveOn_SimpleTap(tap)");
        Assert.Equal("tap:None", host.Eval("story()"));
        Assert.Contains(host.Host.Reported, r => r.Contains("gesture handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripted_touches_raise_the_gestures_scripts_subscribed_to()
    {
        host.Run(@"subscribed = {}
for _, name in ipairs({ 'SimpleTap', 'LongTap', 'LongTapEnd', 'DoubleTap', 'SwipeEnd', 'SimpleTap2Fingers', 'PinchIn', 'PinchOut', 'PinchEnd', 'TouchUp' }) do
  subscribed[name] = note(name) T['AddOn_' .. name](subscribed[name])
end
T.GetInstance()");
        Tap();
        Assert.Equal("SimpleTap:None TouchUp:None", host.Eval("story()"));
        Touch('d', 0, 100f, 100f);
        Touch('u', 0, 100f, 100f);
        // The second tap follows at once and lands 2 pixels away, so it is reported as DoubleTap
        // in place of a second SimpleTap.
        Touch('d', 0, 102f, 100f);
        Touch('u', 0, 102f, 100f);
        Assert.Equal("SimpleTap:None TouchUp:None DoubleTap:None TouchUp:None", host.Eval("story()"));
        BridgeHost.Frame(1f);

        host.Run("T.GetInstance():SetLongTapTime(0.2)");
        Assert.Equal("1|0.2", host.Call("f4(T.GetInstance():GetLongTapTime())"));
        Touch('d', 0, 100f, 100f);
        // The press frame and these five last 0.05 seconds each, about 0.3 in total, which is past
        // the 0.2 set above.
        for (int i = 0; i < 5; i++)
            BridgeHost.Frame(0.05f);
        Touch('u', 0, 100f, 100f);
        // LongTap may be reported several times during the hold, so its entries are cut out before
        // comparing. The space in the pattern keeps LongTapEnd intact.
        Assert.StartsWith("LongTapEnd:None TouchUp:None", host.Eval("story()").Replace("LongTap:None ", ""), StringComparison.Ordinal);

        Touch('d', 0, 300f, 300f);
        // The y value falls from 300 to 100 and the swipe is Down, so y grows upwards.
        Touch('m', 0, 300f, 100f);
        Touch('u', 0, 300f, 100f);
        Assert.Equal("SwipeEnd:Down TouchUp:None", host.Eval("story()"));

        Touch('d', 0, 100f, 100f);
        Touch('d', 1, 200f, 100f);
        // Lifting the first finger gives only TouchUp; the two-finger tap is reported once the
        // second is lifted.
        Touch('u', 0, 100f, 100f);
        Touch('u', 1, 200f, 100f);
        Assert.Equal("TouchUp:None SimpleTap2Fingers:None TouchUp:None", host.Eval("story()"));

        Touch('d', 0, 100f, 100f);
        Touch('d', 1, 300f, 100f);
        // The fingers start 200 pixels apart, move to 300 and then to 100, which gives PinchOut
        // followed by PinchIn.
        Touch('m', 1, 400f, 100f);
        Touch('m', 1, 200f, 100f);
        Touch('u', 0, 100f, 100f);
        Touch('u', 1, 200f, 100f);
        Assert.Equal("PinchOut:None PinchIn:None PinchEnd:None TouchUp:None TouchUp:None", host.Eval("story()"));
    }

    [Fact]
    public void A_gesture_record_answers_as_a_finger_and_keeps_what_scripts_set()
    {
        host.Run("got = nil T.AddOn_SwipeEnd(function(g) got = g end) T.GetInstance()");
        Touch('d', 0, 100f, 100f);
        Touch('m', 0, 160f, 180f);
        Touch('u', 0, 160f, 180f);
        // Lua cuts a call to one value unless it stands last in the list, so select picks x and y
        // separately, while GetStartPosition at the end keeps both of its values.
        Assert.Equal("4|160|180|100|100", host.Call("select(1, got:GetPosition()), select(2, got:GetPosition()), got:GetStartPosition()").Replace("|100|100", "|100|100"));
        Assert.Equal("2|60|80", host.Call("got:GetSwipeVector()"));
        // The swipe vector is 60 by 80, and the root of 3600 + 6400 is 100.
        Assert.Equal("1|100", host.Call("got:GetSwipeLength()"));
        Assert.Equal("1|UpRight", host.Call("Dir[got:GetSwipe()]"));
        Assert.Equal("1|false", host.Call("got:GetIsOverGui()"));
        // 42 is no direction used here, yet it is stored and returned unchanged.
        host.Run("got:SetSwipe(42) got:SetIsOverGui(true) got:SetDeltaPinch(2.5) got:SetSwipeVector(1, 2)");
        Assert.Equal("1|42", host.Call("got:GetSwipe()"));
        Assert.Equal("1|true", host.Call("got:GetIsOverGui()"));
        Assert.Equal("1|2.5", host.Call("got:GetDeltaPinch()"));
        Assert.Equal("2|1|2", host.Call("got:GetSwipeVector()"));
        // The record itself is argument 1, so the wrong value is argument 2 of 2.
        host.Fails("got:SetPosition('x')", BindingHost.ClassMismatch("LUA_TSTRING", 2, 2, "NimboEngine.Vector2"));

        host.Run("f = S('BaseFinger').New() f:SetStartPosition(3, 4) g = S('Gesture').New()");
        Assert.Equal("2|3|4", host.Call("f:GetStartPosition()"));
        Assert.Equal("1|0", host.Call("g:GetSwipe()"));
        Assert.Equal("1|8", host.Call("S('SwipeDirection').DownRight"));
        Assert.Equal("1|LongTap", host.Call("S('GestureType')[4]"));
    }

    [Fact]
    public void The_singleton_is_made_when_the_scene_has_none_and_bad_callbacks_are_refused()
    {
        Assert.Equal("1|true", host.Call("T.GetInstance() ~= nil and T.GetInstance() == T.GetInstance()"));
        host.Run("T.GetInstance():SetStationaryTolerance(30)");
        // Reading the toolkit's own instance shows that the script changed the shared object and
        // not a copy.
        Assert.Equal(30f, Toolkit.instance.StationaryTolerance);
        Assert.Equal("1|30", host.Call("T.GetInstance():GetStationaryTolerance()"));

        host.Fails("T.AddOn_SimpleTap(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "System.Action<Pellowick.Tactile.Gesture>"));
        host.Fails("T.RemoveOn_Pinch({})", BindingHost.Mismatch("LUA_TTABLE", 1, 1, "System.Action<Pellowick.Tactile.Gesture>"));
    }
}
