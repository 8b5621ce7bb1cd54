/*
 * Checks how anchors, pivot, size delta and offsets determine a rectangle's size and place. The
 * constructor puts an item under a 200 by 100 panel, and the expected numbers follow from that
 * size.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class RectTransformTests : EngineTest
{
    private readonly RectTransform panel, item;

    public RectTransformTests()
    {
        panel = (RectTransform)new GameObject("panel", typeof(RectTransform)).transform;
        panel.sizeDelta = new Vector2(200, 100);
        item = (RectTransform)new GameObject("item", typeof(RectTransform)).transform;
        item.SetParent(panel, false);
    }

    /// <summary>
    /// The pivot is the origin of rect: with pivot (0, 1) and size 40 by 20, x starts at -0 * 40 =
    /// 0 and y at -1 * 20 = -20.
    /// </summary>
    [Fact]
    public void A_rectangle_with_equal_anchors_has_its_size_delta_as_size()
    {
        item.sizeDelta = new Vector2(40, 20);
        item.pivot = new Vector2(0, 1);

        Assert.Equal(new Rect(0, -20, 40, 20), item.rect);
    }

    /// <summary>
    /// Anchors from 0 to 1 span the whole panel, so the size is 200 - 20 = 180 by 100 - 10 = 90.
    /// </summary>
    [Fact]
    public void Stretched_anchors_add_the_parents_span()
    {
        item.anchorMin = Vector2.zero;
        item.anchorMax = Vector2.one;
        item.sizeDelta = new Vector2(-20, -10);

        Assert.Equal(new Vector2(180, 90), item.rect.size);
    }

    /// <summary>
    /// The local position counts from the panel's centre. Anchor (0, 0) lies at (-100, -50), and
    /// adding (10, 5) gives (-90, -45).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 5f, 10f, 5f)]
    [InlineData(0f, 0f, 10f, 5f, -90f, -45f)]
    [InlineData(1f, 1f, 0f, 0f, 100f, 50f)]
    public void Anchored_position_is_measured_from_the_anchor_point(float anchorX, float anchorY, float ax, float ay, float lx, float ly)
    {
        item.anchorMin = item.anchorMax = new Vector2(anchorX, anchorY);
        item.anchoredPosition = new Vector2(ax, ay);

        MathAssert.Near(new Vector3(lx, ly, 0), item.localPosition);
        MathAssert.Near(new Vector2(ax, ay), item.anchoredPosition);
    }

    [Fact]
    public void Corners_follow_the_placement()
    {
        panel.position = new Vector3(1000, 0, 0);
        item.sizeDelta = new Vector2(10, 10);
        var corners = new Vector3[4];

        item.GetWorldCorners(corners);

        // Index 0 is the lower left corner and index 2 the upper right, each 5 from the centre at
        // x = 1000.
        MathAssert.Near(new Vector3(995, -5, 0), corners[0]);
        MathAssert.Near(new Vector3(1005, 5, 0), corners[2]);
    }

    [Fact]
    public void Offsets_move_the_corners_independently()
    {
        item.anchorMin = Vector2.zero;
        item.anchorMax = Vector2.one;
        item.sizeDelta = Vector2.zero;

        item.offsetMin = new Vector2(10, 20);
        item.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), item.offsetMin);
        Assert.Equal(new Vector2(-30, -40), item.offsetMax);
        // Both offsets shrink the stretched item: 200 - 10 - 30 = 160 and 100 - 20 - 40 = 40.
        Assert.Equal(new Vector2(160, 40), item.rect.size);
    }
}
