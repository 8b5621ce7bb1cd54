/*
 * Checks how a PathLine, a lane of straight lines and arcs laid end to end, tells which segment
 * holds a point and what the lane's yaw is there. FindSegment needs no starting index;
 * TraceSegment and TraceSegmentAndLine start at a given segment and walk to its neighbours, and
 * the second also gives the matching point on the lane's middle line. Tests build a path with
 * AddLine and AddArc, then query world points placed by hand. PathLine.PositionError, the
 * half-width used for a range of 0, is static, so the constructor and Dispose both set it to 2.
 */
using System;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public class PathLineTests : ClockedWorld
{
    /// <summary>
    /// Matches the margin PathLine takes off a given range and, negated, the angle it stores for an
    /// arc of zero. Both are asserted exactly, so a change there must be repeated here.
    /// </summary>
    private const float E = 1e-5f;

    public PathLineTests() => PathLine.PositionError = 2f;

    public override void Dispose()
    {
        PathLine.PositionError = 2f;
        base.Dispose();
    }

    /// <summary>
    /// The start is away from the origin, so world and local coordinates differ in the queries.
    /// </summary>
    private static PathLine Path(float yaw = 0f) => PathLine.Create(null, "lane", new Vector3(10f, 0f, 5f), yaw);

    /// <summary>
    /// Both ends belong to the line: z 0 and z 10 are inside, while a step of E before the start or
    /// 0.001 past the end is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, -E, false)]
    [InlineData(1.9f, 5f, true)]
    [InlineData(-2.01f, 5f, false)]
    [InlineData(0f, 10.001f, false)]
    public void A_line_holds_points_from_its_start_to_its_length_within_its_half_width(float x, float z, bool inside)
    {
        PathLine p = Path();
        p.AddLine(0f, 10f, 0f, 2f);
        // The point is 3 above the lane in these rows, so height plays no part. A miss also gives
        // index 0 and yaw 0, so the return value alone tells it from a hit in the first segment.
        bool found = p.FindSegment(new Vector3(10f + x, 3f, 5f + z), out int k, out float yaw);
        Assert.Equal(inside, found);
        Assert.Equal(0, k);
        Assert.Equal(0f, yaw);
    }

    [Fact]
    public void Segments_chain_frames_named_by_their_index_and_a_point_past_a_line_lies_in_the_next()
    {
        PathLine p = Path(90f);
        p.AddLine(0f, 10f, 0f, 0f);
        p.AddLine(0f, 5f, 1f, 0f);
        Assert.Equal("0", p.Segments![0].Root.name);
        Assert.Same(p.Segments[0].Root, p.Segments[1].Root.parent);
        Assert.Same(p.transform, p.Segments[0].Root.parent);

        // The path points along +x; 12 units along it is 2 into the second line.
        Assert.True(p.FindSegment(new Vector3(22f, 0f, 5f), out int k, out float yaw));
        Assert.Equal(1, k);
        Assert.Equal(90f, yaw, 3);
        // The point is 1 beside the lane, within the default half-width of 2. The walk starts at
        // segment 0, moves on to 1, and the point is brought back to z 5.
        Assert.True(p.TraceSegmentAndLine(new Vector3(22f, 0f, 6f), 0, PathLine.TraceMode.Normal, out k, out yaw, out Vector3 onLine));
        Assert.Equal(1, k);
        Vector3 expected = new Vector3(22f, 0f, 5f);
        Assert.True((onLine - expected).magnitude < 1e-3f, onLine.ToString());
    }

    [Fact]
    public void A_right_arc_turns_the_lane_and_covers_a_sector_from_its_centre_but_not_the_centre()
    {
        PathLine p = Path();
        p.AddLine(0f, 10f, 0f, 1f);
        p.AddArc(0f, 5f, 90f, 0f, 0f);
        // The centre lies 5 to the right of the line's end: (15, 0, 15).
        Vector3 centre = new(15f, 0f, 15f);
        // The arc begins at centre + (-5, 0, 0); the extra 0.01 along +z puts the point just
        // inside the sweep.
        Assert.True(p.FindSegment(centre + new Vector3(-5f, 0f, 0f) + new Vector3(0f, 0f, 0.01f), out int k, out float yaw));
        Assert.Equal(1, k);
        // Yaws come from the frames' Euler angles (0..360) plus the turn, so they are compared round the circle.
        Assert.InRange(Mathf.DeltaAngle(0f, yaw), 0f, 1f);

        // Half-way round the lane heads at 45 degrees.
        Vector3 mid = centre + new Vector3(-MathF.Sqrt(12.5f), 0f, MathF.Sqrt(12.5f));
        Assert.True(p.FindSegment(mid, out k, out yaw));
        Assert.Equal(1, k);
        Assert.Equal(45f, Mathf.DeltaAngle(0f, yaw), 2);
        // The point is about 0.71 further out along the same radius, so it is pulled back to the
        // middle of the lane.
        Assert.True(p.TraceSegmentAndLine(mid * 1f + new Vector3(-0.5f, 0f, 0.5f), 1, PathLine.TraceMode.Try, out _, out _, out Vector3 onLine));
        Assert.True((onLine - mid).magnitude < 1e-2f, onLine.ToString());

        // There is no inner limit: a point 0.004 from the centre still has a direction within the
        // sweep. The centre itself has none, and 7.1 exceeds the outer radius of 5 + 2.
        Assert.True(p.FindSegment(centre + new Vector3(-0.003f, 0f, 0.003f), out k, out _), "close to the centre within the sweep");
        Assert.Equal(1, k);
        Assert.False(p.FindSegment(centre, out _, out _), "the centre itself");
        Assert.False(p.FindSegment(centre + new Vector3(-7.1f, 0f, 0.5f), out _, out _), "beyond the outer radius");
    }

    [Fact]
    public void An_arc_of_angle_zero_centres_on_the_left_and_covers_only_its_start_direction()
    {
        PathLine p = Path();
        // The centre is at (6, 0, 5), 4 to the left of the start.
        p.AddArc(0f, 4f, 0f, 0f, 0f);
        PathLine.SegmentInfo arc = p.Segments![0];
        Assert.Equal(new Vector3(-4f, 0f, 0f), arc.LocalPosition);
        Assert.Equal(-E, arc.Angle);
        // The start point lies straight back along the frame's +z: local yaw 0.
        Assert.True(p.FindSegment(new Vector3(10f, 0f, 5f), out _, out float yaw));
        Assert.Equal(0f, yaw, 3);
        // This point is 4.03 from the centre, well within the outer radius of 6, but about 7
        // degrees off the start direction, so the angle rules it out.
        Assert.False(p.FindSegment(new Vector3(10f, 0f, 5.5f), out _, out _));
    }

    [Fact]
    public void Range_zero_keeps_the_position_error_of_the_moment_and_given_ranges_are_narrowed()
    {
        PathLine p = Path();
        PathLine.PositionError = 3f;
        p.AddLine(0f, 1f, 0f, 0f);
        p.AddArc(0f, 2f, 30f, 0f, 0f);
        p.AddLine(0f, 1f, 0f, 4f);
        p.AddArc(0f, 2f, 30f, 0f, 3f);
        // Lowering the value afterwards must not change the stored ranges.
        PathLine.PositionError = 1f;
        Assert.Equal(3f, p.Segments![0].Range);
        // Arcs store a squared outer radius: (2 + 3)² = 25 by default. A given range is taken as
        // that radius itself, so 3 becomes 9 less the margin.
        Assert.Equal(25f, p.Segments[1].Range);
        Assert.Equal(4f - E, p.Segments[2].Range);
        Assert.Equal(9f - E, p.Segments[3].Range);
    }

    [Fact]
    public void Tracing_clamps_the_start_walks_one_way_and_never_turns_back()
    {
        PathLine p = Path();
        p.AddLine(0f, 10f, 0f, 1f);
        p.AddLine(0f, 10f, 0f, 1f);
        p.AddLine(0f, 10f, 0f, 1f);

        // The lines cover z 5..15, 15..25 and 25..35. Index -5 is clamped to 0 and 99 to 2, and
        // the walk then goes forward or backward from there.
        Assert.True(p.TraceSegment(new Vector3(10f, 0f, 30f), -5, PathLine.TraceMode.Normal, out int k, out _));
        Assert.Equal(2, k);
        Assert.True(p.TraceSegment(new Vector3(10f, 0f, 6f), 99, PathLine.TraceMode.Normal, out k, out _));
        Assert.Equal(0, k);
        // Walking forward and falling off the side of the next segment's lane ends the walk.
        Assert.False(p.TraceSegment(new Vector3(15f, 0f, 15f), 0, PathLine.TraceMode.Normal, out k, out float yaw));
        Assert.Equal((0, 0f), (k, yaw));
        // z 45 is past the last line's end at 35, so the walk runs out of segments and the point
        // stays zero.
        Assert.False(p.TraceSegmentAndLine(new Vector3(10f, 0f, 45f), 0, PathLine.TraceMode.Normal, out _, out _, out Vector3 onLine));
        Assert.Equal(Vector3.zero, onLine);
    }

    [Fact]
    public void Tracing_fails_when_the_next_segment_reports_the_point_behind_its_start()
    {
        PathLine p = Path();
        p.AddLine(0f, 10f, 0f, 1f);
        // A sideways jump: the second segment starts 5 to the right of the first one's end.
        p.AddLine(5f, 10f, 0f, 1f);
        // Right of the first line near its end: forward into segment 1, which finds the point behind its start.
        Assert.False(p.TraceSegment(new Vector3(12.5f, 0f, 14.5f), 0, PathLine.TraceMode.Normal, out _, out _));
        // A point before the start of the whole path walks backward from segment 1 into 0 and is not found.
        Assert.False(p.TraceSegment(new Vector3(15f, 0f, 2f), 1, PathLine.TraceMode.Normal, out _, out _));
    }

    [Fact]
    public void An_empty_path_finds_nothing_and_cannot_be_traced()
    {
        PathLine p = Path();
        Assert.False(p.FindSegment(Vector3.zero, out int k, out float yaw));
        Assert.Equal((0, 0f), (k, yaw));
        // With no segments there is no index to clamp to, so tracing throws where FindSegment
        // returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.TraceSegment(Vector3.zero, 0, PathLine.TraceMode.Normal, out _, out _));
    }

    [Fact]
    public void Turning_the_path_turns_its_frames_but_the_yaws_stay_those_of_the_moment_they_were_added()
    {
        PathLine p = Path();
        p.AddLine(0f, 10f, 0f, 1f);
        p.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // The line now runs along +x from (10, 0, 5), so this point is 5 along it, while (10, 0,
        // 10) has become 5 to the side. The yaw still reads 0, not 90.
        Assert.True(p.FindSegment(new Vector3(15f, 0f, 5f), out _, out float yaw));
        Assert.Equal(0f, yaw);
        Assert.False(p.FindSegment(new Vector3(10f, 0f, 10f), out _, out _));
    }

    /// <summary>
    /// A yaw that points away from the reference moves by 180 towards zero: 30 becomes -150, 200
    /// becomes 20, -500 becomes -320. At a right angle, as in the fourth row, it stays as it is.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, -1f, -150f)]
    [InlineData(200f, 0f, 0f, 1f, 20f)]
    [InlineData(-500f, 0f, 0f, 1f, -320f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(45f, 1f, 0f, 1f, 45f)]
    public void ReferYaw_turns_the_yaw_half_round_only_against_the_reference(float yaw, float x, float y, float z, float expected)
    {
        Assert.Equal(expected, PathLine.ReferYaw(yaw, new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void Destroying_the_path_gives_its_segment_list_back()
    {
        PathLine p = Path();
        p.AddLine(0f, 1f, 0f, 0f);
        NimboEngine.Object.Destroy(p.gameObject);
        // Destroy takes effect at the end of the frame, so the list can be checked after a step.
        Step();
        Assert.Null(p.Segments);
    }
}
