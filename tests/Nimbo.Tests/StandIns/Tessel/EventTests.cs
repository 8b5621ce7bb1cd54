/*
 * Checks which object receives pointer events, in what order, and how buttons and delegate lists
 * pass them on. Target builds a 100 × 100 widget whose listener writes each event to the shared
 * log as name:event, and tests compare that log with the expected sequence. Pointer moves and
 * button changes are queued and take effect at the next step, so two changes without a step
 * between them are seen as one jump. The last tests use EventDelegate directly, without any
 * pointer.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>What the UI camera sends where: presses, clicks, double clicks and drags on overlapping widgets.</summary>
[Collection(TesselCollection.Name)]
public sealed class EventTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 100 × 100 widget with a collider fitted to it and a listener writing to the log.</summary>
    private UIWidget Target(string name, int depth, float x = 0f, float y = 0f)
    {
        UIWidget w = world.Add<UIWidget>(depth, 100, 100, x, y);
        w.gameObject.name = name;
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIEventListener l = UIEventListener.Get(w.gameObject);
        l.onPress = (go, down) => log.Add(go.name + (down ? ":press" : ":release"));
        l.onClick = go => log.Add(go.name + ":click");
        l.onDoubleClick = go => log.Add(go.name + ":double");
        l.onDragStart = go => log.Add(go.name + ":dragstart");
        // Only the horizontal part of the movement is logged, so drags in these tests run along x.
        l.onDrag = (go, d) => log.Add(go.name + ":drag " + d.x);
        l.onDragEnd = go => log.Add(go.name + ":dragend");
        l.onHover = (go, over) => log.Add(go.name + (over ? ":over" : ":out"));
        return w;
    }

    [Theory]
    // depths of the two overlapping widgets, and the one that gets the click
    [InlineData(1, 2, "Front")]
    [InlineData(5, 2, "Back")]
    public void A_click_goes_to_the_widget_drawn_in_front(int backDepth, int frontDepth, string expected)
    {
        Target("Back", backDepth);
        Target("Front", frontDepth, 30f, 30f);
        // Back covers -50 to 50 and Front -20 to 80 on both axes, so (40, 40) lies on both and
        // only depth decides.
        UiWorld.Click(40f, 40f);
        Assert.Equal(new[] { expected + ":over", expected + ":press", expected + ":release", expected + ":click" }, log);
        // The current touch is set only while events are being sent.
        Assert.Null(UICamera.currentTouch);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ui_camera_without_a_camera_leaves_the_others_serving_clicks(bool cameraDestroyed)
    {
        Target("W", 0);
        var lone = new GameObject("lone");
        // In the true case the UI camera starts with a camera and then loses it; in the false case
        // it has none from the beginning.
        if (cameraDestroyed)
            lone.AddComponent<Camera>().depth = 100f;
        lone.AddComponent<UICamera>();
        if (cameraDestroyed)
            Object.DestroyImmediate(lone.GetComponent<Camera>());
        var errors = new List<string>();
        // Collects logged errors and exceptions, so a failure that the engine logs instead of
        // throwing still fails the test.
        void Note(string condition, string stack, LogType type)
        {
            if (type is LogType.Exception or LogType.Error)
                errors.Add(condition);
        }
        Application.logMessageReceived += Note;
        try
        {
            // A second one enabled later sorts the UI cameras by their cameras' depths again.
            new GameObject("another").AddComponent<UICamera>();
            UiWorld.Click(0f, 0f);
        }
        finally
        {
            // The event is static, so a handler left attached would outlive this test.
            Application.logMessageReceived -= Note;
        }

        Assert.Empty(errors);
        Assert.Contains("W:click", log);
    }

    [Fact]
    public void Panel_depth_outranks_widget_depth()
    {
        UIPanel top = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        top.depth = 1;
        Target("Back", 50);
        UIWidget front = Target("Front", 0);
        // Passing false keeps the local position, so Front still overlaps Back at the origin.
        // ParentHasChanged then makes the widget take up its new panel, whose depth of 1 beats the
        // widget depth of 50 in the other one.
        front.transform.SetParent(top.transform, false);
        front.ParentHasChanged();
        UiWorld.Click(0f, 0f);
        Assert.Contains("Front:click", log);
        Assert.DoesNotContain("Back:click", log);
    }

    [Fact]
    public void Two_quick_clicks_make_a_double_click_and_slow_ones_do_not()
    {
        Target("W", 0);
        UiWorld.Click(0f, 0f);
        UiWorld.Click(0f, 0f);
        Assert.Single(log.FindAll(e => e == "W:double"));
        log.Clear();
        // Lets the double-click interval run out, so the next click counts as a first one.
        UiWorld.Step(10);
        UiWorld.Click(0f, 0f);
        Assert.DoesNotContain("W:double", log);
        Assert.Contains("W:click", log);
    }

    [Fact]
    public void Dragging_past_the_threshold_drags_and_does_not_click()
    {
        Target("W", 0);
        UiWorld.MouseMove(0f, 0f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        Assert.True(UICamera.IsPressed(GameObject.Find("W")));
        // Three units stay below the drag threshold, so nothing is sent yet.
        UiWorld.MouseMove(3f, 0f);
        UiWorld.Step();
        Assert.DoesNotContain("W:dragstart", log);
        UiWorld.MouseMove(20f, 0f);
        UiWorld.Step();
        UiWorld.MouseButton(false);
        UiWorld.Step();
        // The drag reports 17, the last move from 3 to 20, not the 20 covered since the press.
        // Release comes before dragend, and no click follows.
        Assert.Equal(new[] { "W:over", "W:press", "W:dragstart", "W:drag 17", "W:release", "W:dragend" }, log);
        Assert.False(UICamera.IsPressed(GameObject.Find("W")));
    }

    [Fact]
    public void Releasing_elsewhere_releases_without_a_click()
    {
        Target("W", 0);
        UiWorld.MouseMove(0f, 0f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        // A jump with no frame in between: no drag step is seen before the release.
        UiWorld.MouseMove(400f, 0f);
        UiWorld.MouseButton(false);
        UiWorld.Step();
        // The release goes to the widget that took the press, although the pointer is now far
        // outside it.
        Assert.Contains("W:release", log);
        Assert.DoesNotContain("W:click", log);
    }

    [Fact]
    public void A_disabled_collider_stops_events_and_hits_on_clipped_parts_miss()
    {
        UIWidget w = Target("W", 0);
        w.GetComponent<BoxCollider>()!.enabled = false;
        UiWorld.Click(0f, 0f);
        // Not even a hover is logged while the collider is off.
        Assert.Empty(log);
        w.GetComponent<BoxCollider>()!.enabled = true;
        world.Panel.clipping = UIDrawCall.Clipping.SoftClip;
        // Centre and size: the region is centred at -50 and 100 wide, so it shows x from -100 to
        // 0. That leaves the widget's left half, which is why 20 misses and -20 hits.
        world.Panel.baseClipRegion = new Vector4(-50f, 0f, 100f, 100f);
        UiWorld.Click(20f, 0f);
        Assert.DoesNotContain("W:click", log);
        UiWorld.Click(-20f, 0f);
        Assert.Contains("W:click", log);
    }

    [Fact]
    public void Touches_press_and_click_like_the_mouse()
    {
        Target("W", 0);
        Input.Queue.TouchDown(3, UiWorld.ScreenOf(0f, 0f));
        UiWorld.Step();
        Assert.True(UICamera.IsPressed(GameObject.Find("W")));
        Input.Queue.TouchUp(3, UiWorld.ScreenOf(0f, 0f));
        UiWorld.Step();
        // Hover entries are filtered out, so only the order of press, release and click is fixed
        // here.
        Assert.Equal(new[] { "W:press", "W:release", "W:click" }, log.FindAll(e => !e.EndsWith(":over")));
    }

    [Fact]
    public void Button_runs_its_click_list_and_tints_while_pressed()
    {
        UIWidget w = Target("B", 0);
        UIButton button = w.gameObject.AddComponent<UIButton>();
        // With no fade time the tint is complete after a single step and can be compared exactly.
        button.duration = 0f;
        int clicks = 0;
        EventDelegate.Add(button.onClick, () => clicks++);
        UiWorld.Step();
        UiWorld.MouseMove(0f, 0f);
        UiWorld.Step();
        Assert.Equal(button.hover, w.color);
        UiWorld.MouseButton(true);
        UiWorld.Step();
        Assert.Equal(button.pressed, w.color);
        UiWorld.MouseButton(false);
        UiWorld.Step();
        Assert.Equal(1, clicks);
        button.isEnabled = false;
        // Disabling recolours at once, without a step, and the click that follows leaves the count
        // at 1.
        Assert.Equal(button.disabledColor, w.color);
        UiWorld.Click(0f, 0f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Event_delegate_lists_run_in_order_and_drop_one_shot_entries()
    {
        var list = new List<EventDelegate>();
        var calls = new List<string>();
        EventDelegate.Add(list, () => calls.Add("a"));
        EventDelegate.Add(list, () => calls.Add("once"), true);
        // Kept in a variable because adding it twice and removing it both rely on matching the
        // same delegate. The second Add makes no second entry, so "c" runs once per pass.
        EventDelegate.Callback c = () => calls.Add("c");
        EventDelegate.Add(list, c);
        EventDelegate.Add(list, c);
        EventDelegate.Execute(list);
        EventDelegate.Execute(list);
        Assert.Equal(new[] { "a", "once", "c", "a", "c" }, calls);
        Assert.True(EventDelegate.Remove(list, c));
        // "once" left the list after its first run and c has just been removed, so only "a"
        // remains.
        Assert.Single(list);
    }

    [Fact]
    public void Event_delegate_names_a_method_of_a_target_and_reports_a_missing_one()
    {
        var go = new GameObject("T");
        Receiver r = go.AddComponent<Receiver>();
        var del = new EventDelegate(r, nameof(Receiver.Hit));
        Assert.True(del.Execute());
        Assert.Equal(1, r.hits);
        var missing = new EventDelegate(r, "Nope");
        // A name that matches no method makes Execute return false instead of throwing.
        Assert.False(missing.Execute());
    }

    public sealed class Receiver : OstraBehaviour
    {
        public int hits;

        /// <summary>
        /// Must keep a signature without parameters, as the delegate finds it by name and calls it
        /// with none.
        /// </summary>
        public void Hit() => hits++;
    }
}
