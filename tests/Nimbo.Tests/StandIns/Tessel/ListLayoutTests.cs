/*
 * Checks containers that position their children: wrapping lists, tables, animated grids and
 * scroll views that centre on a child. The scrolling tests use View to build a clipped panel with
 * a scroll view, add evenly spaced widgets below it, and attach the component under test once
 * those exist. A UiWorld.Step then lets the component initialise before the content is moved.
 * Springs need further frames, so those tests step again before reading final positions.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Recycled lists, variable-size tables, smoothly moving grids and centring on a child.</summary>
[Collection(TesselCollection.Name)]
public sealed class ListLayoutTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private UIScrollView View(UIScrollView.Movement movement, float w, float h)
    {
        UIPanel panel = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // The region is centre x, centre y, width, height, so the window is centred on the panel's
        // origin and reaches half of w and h to each side.
        panel.baseClipRegion = new Vector4(0f, 0f, w, h);
        panel.clipSoftness = Vector2.zero;
        UIScrollView view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = movement;
        return view;
    }

    [Fact]
    public void A_wrapped_list_moves_items_that_leave_the_window_to_the_other_end()
    {
        UIScrollView view = View(UIScrollView.Movement.Vertical, 200f, 200f);
        GameObject list = TesselTools.AddChild(view.gameObject);
        for (int i = 0; i < 4; i++)
            world.Add<UIWidget>(0, 200, 100, 0f, -i * 100f, list).gameObject.name = "Item" + i;
        UIWrapContent wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = 100;
        var reported = new List<(string, int, int)>();
        wrap.onInitializeItem = (go, wi, ri) => reported.Add((go.name, wi, ri));
        UiWorld.Step();
        // Laid out from the top: real indices count down the axis.
        Assert.Equal(("Item0", 0, 0), reported[0]);
        Assert.Equal(("Item3", 3, -3), reported[3]);
        reported.Clear();
        // Scrolling the content up by 250 takes the top item out past half the loop: it wraps to the bottom.
        view.MoveRelative(new Vector3(0f, 250f, 0f));
        // Four items of 100 make a loop of 400. Item0 now sits 250 above the window's centre, past
        // half the loop, so it moves down by 400 to -400, which is real index -4. Item1, at 150,
        // stays. The wrap happens inside MoveRelative, without another step.
        Assert.Contains(("Item0", 0, -4), reported);
        Assert.Equal(-400f, GameObject.Find("Item0")!.transform.localPosition.y);
        reported.Clear();
        view.MoveRelative(new Vector3(0f, -250f, 0f));
        Assert.Contains(("Item0", 0, 0), reported);
    }

    [Fact]
    public void A_wrapped_list_with_limits_stops_wrapping_and_lets_the_view_restrict()
    {
        UIScrollView view = View(UIScrollView.Movement.Horizontal, 200f, 100f);
        GameObject list = TesselTools.AddChild(view.gameObject);
        for (int i = 0; i < 4; i++)
            world.Add<UIWidget>(0, 100, 100, i * 100f, 0f, list);
        UIWrapContent wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = 100;
        // Real indices 0 to 3 are just enough for the four items. After the move by 300 the last
        // item is 600 from the centre and would wrap to x = -100, but that is index -1, so it
        // stays where it is.
        wrap.minIndex = 0;
        wrap.maxIndex = 3;
        UiWorld.Step();
        view.MoveRelative(new Vector3(300f, 0f, 0f));
        Assert.True(view.restrictWithinPanel);
        var xs = new List<float>();
        for (int i = 0; i < list.transform.childCount; i++)
            xs.Add(list.transform.GetChild(i).localPosition.x);
        Assert.Equal(new[] { 0f, 100f, 200f, 300f }, xs);
    }

    /// <summary>
    /// A column is as wide as its widest cell and a row as high as its tallest: the first column is
    /// 100 wide and the first row 50 high. Zero columns puts everything in one row, so the third
    /// child starts at 100 + 200 = 300. Going up, a position is the top of its row, 50 and then 50
    /// + 120 = 170.
    /// </summary>
    [Theory]
    // columns, direction, expected positions of the three children (small, wide, tall)
    [InlineData(2, UITable.Direction.Down, 0f, 0f, 100f, 0f, 0f, -50f)]
    [InlineData(0, UITable.Direction.Down, 0f, 0f, 100f, 0f, 300f, 0f)]
    [InlineData(2, UITable.Direction.Up, 0f, 50f, 100f, 50f, 0f, 170f)]
    public void A_table_sizes_columns_and_rows_by_their_largest_children(int columns, UITable.Direction dir, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        var sizes = new[] { (100, 50), (200, 30), (60, 120) };
        foreach ((int w, int h) in sizes)
        {
            GameObject cell = TesselTools.AddChild(go);
            UIWidget widget = world.Add<UIWidget>(0, w, h, 0f, 0f, cell);
            // The table moves the cell, not this widget inside it; with a top left pivot the
            // cell's position is the corner of its contents.
            widget.rawPivot = UIWidget.Pivot.TopLeft;
        }
        UITable table = go.AddComponent<UITable>();
        table.columns = columns;
        table.direction = dir;
        table.Reposition();
        Vector3 P(int i) => go.transform.GetChild(i).localPosition;
        Assert.Equal(new Vector3(x0, y0, 0f), P(0));
        Assert.Equal(new Vector3(x1, y1, 0f), P(1));
        Assert.Equal(new Vector3(x2, y2, 0f), P(2));
    }

    [Fact]
    public void A_grid_that_animates_springs_its_children_into_their_cells()
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        for (int i = 0; i < 3; i++)
            TesselTools.AddChild(go);
        UIGrid grid = go.AddComponent<UIGrid>();
        grid.cellWidth = 50f;
        grid.cellHeight = 50f;
        grid.animateSmoothly = true;
        UiWorld.Step();
        Transform last = go.transform.GetChild(2);
        // One step only starts the motion towards the third cell at 2 × 50 = 100. On arrival the
        // spring sets the exact position and is disabled, but stays on the object.
        Assert.NotNull(last.GetComponent<SpringPosition>());
        Assert.True(last.localPosition.x < 100f);
        UiWorld.Step(100);
        Assert.Equal(new Vector3(100f, 0f, 0f), last.localPosition);
        Assert.False(last.GetComponent<SpringPosition>()!.enabled);
    }

    [Fact]
    public void Centre_on_child_springs_the_nearest_child_to_the_middle()
    {
        UIScrollView view = View(UIScrollView.Movement.Horizontal, 100f, 100f);
        GameObject list = TesselTools.AddChild(view.gameObject);
        for (int i = 0; i < 5; i++)
            world.Add<UIWidget>(0, 100, 100, i * 100f, 0f, list).gameObject.name = "Page" + i;
        UICenterOnChild centre = list.AddComponent<UICenterOnChild>();
        GameObject? centred = null;
        centre.onCenter = go => centred = go;
        UiWorld.Step();
        // This puts the window's centre at 160 in the list, 40 from Page2 at 200 and 60 from Page1
        // at 100, so Page2 is the nearest.
        view.MoveRelative(new Vector3(-160f, 0f, 0f));
        centre.Recenter();
        Assert.Equal("Page2", centred!.name);
        UiWorld.Step(100);
        Assert.Equal(-200f, view.transform.localPosition.x, 1);
        // Passing true jumps at once, so no step is needed before the check. The clip offset moves
        // opposite to the transform, which keeps the window in place on screen.
        centre.CenterOn(GameObject.Find("Page4")!.transform, true);
        Assert.Equal(-400f, view.transform.localPosition.x, 1);
        Assert.Equal(400f, view.panel.clipOffset.x, 1);
    }

    [Fact]
    public void Releasing_a_drag_centres_a_whole_page()
    {
        UIScrollView view = View(UIScrollView.Movement.Horizontal, 100f, 100f);
        GameObject list = TesselTools.AddChild(view.gameObject);
        for (int i = 0; i < 5; i++)
        {
            UIWidget page = world.Add<UIWidget>(0, 100, 100, i * 100f, 0f, list);
            page.gameObject.AddComponent<BoxCollider>();
            // The collider takes the page's size, so the pointer at (10, 10) hits a page and its
            // UIDragScrollView can pass the drag on to the view.
            page.ResizeCollider();
            page.gameObject.AddComponent<UIDragScrollView>();
        }
        UICenterOnChild centre = list.AddComponent<UICenterOnChild>();
        UiWorld.Step();
        UiWorld.MouseMove(10f, 10f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        // Each move gets its own step so that it arrives as a separate drag event. Six moves of 25
        // drag the content 150 to the left, halfway between two pages, so the checks below accept
        // any whole page from the second on.
        for (int i = 1; i <= 6; i++)
        {
            UiWorld.MouseMove(10f - i * 25f, 10f);
            UiWorld.Step();
        }
        UiWorld.MouseButton(false);
        UiWorld.Step(100);
        float x = view.transform.localPosition.x;
        Assert.True(x <= -100f, "moved to " + x);
        Assert.Equal(0f, x % 100f, 1);
        Assert.NotNull(centre.centeredObject);
    }
}
