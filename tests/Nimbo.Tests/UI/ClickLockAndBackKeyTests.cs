/*
 * Tests three pieces of click handling in the UI toolkit: the counted button lock, the choice of
 * the button that the back key presses, and the 64-bit depth used to order raycast hits. Clicks
 * and frames are driven through UiWorld, and callbacks write to a shared log whose order the tests
 * compare. The time source and the back key's flags are static, so Dispose clears them after each
 * test.
 */
using System.Collections.Generic;
using Nimbo.Tests.StandIns.Tessel;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>The window's click lock, the back key's frontmost target, and the 64-bit raycast depth.</summary>
[Collection(TesselCollection.Name)]
public sealed class ClickLockAndBackKeyTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Stays at this value throughout, so a lock can be freed here by Unlock alone and not by time
    /// running out.
    /// </summary>
    private double now = 12.5;

    public ClickLockAndBackKeyTests() => Time.SetRealtimeSource(() => now);

    public void Dispose()
    {
        Time.SetRealtimeSource(null);
        // Flags are counted, so one removal may not be enough and each is removed until it is
        // gone. A test that uses another flag name has to add it to this list, or the flag leaks
        // into later tests.
        foreach (string f in new[] { "a", "b" })
            while (ResponseAndroidBack.HasNAFlag(f))
                ResponseAndroidBack.RemoveNAFlag(f);
        world.Dispose();
    }

    [Fact]
    public void A_lock_counts_its_releases_and_a_new_lock_replaces_the_count()
    {
        var l = new UIEventListenerEx.BtnLock();
        Assert.False(l.IsLocked());
        // Unlocking a free lock is allowed and leaves it free.
        l.Unlock();
        Assert.False(l.IsLocked());
        var a = new GameObject("a");
        var b = new GameObject("b");
        l.Lock(2, b);
        // The limit is the current time plus five seconds: 12.5 + 5 = 17.5.
        Assert.Equal(17.5f, l.LimitTime);
        l.Unlock();
        Assert.True(l.IsLocked());
        Assert.Same(b, l.mTarget);
        l.Unlock();
        Assert.False(l.IsLocked());
        Assert.Null(l.mTarget);
        l.Unlock();
        Assert.False(l.IsLocked());
        l.Lock(3, a);
        // The new count replaces the old one. If the two added up to 4, the single Unlock below
        // would leave the lock held.
        l.Lock(1, b);
        Assert.Same(b, l.mTarget);
        l.Unlock();
        Assert.False(l.IsLocked());
    }

    /// <summary>
    /// The way the click bridge uses the lock: a second tap while a callback still holds it is refused, and is
    /// taken again once the callback has released it.
    /// </summary>
    [Fact]
    public void A_held_lock_refuses_a_second_click_until_released()
    {
        UIWidget w = world.Add<UIWidget>(1);
        w.gameObject.AddComponent<BoxCollider>();
        // Fits the collider to the widget so that the click at the centre hits it.
        w.ResizeCollider();
        var btnLock = new UIEventListenerEx.BtnLock();
        UIEventListenerEx ex = UIEventListenerEx.GetEx(w.gameObject);
        UIEventListenerEx.BtnLock? held = null;
        // Keeps the lock without releasing it, as a callback with work still to finish would.
        ex.onClickExList.Add((bl, active) => { log.Add("click " + active); held = bl; });
        ex.onClick = go =>
        {
            if (btnLock.IsLocked())
            {
                log.Add("refused");
                return;
            }
            // Taken before the callbacks run, with one count for each, so each must release once;
            // a callback that releases at once then finds a count to take down.
            btnLock.Lock(ex.onClickExList.Count, go);
            foreach (UIEventListenerEx.VoidDelegateEx cb in ex.onClickExList)
                cb(btnLock, go.activeInHierarchy);
        };
        UiWorld.Click(0f, 0f);
        UiWorld.Step(10);
        UiWorld.Click(0f, 0f);
        Assert.Equal(new[] { "click True", "refused" }, log);
        // One callback is registered, so one release frees the lock.
        held!.Unlock();
        UiWorld.Step(10);
        UiWorld.Click(0f, 0f);
        Assert.Equal(new[] { "click True", "refused", "click True" }, log);
    }

    [Fact]
    public void GetEx_adds_an_extended_listener_beside_a_plain_one_once()
    {
        var go = new GameObject("btn");
        UIEventListener plain = UIEventListener.Get(go);
        // The plain listener already on the object is not reused; a second GetEx finds the
        // extended one and adds no other.
        UIEventListenerEx ex = UIEventListenerEx.GetEx(go);
        Assert.NotSame(plain, ex);
        Assert.Same(ex, UIEventListenerEx.GetEx(go));
        Assert.NotNull(ex.onClickExList);
    }

    /// <summary>
    /// Builds a button that the back key can find. The log entry uses the object's name, so a test
    /// can tell which button was clicked; the target counts after the next UiWorld.Step.
    /// </summary>
    private UIWidget BackTarget(string name, UIPanel panel, int depth)
    {
        UIWidget w = world.Add<UIWidget>(depth, parent: panel.gameObject);
        w.gameObject.name = name;
        w.gameObject.AddComponent<BoxCollider>();
        UIEventListener l = UIEventListener.Get(w.gameObject);
        l.onClick = go => log.Add(go.name + ":click");
        w.gameObject.AddComponent<ResponseAndroidBack>();
        return w;
    }

    private UIPanel PanelAt(int depth)
    {
        UIPanel p = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        p.depth = depth;
        return p;
    }

    [Fact]
    public void The_back_key_clicks_the_topmost_window_button()
    {
        // The panel's depth outweighs the widget's: 10 on panel 2 loses to 5 on panel 3.
        BackTarget("low", PanelAt(2), 10);
        BackTarget("high", PanelAt(3), 5);
        Assert.False(ResponseAndroidBack.HasUnclosedUI());
        UiWorld.Step();
        Assert.True(ResponseAndroidBack.HasUnclosedUI());
        ResponseAndroidBack.OnEsc();
        Assert.Equal(new[] { "high:click" }, log);
    }

    [Fact]
    public void Flags_MoveAway_and_a_missing_click_delegate_change_what_the_back_key_does()
    {
        UIWidget front = BackTarget("front", PanelAt(3), 0);
        BackTarget("back", PanelAt(1), 0);
        UiWorld.Step();
        ResponseAndroidBack.AddNAFlag("a");
        ResponseAndroidBack.AddNAFlag("a");
        // Added twice and removed once, the flag still holds, and while it does the back key does
        // nothing.
        ResponseAndroidBack.RemoveNAFlag("a");
        Assert.True(ResponseAndroidBack.HasNAFlag("a"));
        ResponseAndroidBack.OnEsc();
        Assert.Empty(log);
        ResponseAndroidBack.RemoveNAFlag("a");

        // A front target that is moved away still blocks the key; the press does not fall through
        // to the button behind it.
        front.GetComponent<ResponseAndroidBack>()!.MoveAway = true;
        ResponseAndroidBack.OnEsc();
        Assert.Empty(log);
        front.GetComponent<ResponseAndroidBack>()!.MoveAway = false;

        UIEventListener l = front.GetComponent<UIEventListener>()!;
        // Without a click delegate the key falls back to the press delegate, called once with true
        // and with no matching release.
        l.onClick = null;
        l.onPress = (go, down) => log.Add(go.name + ":press " + down);
        ResponseAndroidBack.OnEsc();
        Assert.Equal(new[] { "front:press True" }, log);

        // An inactive target is passed over at once, without another step, so the button behind
        // gets the key.
        front.gameObject.SetActive(false);
        l.onPress = null;
        ResponseAndroidBack.OnEsc();
        Assert.Equal(new[] { "front:press True", "back:click" }, log);
    }

    [Fact]
    public void Raycast_depth_goes_beyond_32_bits_and_a_child_widget_set_can_be_ignored()
    {
        UIWidget big = world.Add<UIWidget>(7, parent: PanelAt(3_000_000).gameObject);
        UIWidget less = world.Add<UIWidget>(7, parent: PanelAt(2_000_000).gameObject);
        // The panel's depth counts a thousandfold: 3,000,000 × 1000 + 7. That exceeds the 32-bit
        // maximum of 2,147,483,647 and would wrap to a negative number, sorting this widget below
        // the other one.
        Assert.Equal(3_000_000_007L, big.raycastDepth);
        Assert.True(big.raycastDepth > less.raycastDepth);

        var empty = new GameObject("empty");
        Assert.Equal(0L, TesselTools.CalculateRaycastDepth(empty));
        GameObject holder = TesselTools.AddChild(world.Panel.gameObject);
        UIWidget child = world.Add<UIWidget>(4, parent: holder);
        Assert.Equal(4L, TesselTools.CalculateRaycastDepth(holder));
        child.enabled = false;
        // A disabled widget is left out. An object whose widgets are all disabled gives the
        // largest value, whereas one without widgets gives 0, so callers can tell the two apart.
        Assert.Equal(long.MaxValue, TesselTools.CalculateRaycastDepth(holder));
    }
}
