/*
 * Drives a recycled list through length changes, scrolling, mouse drags and direct callback calls,
 * and judges it by what it reports. The List helper builds the view, the panel and the item
 * objects, stores the first two in fields and hooks a callback that appends to reports. A typical
 * test then sets a length, steps a few frames so that the list settles, clears reports, moves the
 * view and compares the reported indices or the item positions. Real indices run 0, -1, -2 down
 * the list, while data indices run 1, 2, 3.
 */
using System.Collections.Generic;
using System.Linq;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>
/// The recycled list in a vertical view 200 high at the centre: a few item objects stand for a long list, the
/// scroll view's message mode springs to the end or the top, and a pull past the first item asks for more.
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class RecycledListTests : System.IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Object name and data index in callback order. Setup reports too, so a test clears this first
    /// when it wants only the effect of its next action.
    /// </summary>
    private readonly List<(string name, int index)> reports = new();

    public RecycledListTests() => Wired.Tasks();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Set by List, so a test must call that before it touches the view or the panel.
    /// </summary>
    private UIScrollView view = null!;
    private UIPanel panel = null!;

    /// <summary>A view and a list of n item objects itemSize apart; the items' heights cycle through heights.</summary>
    private UIWrapContentEx List(int items, int itemSize = 100, int[]? heights = null, System.Action<UIWrapContentEx>? beforeStart = null,
        UIScrollView.DragEffect effect = UIScrollView.DragEffect.MomentumAndSpring)
    {
        view = world.ClippedScrollView(UIScrollView.Movement.Vertical, effect);
        panel = view.GetComponent<UIPanel>()!;
        GameObject listGo = TesselTools.AddChild(panel.gameObject);
        listGo.name = "List";
        // The window's top edge is at 100, so the first item's centre goes half an item below it:
        // 50 for a size of 100, 86 for 28.
        listGo.transform.localPosition = new Vector3(0f, 100f - itemSize / 2f, 0f);
        for (int i = 0; i < items; i++)
        {
            // Heights repeat by remainder: with four heights, item 4 takes the first one again.
            // The spacing stays itemSize whatever the height.
            int h = heights == null ? itemSize : heights[i % heights.Length];
            world.ScrollItem(i, h, -i * itemSize, listGo).gameObject.name = "Item" + i;
        }
        // While the object is inactive the new component does not wake, so the item size, the
        // callback and beforeStart are all in place before its start-up code reads them.
        listGo.SetActive(false);
        UIWrapContentEx list = listGo.AddComponent<UIWrapContentEx>();
        list.itemSize = itemSize;
        list.SetCallbackOnInitItem((go, index) => reports.Add((go.name, index)));
        beforeStart?.Invoke(list);
        listGo.SetActive(true);
        // One frame lets the list's start-up run before the test uses it.
        UiWorld.Step();
        return list;
    }

    /// <summary>
    /// The holder of unused items is a sibling of the list, found by the list's name plus a suffix,
    /// so renaming the list after start-up would break this lookup.
    /// </summary>
    private static Transform Holder(UIWrapContentEx list) =>
        list.transform.parent!.Find(list.name + "HiddenContents")!;

    [Fact]
    public void A_length_change_locks_reports_for_a_frame_then_balances_items_and_reports_them_in_order()
    {
        UIWrapContentEx list = List(5);
        // Before a length is set, all five items are parked in the holder.
        Assert.Equal(5, Holder(list).childCount);
        reports.Clear();
        list.SetVLength(3);
        // SetVLength reports nothing within the call itself; the items are balanced and reported
        // in the frames stepped next.
        Assert.Empty(reports);
        UiWorld.Step(2);
        Assert.Equal(3, list.transform.childCount);
        Assert.Equal(2, Holder(list).childCount);
        // Only the last three reports are compared, because earlier ones may come before the final
        // layout. The next check makes sure three different objects carry them.
        Assert.Equal(new[] { 1, 2, 3 }, reports.Select(r => r.index).TakeLast(3));
        Assert.Equal(3, reports.TakeLast(3).Select(r => r.name).Distinct().Count());
    }

    /// <summary>The data indices whose items lie inside the 200-high window, by the items' current places.</summary>
    private List<int> VisibleIndices(UIWrapContentEx list, Dictionary<string, int> lastIndex)
    {
        var visible = new List<int>();
        // Corner 0 is the bottom left and corner 2 the top right, so their y values bound the
        // window. An item counts when its centre is strictly between them.
        Vector3[] corners = panel.worldCorners;
        foreach (Transform t in list.transform)
        {
            float y = t.position.y;
            if (t.gameObject.activeSelf && y < corners[2].y && y > corners[0].y)
                visible.Add(lastIndex[t.name]);
        }
        // Recycling reorders the objects, so child order says nothing about data order and the
        // indices are sorted before comparison.
        visible.Sort();
        return visible;
    }

    [Fact]
    public void Ten_thousand_items_scroll_through_five_objects_both_ways_and_stop_at_the_ends()
    {
        UIWrapContentEx list = List(5);
        list.SetVLength(10_000);
        UiWorld.Step(3);
        var last = new Dictionary<string, int>();
        // Later reports overwrite earlier ones, which leaves the data index each object shows now.
        foreach ((string name, int index) in reports)
            last[name] = index;
        // Centres at 50 and -50 lie inside the window of -100 to 100; the third item at -150 does
        // not.
        Assert.Equal(new List<int> { 1, 2 }, VisibleIndices(list, last));
        // Listed and parked objects together; the same total after the scroll shows that none was
        // created or lost.
        int objects = list.transform.childCount + Holder(list).childCount;
        int seenMax = 0;
        // One item height a step and as many steps as items, so the scroll is long enough to bring
        // in the last index.
        for (int step = 0; step < 10_000; step++)
        {
            reports.Clear();
            view.MoveRelative(new Vector3(0f, 100f, 0f));
            // No frame is stepped here: wrapping and its reports happen inside MoveRelative.
            foreach ((string name, int index) in reports)
            {
                last[name] = index;
                seenMax = System.Math.Max(seenMax, index);
                Assert.InRange(index, 1, 10_000);
            }
        }
        Assert.Equal(10_000, seenMax);
        Assert.Equal(5, list.transform.childCount);
        Assert.Equal(objects, list.transform.childCount + Holder(list).childCount);
        // At the end nothing wraps beyond the last item, and the view springs back to show it.
        Assert.True(view.restrictWithinPanel);
        Assert.Contains(10_000, last.Values);
        // The same number of equal steps back cancels the way down, so the first two items must be
        // visible again.
        for (int step = 0; step < 10_000; step++)
        {
            reports.Clear();
            view.MoveRelative(new Vector3(0f, -100f, 0f));
            foreach ((string name, int index) in reports)
                last[name] = index;
        }
        UiWorld.Step();
        Assert.Equal(new List<int> { 1, 2 }, VisibleIndices(list, last));
        Assert.Equal(5, list.transform.childCount);
    }

    [Fact]
    public void A_drag_with_momentum_wraps_items_and_the_first_item_stays_reachable()
    {
        UIWrapContentEx list = List(5);
        list.SetVLength(50);
        UiWorld.Step(3);
        UiWorld.MouseMove(0f, -30f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Six moves of 60 take the pointer from -30 to 330, a drag of 360 in all.
            UiWorld.MouseMove(0f, -30f + 60f * i);
            UiWorld.Step();
        }
        UiWorld.MouseButton(false);
        UiWorld.Step(40);
        // The drag alone accounts for 360, so anything beyond that comes from momentum after the
        // release.
        Assert.True(view.transform.localPosition.y > 360f);
        // Five objects start on the first five indices, so a higher index proves that one was
        // wrapped.
        Assert.Contains(reports, r => r.index > 5);
        Assert.All(reports, r => Assert.InRange(r.index, 1, 50));
    }

    /// <summary>
    /// The reported value is (1 - real) modulo 4: real -2 gives 3, real -3 gives 4 and so 0, and
    /// real -4 gives 5 and so 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 2)]
    [InlineData(-2, 3)]
    [InlineData(-3, 0)]
    [InlineData(-4, 1)]
    public void The_looping_report_counts_modulo_its_number(int real, int expected)
    {
        UIWrapContentEx list = List(1);
        var got = new List<int>();
        list.SetCallbackOnInitItemLoop(4, (go, index) => got.Add(index));
        list.onInitializeItem!(list.gameObject, 0, real);
        Assert.Equal(new[] { expected }, got);
    }

    [Fact]
    public void The_normal_report_skips_indices_past_the_length_and_message_mode_skips_above_the_top()
    {
        UIWrapContentEx list = List(2);
        list.ChangeVLength(3);
        reports.Clear();
        // Real index -5 means data index 6, past the length of 3, so nothing is reported.
        list.onInitializeItem!(list.gameObject, 0, -5);
        Assert.Empty(reports);
        list.MsgChangeVLength(3);
        reports.Clear();
        // Real index 1 would be data index 0, above the first message, and is skipped; real -1 is
        // data index 2 and gets through. The name is "List" because the list's own object is
        // passed in.
        list.onInitializeItem!(list.gameObject, 0, 1);
        list.onInitializeItem!(list.gameObject, 0, -1);
        Assert.Equal(new[] { ("List", 2) }, reports);
    }

    [Fact]
    public void The_last_layout_puts_the_items_on_the_last_data_indices()
    {
        UIWrapContentEx list = List(5, beforeStart: l => l.SetShowItemNum(2));
        list.ChangeVLength(20);
        reports.Clear();
        list.ResetChildPositionsLast();
        // Data index n sits at -(n - 1) * 100, so the last five of 20 run from -1500 for index 16
        // to -1900 for index 20.
        Assert.Equal(new[] { -1500f, -1600f, -1700f, -1800f, -1900f }, list.transform.Cast<Transform>().Select(t => t.localPosition.y));
        Assert.Equal(new[] { 16, 17, 18, 19, 20 }, reports.Select(r => r.index));
    }

    /// <summary>
    /// Chat mode: 40 messages of different heights, shown 28 apart, 7 at once. A spring-back ends on the last
    /// messages; a pull past the first springs to the top and then asks for older ones, once.
    /// </summary>
    [Fact]
    public void Chat_mode_springs_to_the_newest_or_after_a_pull_to_the_top_and_then_asks_for_more()
    {
        // Seven rows of 28 make 196, which fits the 200-high window; nine objects leave two to
        // spare for wrapping.
        UIWrapContentEx list = List(9, itemSize: 28, heights: new[] { 28, 20, 26, 14 }, beforeStart: l => l.SetShowItemNum(7));
        view.msgConstraint = true;
        list.MsgChangeVLength(40);
        // The length call also hands the view the counts and the spacing from which it works out
        // its spring target.
        Assert.Equal((40, 7, 28f), (view.data_num, view.item_num, view.itemSize));
        int pulls = 0;
        view.SetCallbackonPullUpFinish(() => pulls++);
        Assert.All(reports, r => Assert.InRange(r.index, 1, 40));

        // Drag up past the newest message: the spring-back goes to where the last seven show.
        UiWorld.DragBy(-90f, 300f, 5);
        UiWorld.Step(80);
        // 33 messages of 28 are scrolled past, which gives 924 and leaves messages 34 to 40 in the
        // window.
        Assert.Equal((40 - 7) * 28f, view.transform.localPosition.y, 1);
        Assert.Equal(0, pulls);
        Assert.Equal(9, list.transform.childCount);

        // Pull down past the first message: the spring goes to the top and the handler runs after it arrives.
        UiWorld.DragBy(90f, -300f, 5, release: false);
        // The pull is recognised while the button is still down; the spring starts only on
        // release.
        Assert.True(view.isPullUp);
        UiWorld.MouseButton(false);
        UiWorld.Step();
        // One frame after the release the spring is still on its way, so the handler must not have
        // run.
        Assert.Equal(0, pulls);
        UiWorld.Step(120);
        Assert.Equal(1, pulls);
        Assert.Equal(0f, view.transform.localPosition.y, 1);
        // Further frames at rest must not call the handler again.
        UiWorld.Step(20);
        Assert.Equal(1, pulls);
        Assert.All(reports, r => Assert.InRange(r.index, 1, 40));
    }

    [Fact]
    public void The_scroll_lock_stops_every_wrap_until_a_pass_runs_unlocked()
    {
        UIWrapContentEx list = List(5);
        list.SetVLength(100);
        UiWorld.Step(3);
        reports.Clear();
        list.lockScroll = true;
        // Three item heights would normally wrap objects; under the lock the view moves but the
        // items stay.
        view.MoveRelative(new Vector3(0f, 300f, 0f));
        Assert.Empty(reports);
        list.lockScroll = false;
        // The view does not move again, so these reports come from this pass catching up with the
        // earlier move.
        list.WrapContent();
        Assert.NotEmpty(reports);
        List<Transform> sorted = list.GetChildList();
        Assert.True(sorted[0].position.y <= sorted[^1].position.y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unbounded_list_wraps_both_ways_unless_it_must_not_loop(bool notLoop)
    {
        UIWrapContentEx list = List(5);
        view.notLoop = notLoop;
        bool done = false;
        list.SetVLengthInf(5, () => done = true);
        UiWorld.Step(3);
        // The completion callback arrives within the three frames stepped after the call.
        Assert.True(done);
        reports.Clear();
        // This scrolls four items above the top, where a list that must not loop has nothing to
        // show.
        view.MoveRelative(new Vector3(0f, -400f, 0f));
        if (notLoop)
        {
            Assert.Empty(reports);
            return;
        }
        // Above the top the indices mirror: real index 2 gives 3, as -2 does.
        Assert.Contains(reports, r => r.index == 3);
        Assert.Contains(reports, r => r.index == 2);
    }

    [Fact]
    public void A_full_size_widget_spans_the_clip_inside_its_softness_until_switched_off()
    {
        UIWrapContentEx list = List(5);
        panel.clipSoftness = new Vector2(4f, 6f);
        UIWidget back = world.Add<UIWidget>(0, 10, 10, 0f, 0f, panel.gameObject);
        list.SetVLength(100);
        UiWorld.Step(3);
        // The size is applied at once. A softness of 6 at both ends takes 12 off the clip height,
        // leaving 188.
        list.SetFullSizeWidget(back);
        // A vertical list keeps the width of its items and takes the clip's height inside the softness.
        Assert.Equal((200, 200 - 12), (back.width, back.height));
        view.MoveRelative(new Vector3(0f, 250f, 0f));
        Assert.Equal((200, 188), (back.width, back.height));
        list.SetFullSizeWidget(null);
        // The widget is released before it is resized; otherwise the next pass could set its size
        // again. The 10 by 10 must survive the move.
        back.SetDimensions(10, 10);
        view.MoveRelative(new Vector3(0f, 250f, 0f));
        Assert.Equal((10, 10), (back.width, back.height));
    }

    [Fact]
    public void Restricting_while_dragging_holds_only_during_the_drag()
    {
        UIWrapContentEx list = List(5);
        // Two items of 100 exactly fill the 200-high window, so there is nothing to scroll to.
        list.SetVLength(2);
        UiWorld.Step(3);
        list.alwaysRestrictWithinPanel = true;
        list.WrapContent();
        // With no drag under way, a pass leaves the view unrestricted even though the option is
        // on.
        Assert.False(view.restrictWithinPanel);
        UiWorld.DragBy(-30f, 5f, 4, release: false);
        Assert.True(view.restrictWithinPanel);
        // The release restricts (the spring brings the list back), and once it is back a pass stops restricting.
        UiWorld.MouseButton(false);
        UiWorld.Step(60);
        Assert.Equal(0f, view.transform.localPosition.y, 1);
        list.WrapContent();
        Assert.False(view.restrictWithinPanel);
    }
}
