/*
 * Pins down the edge rules and derived values of Rect, Bounds, Ray and Plane. The two box types
 * treat borders differently: a Rect leaves out its maximum edges and rects that merely touch do
 * not overlap, while a Bounds contains its faces and touching boxes intersect. The static case
 * properties feed the theories through MemberData. Each test builds its own shapes, but several
 * change one shape step by step, so their later expected values depend on the earlier assignments.
 */
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Tests;

public class ShapeTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.999f, 4.999f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-0.001f, 1f, false)]
    public void RectContainsItsMinimumEdgesButNotItsMaximumEdges(float x, float y, bool inside)
    {
        Rect r = new(0, 0, 10, 5);
        Assert.Equal(inside, r.Contains(new Vector2(x, y)));
        // The Vector3 overload must ignore z, so 99 makes no difference.
        Assert.Equal(inside, r.Contains(new Vector3(x, y, 99)));
    }

    [Fact]
    public void InvertedRectContainsOnlyWhenAllowed()
    {
        // The negative size makes the rect run from (10, 5) back to (0, 0). The point (5, 2) lies
        // in that area but is accepted only when inverted rects are allowed.
        Rect inverted = new(10, 5, -10, -5);
        Vector3 p = new(5, 2, 0);
        Assert.False(inverted.Contains(p));
        Assert.True(inverted.Contains(p, true));
        // The edges are not sorted: xMin stays the starting x of 10, and xMax is 10 - 10 = 0,
        // below it.
        Assert.Equal(10f, inverted.xMin);
        Assert.Equal(0f, inverted.xMax);
    }

    /// <summary>
    /// The last pair overlaps in y but not in x, where the second rect ends at -5 + 4.9 = -0.1.
    /// Overlap on one axis must not be enough.
    /// </summary>
    public static IEnumerable<object[]> OverlapCases => new[]
    {
        new object[] { new Rect(0, 0, 10, 10), new Rect(5, 5, 10, 10), true },
        new object[] { new Rect(0, 0, 10, 10), new Rect(10, 0, 5, 5), false },
        new object[] { new Rect(0, 0, 10, 10), new Rect(2, 2, 1, 1), true },
        new object[] { new Rect(0, 0, 10, 10), new Rect(0, 10, 10, 10), false },
        new object[] { new Rect(0, 0, 10, 10), new Rect(-5, -5, 4.9f, 20), false },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void RectsSharingOnlyAnEdgeDoNotOverlap(Rect a, Rect b, bool overlap)
    {
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void InvertedRectsOverlapOnlyWhenAllowed()
    {
        // The inverted rect covers 7 to 12 on both axes, so it shares 7 to 10 with the first one.
        Rect a = new(0, 0, 10, 10), inverted = new(12, 12, -5, -5);
        Assert.False(a.Overlaps(inverted));
        Assert.True(a.Overlaps(inverted, true));
    }

    [Fact]
    public void RectEdgeSettersKeepTheOppositeEdge()
    {
        Rect r = Rect.MinMaxRect(1, 2, 11, 7);
        Assert.Equal(new Rect(1, 2, 10, 5), r);
        // Moving xMin keeps xMax at 11, so the width becomes 11 - 3 = 8. In the same way yMax = 10
        // keeps yMin at 2 and makes the height 8.
        r.xMin = 3;
        Assert.Equal(11f, r.xMax);
        Assert.Equal(8f, r.width);
        r.yMax = 10;
        Assert.Equal(2f, r.yMin);
        // Setting the centre moves the rect without resizing it: 8 by 8 around the origin starts
        // at (-4, -4). Setting max then keeps that corner and shrinks the size to 4 by 4.
        r.center = Vector2.zero;
        Assert.Equal(new Vector2(8, 8), r.size);
        Assert.Equal(new Vector2(-4, -4), r.min);
        r.max = new Vector2(0, 0);
        Assert.Equal(new Vector2(-4, -4), r.position);
        Assert.Equal("(x:-4.00, y:-4.00, width:4.00, height:4.00)", r.ToString());
    }

    [Fact]
    public void RectNormalisedPoints()
    {
        Rect r = new(10, 20, 100, 50);
        Assert.Equal(new Vector2(60, 45), Rect.NormalizedToPoint(r, new Vector2(0.5f, 0.5f)));
        // The result is clamped to 0..1 on each axis: x would be (500 - 10) / 100 = 4.9 and y (0 -
        // 20) / 50 = -0.4.
        Assert.Equal(new Vector2(1, 0), Rect.PointToNormalized(r, new Vector2(500, 0)));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, -1f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.001f, 0f, 0f, false)]
    [InlineData(0f, -1.5f, 0f, false)]
    public void BoundsContainTheirFaces(float x, float y, float z, bool inside)
    {
        // The second argument is the full size, not the half size, so the box runs from -1 to 1 on
        // each axis.
        Bounds b = new(Vector3.zero, new Vector3(2, 2, 2));
        Assert.Equal(inside, b.Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Tested against a box from -1 to 1. A centre at x = 2 with size 2 starts at exactly 1 and
    /// touches; at 2.01 it starts at 1.01 and misses. The last box touches in x and y but starts at
    /// z = 4.5.
    /// </summary>
    public static IEnumerable<object[]> IntersectCases => new[]
    {
        new object[] { new Bounds(new Vector3(2, 0, 0), Vector3.one * 2), true },
        new object[] { new Bounds(new Vector3(2.01f, 0, 0), Vector3.one * 2), false },
        new object[] { new Bounds(Vector3.zero, Vector3.one * 0.1f), true },
        new object[] { new Bounds(new Vector3(1.5f, 1.5f, 5f), Vector3.one), false },
    };

    [Theory]
    [MemberData(nameof(IntersectCases))]
    public void BoundsTouchingFacesIntersect(Bounds other, bool expected)
    {
        Bounds b = new(Vector3.zero, Vector3.one * 2);
        Assert.Equal(expected, b.Intersects(other));
        Assert.Equal(expected, other.Intersects(b));
    }

    [Fact]
    public void BoundsCornerSettersKeepTheOtherCorner()
    {
        Bounds b = new(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        // The box spans 0 to 2 on each axis. Lowering the minimum x to -2 keeps the maximum at 2,
        // so both the centre and the size have to change.
        b.min = new Vector3(-2, 0, 0);
        Assert.Equal(new Vector3(2, 2, 2), b.max);
        Assert.Equal(new Vector3(4, 2, 2), b.size);
        b.max = new Vector3(4, 2, 2);
        Assert.Equal(new Vector3(-2, 0, 0), b.min);
    }

    [Fact]
    public void EncapsulateAndExpandGrowTheBox()
    {
        // A box of zero size still counts as the point at its centre, so the origin stays enclosed
        // as the box grows. The second Encapsulate adds a box spanning (-4, -1, -1) to (-2, 1, 1).
        Bounds b = new(Vector3.zero, Vector3.zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        b.Encapsulate(new Bounds(new Vector3(-3, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-4, -1, -1), b.min);
        Assert.Equal(new Vector3(2, 1, 1), b.max);
        // The amount is added to the total size, so each face moves by half of it: 2 moves the
        // minimum x from -4 to -5.
        b.Expand(2f);
        Assert.Equal(new Vector3(-5, -2, -2), b.min);
        b.Expand(new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(3, 3, 2), b.max);
    }

    /// <summary>
    /// Tested against a box from -1 to 1. An origin inside gives distance 0, and a ray sliding
    /// along the face at y = 1 still hits. The diagonal ray goes from (-5, -5) to (-1, -1), which
    /// is 4 * sqrt(2) = 5.656854 because its direction is scaled to unit length.
    /// </summary>
    public static IEnumerable<object[]> RayCases => new[]
    {
        new object[] { new Ray(new Vector3(0, 0, -10), Vector3.forward), true, 9f },
        new object[] { new Ray(new Vector3(0, 0, -10), Vector3.back), false, 0f },
        new object[] { new Ray(Vector3.zero, Vector3.right), true, 0f },
        new object[] { new Ray(new Vector3(0, 2, -10), Vector3.forward), false, 0f },
        new object[] { new Ray(new Vector3(0, 1, -10), Vector3.forward), true, 9f },
        new object[] { new Ray(new Vector3(-5, -5, 0), new Vector3(1, 1, 0)), true, 5.656854f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void IntersectRayGivesTheEntryDistance(Ray ray, bool hit, float distance)
    {
        Bounds b = new(Vector3.zero, Vector3.one * 2);
        Assert.Equal(hit, b.IntersectRay(ray, out float d));
        // Checked for misses too, where the distance must come out as 0.
        MathAssert.Near(distance, d, 1e-4f);
        Assert.Equal(hit, b.IntersectRay(ray));
    }

    [Fact]
    public void ClosestPointAndSqrDistance()
    {
        Bounds b = new(Vector3.zero, Vector3.one * 2);
        Assert.Equal(new Vector3(1, 0.5f, -1), b.ClosestPoint(new Vector3(3, 0.5f, -4)));
        // The offset from the closest point is (2, 0, -3), so the squared distance is 4 + 9 = 13.
        // A point inside the box gives 0.
        Assert.Equal(13f, b.SqrDistance(new Vector3(3, 0.5f, -4)));
        Assert.Equal(0f, b.SqrDistance(new Vector3(0.2f, 0, 0)));
        Assert.True(new Bounds(Vector3.one, Vector3.one) == new Bounds(Vector3.one * 1.000001f, Vector3.one));
    }

    [Fact]
    public void RayKeepsItsDirectionUnitLength()
    {
        Ray ray = new(new Vector3(1, 2, 3), new Vector3(0, 0, 5));
        Assert.Equal(Vector3.forward, ray.direction);
        // The direction was given with length 5; had it not been normalised, GetPoint(2) would
        // land at z = 13 instead of 5.
        Assert.Equal(new Vector3(1, 2, 5), ray.GetPoint(2));
        ray.direction = new Vector3(-3, 0, 0);
        Assert.Equal(Vector3.left, ray.direction);
    }

    [Fact]
    public void PlaneRaycast()
    {
        Plane ground = new(Vector3.up, new Vector3(0, 1, 0));
        Assert.True(ground.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.down), out float enter));
        MathAssert.Near(4f, enter);
        // A ray parallel to the plane gives no hit and a distance of 0, so the distance alone
        // cannot tell a miss from a start on the plane.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.forward), out enter));
        Assert.Equal(0f, enter);
        // The plane is behind: no hit, and the distance is negative.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.up), out enter));
        MathAssert.Near(-4f, enter);
    }

    [Fact]
    public void PlaneSidesAndDistances()
    {
        // The normal comes first and is normalised from length 2. The distance is minus the dot
        // product of normal and point, so a plane at y = 1 has distance -1, and a point at y = 3
        // is 3 - 1 = 2 away.
        Plane p = new(new Vector3(0, 2, 0), new Vector3(0, 1, 0));
        Assert.Equal(Vector3.up, p.normal);
        Assert.Equal(-1f, p.distance);
        Assert.Equal(2f, p.GetDistanceToPoint(new Vector3(5, 3, 5)));
        Assert.True(p.GetSide(new Vector3(0, 1.5f, 0)));
        // A point lying on the plane does not count as being on its positive side.
        Assert.False(p.GetSide(new Vector3(0, 1f, 0)));
        Assert.True(p.SameSide(new Vector3(0, 2, 0), new Vector3(9, 9, 9)));
        Assert.False(p.SameSide(new Vector3(0, 2, 0), new Vector3(0, -2, 0)));
        Assert.Equal(new Vector3(5, 1, -3), p.ClosestPointOnPlane(new Vector3(5, 7, -3)));
        Assert.Equal(Vector3.down, p.flipped.normal);
    }

    [Fact]
    public void PlaneFromThreePointsFacesTheClockwiseSide()
    {
        Plane p = default;
        // The normal follows the cross product of the edges from the first point, (0, 0, 1) x (1,
        // 0, 0) = (0, 1, 0). Swapping the last two points would turn it down.
        p.Set3Points(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0));
        Assert.Equal(Vector3.up, p.normal);
        Assert.Equal(0f, p.distance);
    }
}
