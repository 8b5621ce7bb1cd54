/*
 * Plays mouse drags, a wheel turn and a scroll bar against a vertical scroll view and checks the
 * resulting content position. VerticalView returns the view with its panel, which sit on the same
 * object, so moving the content means moving the panel's transform while clipOffset goes the
 * opposite way. UiWorld.DragBy feeds the pointer steps and, unless told otherwise, releases the
 * button at the end. Further UiWorld.Step calls then let momentum or the spring play out.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Scroll views under injected drags: following the finger, momentum, spring-back and hard limits.</summary>
[Collection(TesselCollection.Name)]
public sealed class ScrollViewTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A vertical view clipping 200 × 200 at the centre, over a column of 100-high items.</summary>
    private (UIScrollView view, UIPanel panel) VerticalView(int items, UIScrollView.DragEffect effect = UIScrollView.DragEffect.MomentumAndSpring)
    {
        UIScrollView view = world.ClippedScrollView(UIScrollView.Movement.Vertical, effect);
        // Centres at 50, -50, -150 and so on put the top of the first item at 100, the top edge of
        // the window, so the rest position is y = 0.
        for (int i = 0; i < items; i++)
            world.ScrollItem(i, 100, 50f - i * 100f, view.gameObject).gameObject.name = "Item" + i;
        UiWorld.Step();
        return (view, view.GetComponent<UIPanel>()!);
    }

    [Fact]
    public void The_content_follows_the_drag_and_the_clip_moves_the_other_way()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(6);
        UiWorld.DragBy(10f, 20f, 5, release: false);
        // The first steps go to the drag threshold; after that the content tracks the pointer one to one.
        float y = panel.transform.localPosition.y;
        // Five steps of 20 make 100 at most; losing one whole step to the threshold leaves 80.
        Assert.InRange(y, 80f, 100f);
        // The opposite offset keeps the clip window in place on screen while the content slides
        // beneath it.
        Assert.Equal(-y, panel.clipOffset.y, 3);
        Assert.Equal(0f, panel.transform.localPosition.x);
        Assert.True(view.isDragging);
    }

    [Fact]
    public void A_flick_carries_on_by_momentum_and_then_stops()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(10);
        bool stopped = false;
        view.onStoppedMoving = () => stopped = true;
        UiWorld.DragBy(-40f, 30f, 4);
        float atRelease = panel.transform.localPosition.y;
        // Three frames after the release the content must have gone on by more than 1, which needs
        // momentum, since no more input arrives.
        UiWorld.Step(3);
        Assert.True(panel.transform.localPosition.y > atRelease + 1f);
        UiWorld.Step(200);
        Assert.True(stopped);
        float rest = panel.transform.localPosition.y;
        UiWorld.Step(5);
        // Compared without tolerance: after the stop is reported the content must not creep.
        Assert.Equal(rest, panel.transform.localPosition.y);
    }

    [Fact]
    public void Content_pulled_past_its_start_springs_back()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(6);
        bool stopped = false;
        view.onStoppedMoving = () => stopped = true;
        UiWorld.DragBy(10f, -30f, 4);
        // The content may go past its start during the drag, as this effect allows it; the pull
        // comes back after the release.
        Assert.True(panel.transform.localPosition.y < -50f);
        SpringPanel sp = panel.GetComponent<SpringPanel>()!;
        Assert.NotNull(sp);
        UiWorld.Step(200);
        Assert.Equal(0f, panel.transform.localPosition.y, 2);
        Assert.Equal(0f, panel.clipOffset.y, 2);
        Assert.True(stopped);
        // The spring component stays on the panel when it is done and turns itself off.
        Assert.False(sp.enabled);
    }

    [Fact]
    public void Without_spring_the_content_never_leaves_its_bounds()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(6, UIScrollView.DragEffect.None);
        UiWorld.DragBy(10f, -30f, 4, release: false);
        Assert.Equal(0f, panel.transform.localPosition.y, 2);
        // Releasing and stepping ends the first drag, so that the next one starts from a new
        // press.
        UiWorld.MouseButton(false);
        UiWorld.Step();
        // Twenty steps of 60 ask for about 1200, far beyond the limit.
        UiWorld.DragBy(10f, 60f, 20);
        // Six items of 100 in a 200-high window: 400 is as far as it goes.
        Assert.Equal(400f, panel.transform.localPosition.y, 2);
        UiWorld.Step(5);
        Assert.Equal(400f, panel.transform.localPosition.y, 2);
    }

    [Fact]
    public void Wheel_scrolls_and_reset_returns_to_the_content_pivot()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(6);
        // The wheel acts on what lies under the pointer, so the pointer is put over the content
        // and a frame passes before the scroll.
        UiWorld.MouseMove(0f, 10f);
        UiWorld.Step();
        Input.Queue.Scroll(new Vector2(0f, -4f));
        UiWorld.Step(30);
        Assert.True(panel.transform.localPosition.y > 1f);
        view.ResetPosition();
        // No step comes between the reset and these checks, so ResetPosition must move the content
        // and the clip at once.
        Assert.Equal(0f, panel.transform.localPosition.y, 2);
        Assert.Equal(0f, panel.clipOffset.y, 2);
    }

    [Fact]
    public void A_scroll_bar_shows_the_share_in_view_and_moves_the_content()
    {
        (UIScrollView view, UIPanel panel) = VerticalView(4);
        GameObject barGo = TesselTools.AddChild(world.Root.gameObject);
        // Background and foreground start equally high, 200, so the foreground's later height
        // gives the share in view directly.
        UIWidget bg = world.Add<UIWidget>(0, 20, 200, 300f, 0f, barGo);
        UIWidget fg = world.Add<UIWidget>(1, 20, 200, 300f, 0f, barGo);
        UIScrollBar bar = barGo.AddComponent<UIScrollBar>();
        bar.backgroundWidget = bg;
        bar.foregroundWidget = fg;
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        view.verticalScrollBar = bar;
        view.showScrollBars = UIScrollView.ShowCondition.Always;
        UiWorld.Step(2);
        view.UpdateScrollbars(true);
        // The window shows 200 of 400, a share of 0.5, and so the foreground shrinks to 100 of
        // 200.
        Assert.Equal(0.5f, bar.barSize, 2);
        Assert.Equal(100, fg.height);
        bar.value = 1f;
        // Value 1 is the far end: 400 of content less the 200-high window.
        Assert.Equal(200f, panel.transform.localPosition.y, 1);
    }
}
