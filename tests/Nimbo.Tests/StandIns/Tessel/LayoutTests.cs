/*
 * Checks how widgets turn pivot, size and anchors into corners and positions, and how a grid
 * places its children. The tests build widgets under the world's panel or under each other, change
 * one input and compare the result with coordinates worked out by hand. Anchors are applied either
 * directly through UpdateAnchors or by UiWorld.Step, which runs the frame update. Widgets are
 * centred on their position unless a test sets another pivot.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Widget corners, pivots and the anchoring of sides to other rectangles.</summary>
[Collection(TesselCollection.Name)]
public sealed class LayoutTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row gives a pivot and the bottom left corner it implies for a 100 × 50 widget, measured
    /// from the pivot: with TopRight the corner lies a full width and height back, at (-100, -50).
    /// </summary>
    public static IEnumerable<object[]> Pivots => new[]
    {
        new object[] { UIWidget.Pivot.BottomLeft, 0f, 0f },
        new object[] { UIWidget.Pivot.Center, -50f, -25f },
        new object[] { UIWidget.Pivot.TopRight, -100f, -50f },
        new object[] { UIWidget.Pivot.Top, -50f, -50f },
        new object[] { UIWidget.Pivot.Left, 0f, -25f },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void Local_corners_follow_the_pivot(UIWidget.Pivot pivot, float x0, float y0)
    {
        UIWidget w = world.Add<UIWidget>(0, 100, 50);
        w.rawPivot = pivot;
        Vector3[] c = w.localCorners;
        Assert.Equal(new Vector3(x0, y0, 0f), c[0]);
        Assert.Equal(new Vector3(x0, y0 + 50f, 0f), c[1]);
        Assert.Equal(new Vector3(x0 + 100f, y0 + 50f, 0f), c[2]);
        Assert.Equal(new Vector3(x0 + 100f, y0, 0f), c[3]);
        Assert.Equal(new Vector4(x0, y0, x0 + 100f, y0 + 50f), w.drawingDimensions);
    }

    [Fact]
    public void Changing_the_pivot_keeps_the_rectangle_on_screen()
    {
        UIWidget w = world.Add<UIWidget>(0, 100, 50, 10f, 20f);
        Vector3[] before = w.worldCorners;
        w.pivot = UIWidget.Pivot.TopRight;
        Vector3[] after = w.worldCorners;
        for (int i = 0; i < 4; i++)
            Assert.True((before[i] - after[i]).magnitude < 1e-4f, "corner " + i + " moved");
        // The position moves to the new pivot point so that the corners can stay put: the top
        // right of a 100 × 50 widget centred on (10, 20) is (10 + 50, 20 + 25).
        Assert.True((new Vector3(60f, 45f, 0f) - w.cachedTransform.localPosition).magnitude < 1e-3f);
    }

    [Fact]
    public void SetRect_places_by_the_bottom_left_corner_and_keeps_centred_sizes_even()
    {
        UIWidget w = world.Add<UIWidget>(0);
        // The odd width 81 drops to 80 so that the centre falls on a whole unit. The centre itself
        // comes from the requested size, -40 + 81 / 2 = 0.5 across and -10 + 30 / 2 = 5 up.
        w.SetRect(-40f, -10f, 81f, 30f);
        Assert.Equal((80, 30), (w.width, w.height));
        Assert.Equal(new Vector3(1f, 5f, 0f), w.cachedTransform.localPosition); // the centre 0.5 rounds up
        Assert.Equal(2, w.minWidth);
        w.width = 1;
        Assert.Equal(2, w.width);
    }

    /// <summary>
    /// An edge is the target's left side plus the relative share of its width plus the absolute
    /// offset. The target spans -200 to 200, so 0.25 and 0 give -200 + 100 = -100, and 1 and -10
    /// give 200 - 10 = 190.
    /// </summary>
    [Theory]
    // relative left, absolute left, relative right, absolute right: expected left and right edge
    [InlineData(0f, 10, 1f, -10, -190f, 190f)]
    [InlineData(0.25f, 0, 0.75f, 0, -100f, 100f)]
    [InlineData(0.5f, -20, 0.5f, 20, -20f, 20f)]
    public void Anchored_sides_follow_the_target_rectangle(float relL, int absL, float relR, int absR, float left, float right)
    {
        UIWidget target = world.Add<UIWidget>(0, 400, 200);
        UIWidget w = world.Add<UIWidget>(1, 10, 10, 0f, 0f, target.gameObject);
        w.leftAnchor.Set(target.transform, relL, absL);
        w.rightAnchor.Set(target.transform, relR, absR);
        w.bottomAnchor!.Set(target.transform, 0f, 5);
        w.topAnchor.Set(target.transform, 1f, -5);
        w.UpdateAnchors();
        Vector3[] c = w.localCorners;
        Vector3 p = w.cachedTransform.localPosition;
        Assert.Equal(left, p.x + c[0].x, 3);
        Assert.Equal(right, p.x + c[2].x, 3);
        Assert.Equal(-95f, p.y + c[0].y, 3);
        Assert.Equal(95f, p.y + c[2].y, 3);
    }

    [Fact]
    public void A_chain_of_anchors_settles_within_one_frame_after_the_target_resizes()
    {
        UIWidget outer = world.Add<UIWidget>(0, 400, 200);
        UIWidget middle = world.Add<UIWidget>(1, 10, 10, 0f, 0f, outer.gameObject);
        UIWidget inner = world.Add<UIWidget>(2, 10, 10, 0f, 0f, middle.gameObject);
        foreach (var (w, t) in new[] { (middle, outer.transform), (inner, middle.transform) })
        {
            w.leftAnchor.Set(t, 0f, 10);
            w.rightAnchor.Set(t, 1f, -10);
            w.bottomAnchor!.Set(t, 0f, 10);
            w.topAnchor.Set(t, 1f, -10);
            w.ResetAnchors();
        }
        // Each level is inset by 10 on every side and so is 20 smaller: 400 to 380 to 360. After
        // the resize, a single step must update middle before inner, or inner would still be sized
        // from the old middle.
        UiWorld.Step();
        Assert.Equal((360, 160), (inner.width, inner.height));
        outer.SetDimensions(600, 300);
        UiWorld.Step();
        Assert.Equal((580, 280), (middle.width, middle.height));
        Assert.Equal((560, 260), (inner.width, inner.height));
    }

    [Fact]
    public void A_side_anchored_to_a_plain_transform_keeps_the_size_and_follows_its_position()
    {
        var marker = new GameObject("Marker");
        marker.transform.SetParent(world.Panel.transform, false);
        marker.transform.localPosition = new Vector3(100f, 50f, 0f);
        UIWidget w = world.Add<UIWidget>(0, 40, 20);
        w.rawPivot = UIWidget.Pivot.BottomLeft;
        // A plain transform has no rectangle, so the side sits at its position plus the offset:
        // 100 + 5 and 50 - 5. The opposite sides have no anchor, which is why the size is kept.
        w.leftAnchor.Set(marker.transform, 0f, 5);
        w.bottomAnchor!.Set(marker.transform, 0f, -5);
        w.UpdateAnchors();
        Assert.Equal(new Vector3(105f, 45f, 0f), w.cachedTransform.localPosition);
        Assert.Equal((40, 20), (w.width, w.height));
    }

    [Fact]
    public void Setting_the_rectangle_of_an_anchored_widget_moves_its_anchors_with_it()
    {
        UIWidget target = world.Add<UIWidget>(0, 400, 200);
        UIWidget w = world.Add<UIWidget>(1, 10, 10, 0f, 0f, target.gameObject);
        w.leftAnchor.Set(target.transform, 0f, 0);
        w.rightAnchor.Set(target.transform, 1f, 0);
        w.ResetAnchors();
        w.SetRect(-150f, 0f, 300f, 10f);
        // The new edges are -150 and 150 against target sides at -200 and 200, hence offsets of 50
        // and -50. With the old offsets, the next step would stretch the widget back to 400.
        Assert.Equal((50, -50), (w.leftAnchor.absolute, w.rightAnchor.absolute));
        UiWorld.Step();
        Assert.Equal(300, w.width);
    }

    [Fact]
    public void Grid_lays_children_in_rows_and_centres_by_pivot()
    {
        var gridGo = TesselTools.AddChild(world.Panel.gameObject);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.cellWidth = 10;
        grid.cellHeight = 20;
        grid.maxPerLine = 2;
        var kids = new List<Transform>();
        for (int i = 0; i < 3; i++)
            kids.Add(TesselTools.AddChild(gridGo).transform);
        grid.Reposition();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, -20, 0) }, kids.ConvertAll(k => k.localPosition));
        // Centring shifts the cells by half the span between the first and last cell: one column
        // step of 10 gives -5, and one row step of 20 gives +10.
        grid.pivot = UIWidget.Pivot.Center;
        grid.Reposition();
        Assert.Equal(new Vector3(-5, 10, 0), kids[0].localPosition);
    }
}
