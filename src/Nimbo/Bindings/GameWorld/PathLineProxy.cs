using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;
using Lane = global::Lua4Nimbo.PathLine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "PathLine": a lane of line and arc segments in the scene, with point-to-segment look-ups.</summary>
[ScriptClass(typeof(Lane), "PathLine")]
public static partial class PathLineProxy
{
    /// <summary>
    /// A new lane object named name under root (nil: the scene root) at the world position, facing the yaw (degrees
    /// about the up axis, 0 along +z, clockwise seen from above), with no segments yet. Segments are placed as
    /// children, so keep its scale 1.
    /// </summary>
    [ScriptStatic]
    private static Lane Create(Transform? root, string name, Vector3 position, float yaw) => Lane.Create(LiveOrNull(root), name, position, yaw);

    /// <summary>
    /// The yaw (degrees), or the yaw turned half round (into -180..180) when its forward points against referDirection;
    /// a yaw at right angles to it stays as it is.
    /// </summary>
    [ScriptStatic] private static float ReferYaw(float yaw, Vector3 referDirection) => Lane.ReferYaw(yaw, referDirection);

    /// <summary>
    /// The half-width, in world units, that a segment added with range 0 gets (an arc: that much beyond its radius); 2
    /// at start, shared by every lane and read when a segment is added.
    /// </summary>
    [ScriptStatic] private static float GetPositionError() => Lane.PositionError;

    /// <summary>
    /// Sets the half-width of <c>GetPositionError</c>, in world units, for the segments added from now on.
    /// </summary>
    [ScriptStatic] private static void SetPositionError(float value) => Lane.PositionError = value;

    /// <summary>
    /// Adds a straight segment where the last one ends (or at the lane's origin), shifted offsetX to the right, length
    /// world units long along the lane, rising deltaY; it holds the points up to range (0: the position error) to
    /// either side, at any height.
    /// </summary>
    [ScriptInstance]
    private static void AddLine(Lane line, float offsetX, float length, float deltaY, float range) => Woken(line).AddLine(offsetX, length, deltaY, range);

    /// <summary>
    /// Adds a circular segment where the last one ends, shifted offsetX to the right: radius in world units, turning
    /// angle degrees (positive to the right, clockwise seen from above; 0 or less to the left), rising deltaY. It holds
    /// the points of the swept sector within range (0: radius plus the position error) of the circle's centre, at any
    /// height.
    /// </summary>
    [ScriptInstance]
    private static void AddArc(Lane line, float offsetX, float radius, float angle, float deltaY, float range) => Woken(line).AddArc(offsetX, radius, angle, deltaY, range);

    /// <summary>
    /// The first segment, counting from 0, that holds the world position (heights are not tested): true, its index and
    /// the lane's yaw there in degrees; false, 0 and 0 when none does.
    /// </summary>
    [ScriptInstance]
    private static (bool, int, float) FindSegment(Lane line, Vector3 position)
    {
        bool found = Woken(line).FindSegment(position, out int segmentIndex, out float yaw);
        return (found, segmentIndex, yaw);
    }

    /// <summary>
    /// As <c>FindSegment</c>, but starting at segment lastSegmentIndex (clamped into the lane) and walking forward or
    /// backward, never turning back, to the segment that holds the position; made for a position that moves along the
    /// lane. The mode changes nothing. Fails when the lane has no segments.
    /// </summary>
    [ScriptInstance]
    private static (bool, int, float) TraceSegment(Lane line, Vector3 position, int lastSegmentIndex, Lane.TraceMode mode)
    {
        bool found = Woken(line).TraceSegment(position, lastSegmentIndex, mode, out int segmentIndex, out float yaw);
        return (found, segmentIndex, yaw);
    }

    /// <summary>
    /// As <c>TraceSegment</c>, then also the world point on the segment's centre line at the position: straight across
    /// on a line, on the circle at the position's angle on an arc, both at the segment's starting height; the zero
    /// vector when nothing was found.
    /// </summary>
    [ScriptInstance]
    private static (bool, int, float, Vector3) TraceSegmentAndLine(Lane line, Vector3 position, int lastSegmentIndex, Lane.TraceMode mode)
    {
        bool found = Woken(line).TraceSegmentAndLine(position, lastSegmentIndex, mode, out int segmentIndex, out float yaw, out Vector3 onTheLine);
        return (found, segmentIndex, yaw, onTheLine);
    }
}
