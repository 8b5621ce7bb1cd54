/*
 * Drives scroll views by direct calls and by injected mouse input, then checks where the content
 * and the clip end up. View builds a clipped view with a column of items and steps once before a
 * test acts on it. Input goes through static UiWorld methods, so a test that holds the button
 * releases it and steps again before it ends.
 */
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>The scroll view's jumps, drag speed, hard-limit drag and one-item move, under injected drags.</summary>
[Collection(TesselCollection.Name)]
public sealed class ScrollViewAdditionTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private UIScrollView View(UIScrollView.Movement movement, int items, UIScrollView.DragEffect effect = UIScrollView.DragEffect.MomentumAndSpring)
    {
        UIScrollView view = world.ClippedScrollView(movement, effect);
        // Items are 100 high with centres at 50, -50, -150 and so on, so they touch without gaps.
        for (int i = 0; i < items; i++)
            world.ScrollItem(i, 100, 50f - i * 100f, view.gameObject);
        UiWorld.Step();
        return view;
    }

    [Fact]
    public void Jumps_place_the_content_and_the_clip_at_an_item()
    {
        UIScrollView v = View(UIScrollView.Movement.Vertical, 10);
        v.JumpPositionAfterPull(3);
        Assert.Equal(88f, v.transform.localPosition.y);
        Assert.Equal(-88f, v.panel.clipOffset.y);
        // Index 0 gives the same 88 as index 3 did, so a second jump does not add to the first.
        v.JumpPositionAfterPull(0);
        Assert.Equal(88f, v.transform.localPosition.y);
        v.ResetMsgPosition(2);
        Assert.Equal(56f, v.transform.localPosition.y);

        UIScrollView h = View(UIScrollView.Movement.Horizontal, 1);
        UiWorld.Step(30);
        h.MoveToItemHor(10, 3, 200);
        // Position and clip offset are not exact opposites here, 410 against -400, so both need
        // their own check.
        Assert.Equal(410f, h.transform.localPosition.x);
        Assert.Equal(-400f, h.panel.clipOffset.x);
    }

    [Fact]
    public void The_drag_speed_factor_scales_every_step_without_drifting_and_each_step_is_reported()
    {
        UIScrollView v = View(UIScrollView.Movement.Vertical, 10, UIScrollView.DragEffect.Momentum);
        v.dragSpeedFactor = 2f;
        int moves = 0;
        v.onDragMoving = () => moves++;
        // The button stays down so that the position is read before any momentum acts: four steps
        // of 20 at factor 2 make 160.
        UiWorld.DragBy(-30f, 20f, 5, release: false);
        // The drag starts on the first step, measured from there; the other four steps double.
        Assert.Equal(160f, v.transform.localPosition.y, 1);
        Assert.True(moves >= 4);
        UiWorld.MouseButton(false);
        UiWorld.Step();
    }

    [Fact]
    public void The_hard_limit_keeps_the_content_inside_and_stops_dead_on_release()
    {
        UIScrollView v = View(UIScrollView.Movement.Vertical, 4, UIScrollView.DragEffect.RestrictWithinBounds);
        // The limit must hold even with this switch off, as it comes from the drag effect.
        v.restrictWithinPanel = false;
        // Pulls the content below its start, where the limit holds it at 0.
        UiWorld.DragBy(-30f, -60f, 4, release: false);
        Assert.Equal(0f, v.transform.localPosition.y, 1);
        UiWorld.MouseButton(false);
        UiWorld.Step(5);
        Assert.Equal(Vector3.zero, v.currentMomentum);
        UiWorld.DragBy(-30f, 80f, 5);
        float y = v.transform.localPosition.y;
        // Four items of 100 in a 200-high window leave 200 to scroll, though the drag covers more.
        Assert.Equal(200f, y, 1);
        UiWorld.Step(10);
        Assert.Equal(y, v.transform.localPosition.y);
    }

    [Fact]
    public void The_one_item_move_runs_over_its_time_and_a_press_stops_it()
    {
        UIScrollView v = View(UIScrollView.Movement.Vertical, 10);
        UiWorld.Step(30);
        v.MoveDownOneItem(100, 0.5f);
        // A second call while the first move is running is ignored: the content ends at 100, not
        // 200.
        v.MoveDownOneItem(100, 0.5f);
        UiWorld.Step(20);
        Assert.Equal(100f, v.transform.localPosition.y, 1);
        Assert.Equal(-100f, v.panel.clipOffset.y, 1);

        UiWorld.Step(30);
        v.MoveDownOneItem(100, 1f);
        UiWorld.Step(4);
        // The pointer must be over the view before the press, or the press would not reach it.
        UiWorld.MouseMove(0f, -30f);
        UiWorld.MouseButton(true);
        UiWorld.Step();
        float stopped = v.transform.localPosition.y;
        // The move runs from 100 towards 200, so this range shows that it was caught partway.
        Assert.InRange(stopped, 110f, 140f);
        UiWorld.Step(10);
        Assert.Equal(stopped, v.transform.localPosition.y, 1);
        UiWorld.MouseButton(false);
        UiWorld.Step();
    }
}
