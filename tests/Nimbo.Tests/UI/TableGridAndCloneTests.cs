/*
 * Lays out small widgets with tables, grids, cloners and a page builder, then compares local
 * positions, names and callback counts with values worked out by hand. The tests build their
 * objects under the world's panel or root and call Reposition, Execute, Clone or CreatePage
 * directly, so most results are read without stepping a frame. Cells supplies the widgets for the
 * table tests. Positions are local and y falls downwards, so a second row has a negative y.
 */
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>Tables of explicit nodes and with ignored children, nested table layout, grids from the right, clones and pages.</summary>
[Collection(TesselCollection.Name)]
public sealed class TableGridAndCloneTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Cells of the sizes under parent, each a top-left widget on its own child object.</summary>
    private List<Transform> Cells(GameObject parent, params (int w, int h)[] sizes)
    {
        var list = new List<Transform>();
        int n = 0;
        foreach ((int w, int h) in sizes)
        {
            GameObject cell = TesselTools.AddChild(parent);
            cell.name = "Cell" + n++;
            UIWidget widget = world.Add<UIWidget>(0, w, h, 0f, 0f, cell);
            // With a top-left pivot a cell's position is its top-left corner, so expected
            // positions are plain sums of the widths and heights before it.
            widget.rawPivot = UIWidget.Pivot.TopLeft;
            list.Add(cell.transform);
        }
        return list;
    }

    /// <summary>
    /// With two columns the first is max(100, 60) = 100 wide and the first row max(50, 30) = 50
    /// high, so the third node lands at (0, -50). Zero columns means one endless row: 0, 100, then
    /// 100 + 200 = 300.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 0f, 100f, 0f, 0f, -50f)]
    [InlineData(0, 0f, 0f, 100f, 0f, 300f, 0f)]
    public void A_table_of_nodes_lays_out_the_list_in_cells(int columns, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        GameObject holder = TesselTools.AddChild(world.Panel.gameObject);
        // The nodes live under another parent than the table, which shows that the table follows
        // its list and not its own children.
        List<Transform> nodes = Cells(holder, (100, 50), (200, 30), (60, 120));
        GameObject tableGo = TesselTools.AddChild(world.Panel.gameObject);
        UITableByList table = tableGo.AddComponent<UITableByList>();
        table.columns = columns;
        int done = 0;
        table.onReposition = () => done++;
        table.NodeList = nodes.ToArray();
        table.Reposition();
        Assert.Equal(new Vector3(x0, y0, 0f), nodes[0].localPosition);
        Assert.Equal(new Vector3(x1, y1, 0f), nodes[1].localPosition);
        Assert.Equal(new Vector3(x2, y2, 0f), nodes[2].localPosition);
        Assert.Equal(1, done);
        table.NodeList = new Transform[0];
        table.Reposition();
        // An empty list still counts as a reposition and runs the callback.
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_missing_node_is_dropped_with_an_error_when_the_table_wakes()
    {
        using var logs = new LogCapture();
        GameObject tableGo = TesselTools.AddChild(world.Panel.gameObject);
        // Keeps the table from waking until its list holds a dead node; activating it later runs
        // the check.
        tableGo.SetActive(false);
        UITableByList table = tableGo.AddComponent<UITableByList>();
        var gone = new GameObject("gone");
        table.NodeList = new[] { world.Panel.transform, gone.transform };
        // The array still holds a reference to the destroyed object, which is the missing node the
        // table must drop.
        Object.DestroyImmediate(gone);
        // The error text includes the object's name, so the rename has to come before the
        // activation.
        tableGo.name = "T";
        tableGo.SetActive(true);
        Assert.Single(table.NodeList);
        Assert.Contains((LogType.Error, "null(?): 1, T"), logs.Lines);
    }

    [Fact]
    public void An_ignored_first_child_keeps_its_place_and_the_next_takes_the_first_cell()
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        List<Transform> cells = Cells(go, (100, 50), (200, 30), (60, 120));
        // An odd place that no layout would produce, so any move of the ignored cell would show.
        cells[0].localPosition = new Vector3(7f, 9f, 0f);
        UITableEx table = go.AddComponent<UITableEx>();
        table.columns = 2;
        table.ignoreList = new[] { "Cell0" };
        table.Reposition();
        Assert.Equal(new Vector3(7f, 9f, 0f), cells[0].localPosition);
        Assert.Equal(Vector3.zero, cells[1].localPosition);
        // The ignored cell takes up no column: the 200-wide Cell1 comes first and Cell2 starts
        // right after it.
        Assert.Equal(new Vector3(200f, 0f, 0f), cells[2].localPosition);
    }

    // A centred table moves its laid-out children back by half its size: a child with a spring, running or not, by
    // the spring's target, any other by its place.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_centred_table_shifts_each_child_or_its_spring_by_the_pivot(bool byList)
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        List<Transform> cells = Cells(go, (100, 50), (200, 30));
        SpringPosition spring = cells[0].gameObject.AddComponent<SpringPosition>();
        spring.enabled = false;
        // Differs from the place the layout gives the cell, so the result shows that the shift is
        // added to the target's own value.
        spring.target = new Vector3(10f, 10f, 0f);
        UITableBase table;
        if (byList)
        {
            var list = TesselTools.AddChild(world.Panel.gameObject).AddComponent<UITableByList>();
            // Both variants use the same cells; here the table sits on a separate object and
            // reaches them through its list.
            list.NodeList = cells.ToArray();
            table = list;
        }
        else
        {
            table = go.AddComponent<UITableEx>();
        }
        table.columns = 2;
        table.pivot = UIWidget.Pivot.Center;

        table.Reposition();

        // The table measures 300 by 50, so the shift is (-150, 25). The target goes from (10, 10)
        // to (-140, 35) while its cell stays at the laid-out zero; the other cell goes from (100,
        // 0) to (-50, 25).
        Assert.Equal(new Vector3(-140f, 35f, 0f), spring.target);
        Assert.Equal(Vector3.zero, cells[0].localPosition);
        Assert.Equal(new Vector3(-50f, 25f, 0f), cells[1].localPosition);
    }

    [Fact]
    public void Nested_tables_lay_out_the_inner_one_first_and_skip_inactive_ones()
    {
        GameObject outerGo = TesselTools.AddChild(world.Panel.gameObject);
        UITable outer = outerGo.AddComponent<UITable>();
        GameObject innerGo = TesselTools.AddChild(outerGo);
        Cells(innerGo, (100, 40), (100, 40));
        UITable inner = innerGo.AddComponent<UITable>();
        inner.columns = 1;
        Cells(outerGo, (50, 10));
        GameObject idleGo = TesselTools.AddChild(world.Panel.gameObject);
        UITable idle = idleGo.AddComponent<UITable>();
        var order = new List<string>();
        outer.onReposition = () => order.Add("outer");
        inner.onReposition = () => order.Add("inner");
        idle.onReposition = () => order.Add("idle");
        UiWorld.Step();
        // The tables may lay themselves out during their first frame, so those calls are dropped
        // and only the order made by Execute is checked.
        order.Clear();
        UITableLayout layout = world.Panel.gameObject.AddComponent<UITableLayout>();
        idleGo.SetActive(false);
        layout.Execute();
        // The inner table must come first because the outer one measures its children, and their
        // size is settled only once the inner layout is done. The inactive table never runs.
        Assert.Equal(new[] { "inner", "outer" }, order);
    }

    /// <summary>
    /// With four per line, item i sits at (4 - i) * 100, so the first is furthest right. With no
    /// limit the items run from 0 to 300 in order, and the Top pivot then adds 150, half of that
    /// span.
    /// </summary>
    [Theory]
    [InlineData(4, UIWidget.Pivot.TopLeft, new[] { 400f, 300f, 200f, 100f })]
    [InlineData(0, UIWidget.Pivot.TopLeft, new[] { 0f, 100f, 200f, 300f })]
    [InlineData(0, UIWidget.Pivot.Top, new[] { 150f, 250f, 350f, 450f })]
    public void A_grid_can_fill_its_lines_from_the_right(int maxPerLine, UIWidget.Pivot pivot, float[] xs)
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        for (int i = 0; i < 4; i++)
            TesselTools.AddChild(go).name = "c" + i;
        UIGrid grid = go.AddComponent<UIGrid>();
        grid.cellWidth = 100f;
        grid.maxPerLine = maxPerLine;
        grid.pivot = pivot;
        grid.ArrangeFromRight = true;
        grid.Reposition();
        Assert.Equal(xs, go.transform.Cast<Transform>().Select(t => t.localPosition.x));
    }

    [Fact]
    public void Cloning_fills_the_grid_row_by_row_and_a_second_clone_replaces_the_copies()
    {
        GameObject parent = TesselTools.AddChild(world.Panel.gameObject);
        GameObject go = TesselTools.AddChild(parent);
        world.Add<UIWidget>(0, 40, 30, 0f, 0f, go);
        UIObjectClone clone = go.AddComponent<UIObjectClone>();
        clone.mNumLines = 2;
        clone.mNumColumns = 3;
        clone.mLineSpacing = 5;
        clone.Clone();
        // Six names for two lines of three: the source object is renamed and counts as one of the
        // cells.
        Assert.Equal(new[] { "Grid1", "Grid2", "Grid3", "Grid4", "Grid5", "Grid6" }, parent.transform.Cast<Transform>().Select(t => t.name));
        // Grid6 is in the third column of the second line. x is 2 * (40 + 5) = 90 and y is -30, so
        // in this cloner mLineSpacing widens the step between columns.
        Assert.Equal(new Vector3(90f, -30f, 0f), parent.transform.Find("Grid6")!.localPosition);
        clone.Clone();
        // Still six, not eleven: the earlier copies are removed before new ones are made.
        Assert.Equal(6, parent.transform.childCount);
        clone.mNumColumns = 0;
        clone.Clone();
        // With no columns the copies go but the source object stays.
        Assert.Equal(1, parent.transform.childCount);
    }

    /// <summary>
    /// A total of 0 means no limit, so the full three by three grid of 9 is made; otherwise cloning
    /// stops at the total, source included.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(0, 9)]
    public void The_second_cloner_stops_at_its_total(int all, int cells)
    {
        GameObject parent = TesselTools.AddChild(world.Panel.gameObject);
        GameObject go = TesselTools.AddChild(parent);
        UIObjectClone2 clone = go.AddComponent<UIObjectClone2>();
        clone.mFormatName = "Item{0}";
        clone.mAllNum = all;
        clone.mNumLines = clone.mNumColumns = 3;
        clone.mColumnSpacing = 10;
        clone.mLineSpacing = 20;
        clone.Clone();
        Assert.Equal(cells, parent.transform.childCount);
        Assert.Equal("Item1", go.name);
        // The first child is the source and keeps its cloner. The copies must have none, or each
        // could start cloning in turn.
        Assert.All(parent.transform.Cast<Transform>().Skip(1), t => Assert.Null(t.GetComponent<UIObjectClone2>()));
        // Item4 opens the second row. The object has no widget and so no size, which leaves only
        // the line spacing of 20. With a single cell there is no Item4 to look up.
        if (cells >= 4)
            Assert.Equal(new Vector3(0f, -20f, 0f), parent.transform.Find("Item4")!.localPosition);
    }

    [Fact]
    public void Pages_spread_their_items_over_the_designed_rectangle()
    {
        UIPanel panel = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 400f, 300f);
        UIScrollView view = panel.gameObject.AddComponent<UIScrollView>();
        GameObject listGo = TesselTools.AddChild(panel.gameObject);
        UIWrapContent wrap = listGo.AddComponent<UIWrapContent>();
        UIWidget pageT = world.Add<UIWidget>(0, 300, 200, 0f, 0f, panel.gameObject);
        pageT.rawPivot = UIWidget.Pivot.BottomLeft;
        UIWidget itemT = world.Add<UIWidget>(0, 100, 50, 0f, 0f, panel.gameObject);
        ScrollViewItemPage pages = panel.gameObject.AddComponent<ScrollViewItemPage>();
        pages.PageParent = wrap;
        pages.PageTemplate = pageT;
        pages.ItemTemplate = itemT;
        pages.ColumnSize = 3;
        pages.RowSize = 2;
        pages.GetPageSize(out int w, out int h);
        // A page is as large as the view's clip, not its template, and the call also sets the wrap
        // step to the page width so that pages follow each other without gaps.
        Assert.Equal((400, 300, 400), (w, h, wrap.itemSize));
        UIWidget page = pages.CreatePage(out UIWidget[] items);
        Assert.Equal(6, items.Length);
        Assert.Same(listGo.transform, page.transform.parent);
        // Corner 0 is the bottom left in the widget's own space; adding the position gives the
        // left edge in the page, whatever the item's pivot.
        float[] lefts = items.Take(3).Select(i => i.localCorners[0].x + i.transform.localPosition.x).ToArray();
        // The three columns divide the template's width of 300, not the 400 of the clip.
        Assert.Equal(new[] { 0f, 100f, 200f }, lefts);
        // The templates serve only as patterns and are hidden once a page has been made from them.
        Assert.False(pageT.gameObject.activeSelf);
        Assert.False(itemT.gameObject.activeSelf);

        // Without a scroll view Init throws, and the message ends with the object's name so that
        // the wrongly set up object can be found.
        var bare = new GameObject("bare").AddComponent<ScrollViewItemPage>();
        var ex = Assert.Throws<System.InvalidOperationException>(() => bare.Init());
        Assert.Equal("找不到UIScrollView组件！bare", ex.Message);
    }
}
