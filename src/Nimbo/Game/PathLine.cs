using System;
using System.Collections.Generic;
using System.Globalization;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A lane laid out as a chain of straight and circular segments. Each segment owns a frame (a child object at its
/// start, chained to the previous segment's frame), so the lane moves with the path object. In a frame +z runs
/// along the lane, +x to its right and +y up; yaws are degrees about the up axis, clockwise seen from above.
/// The chain is taken as rigid: neighbouring frames are related through the placement recorded when a segment was
/// added, so the path object should keep unit scale.
/// </summary>
public sealed class PathLine : OstraBehaviour, ISetUpOnWake
{
    private const float Epsilon = 1e-5f;

    public enum SegmentType
    {
        Line = 0,
        Arc = 1,
    }

    /// <summary>The walking direction while tracing.</summary>
    public enum TraceDir
    {
        None = 0,
        Foward = 1,
        Backward = 2,
    }

    /// <summary>Taken by the trace operations for the scripts' sake; it changes nothing.</summary>
    public enum TraceMode
    {
        Normal = 0,
        Try = 2,
    }

    public sealed class SegmentInfo
    {
        public SegmentType Type;
        public Transform Root = null!;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Quaternion LocalInvRot;

        /// <summary>World yaw of the lane at the start, as it was when the segment was added.</summary>
        public float StartYaw;

        public Vector3 EndLocalPosition;
        public float EndLocalYaw;

        /// <summary>Line only: the given length plus a tolerance.</summary>
        public float Length;

        /// <summary>Arc only.</summary>
        public float Radius;

        /// <summary>Arc only: the signed sweep in degrees, widened by a tolerance in the direction of its sign.</summary>
        public float Angle;

        /// <summary>Line: the half-width. Arc: the square of the outer radius of the covered sector.</summary>
        public float Range;
    }

    /// <summary>Half-width of a segment added with range 0, read when the segment is added.</summary>
    public static float PositionError = 2f;

    public Transform Transform = null!;
    public List<SegmentInfo>? Segments;

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    protected override void Awake()
    {
        Transform = transform;
        Segments = Pool<SegmentInfo>.List.New();
        woken = true;
    }

    protected override void OnDestroy()
    {
        if (Segments != null)
            Pool<SegmentInfo>.List.Free(ref Segments);
    }

    private List<SegmentInfo> List => Segments ?? throw new InvalidOperationException("PathLine is destroyed: " + name);

    public static PathLine Create(Transform? root, string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        Transform t = go.transform;
        t.parent = root;
        t.position = position;
        t.rotation = Quaternion.Euler(0f, yaw, 0f);
        return go.AddComponent<PathLine>();
    }

    private Transform PlaceFrame(float sideOffset, float yawOffset)
    {
        List<SegmentInfo> segments = List;
        SegmentInfo? last = segments.Count > 0 ? segments[^1] : null;
        Transform parent = last != null ? last.Root : Transform;
        Vector3 basePosition = last?.EndLocalPosition ?? Vector3.zero;
        float baseYaw = last?.EndLocalYaw ?? 0f;

        var go = new GameObject(segments.Count.ToString(CultureInfo.InvariantCulture));
        Transform frame = go.transform;
        frame.parent = parent;
        frame.localPosition = basePosition + Quaternion.Euler(0f, baseYaw, 0f) * new Vector3(sideOffset, 0f, 0f);
        frame.localEulerAngles = new Vector3(0f, baseYaw + yawOffset, 0f);
        return frame;
    }

    private static SegmentInfo Record(SegmentType type, Transform frame)
    {
        var info = new SegmentInfo
        {
            Type = type,
            Root = frame,
            LocalPosition = frame.localPosition,
            LocalRotation = frame.localRotation,
        };
        info.LocalInvRot = Quaternion.Inverse(info.LocalRotation);
        return info;
    }

    public void AddLine(float offsetX, float length, float deltaY, float range)
    {
        Transform frame = PlaceFrame(offsetX, 0f);
        SegmentInfo info = Record(SegmentType.Line, frame);
        info.StartYaw = frame.eulerAngles.y;
        info.EndLocalPosition = new Vector3(0f, deltaY, length);
        info.EndLocalYaw = 0f;
        info.Length = length + Epsilon;
        info.Range = range != 0f ? range - Epsilon : PositionError;
        List.Add(info);
    }

    public void AddArc(float offsetX, float radius, float angle, float deltaY, float range)
    {
        // An angle of 0 counts as a left turn.
        float s = angle > 0f ? 1f : -1f;
        // The frame sits on the circle's centre with +z pointing back at the arc's start.
        Transform frame = PlaceFrame(offsetX + s * radius, -90f * s);
        SegmentInfo info = Record(SegmentType.Arc, frame);
        info.StartYaw = frame.eulerAngles.y + 90f * s;
        info.EndLocalPosition = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 0f, radius) + new Vector3(0f, deltaY, 0f);
        info.EndLocalYaw = angle + 90f * s;
        info.Radius = radius;
        info.Angle = angle + Epsilon * s;
        info.Range = range != 0f ? range * range - Epsilon : (PositionError + radius) * (PositionError + radius);
        List.Add(info);
    }

    /// <summary>Whether the segment holds a point given in its frame; the height is never tested.</summary>
    private static bool Contains(SegmentInfo seg, Vector3 p, out float localYaw)
    {
        switch (seg.Type)
        {
            case SegmentType.Line:
                localYaw = 0f;
                return p.x >= -seg.Range && p.x <= seg.Range && p.z > -Epsilon && p.z < seg.Length;
            case SegmentType.Arc:
            {
                localYaw = YawOf(p.x, p.z);
                float r2 = p.x * p.x + p.z * p.z;
                if (r2 < Epsilon || r2 > seg.Range)
                    return false;
                return seg.Angle > 0f
                    ? localYaw > -Epsilon && localYaw < seg.Angle
                    : localYaw > seg.Angle && localYaw < Epsilon;
            }
            default:
                throw new InvalidOperationException("不认识的类型！" + (int)seg.Type);
        }
    }

    /// <summary>Yaw of the horizontal direction (x, z) in [−180, 180).</summary>
    private static float YawOf(float x, float z)
    {
        float yaw = MathF.Atan2(x, z) * Mathf.Rad2Deg;
        if (yaw < 0f)
            yaw += 360f;
        if (yaw >= 360f)
            yaw -= 360f;
        return yaw >= 180f ? yaw - 360f : yaw;
    }

    private static float LaneYaw(SegmentInfo seg, float localYaw) =>
        seg.Type == SegmentType.Arc ? seg.StartYaw + localYaw : seg.StartYaw;

    private static Vector3 IntoNext(SegmentInfo next, Vector3 p) => next.LocalInvRot * (p - next.LocalPosition);

    private static Vector3 BackFrom(SegmentInfo current, Vector3 p) => current.LocalRotation * p + current.LocalPosition;

    public bool FindSegment(Vector3 position, out int segmentIndex, out float yaw)
    {
        List<SegmentInfo> segments = List;
        Vector3 p = Transform.InverseTransformPoint(position);
        for (int k = 0; k < segments.Count; k++)
        {
            SegmentInfo seg = segments[k];
            p = IntoNext(seg, p);
            if (Contains(seg, p, out float localYaw))
            {
                segmentIndex = k;
                yaw = LaneYaw(seg, localYaw);
                return true;
            }
        }
        segmentIndex = 0;
        yaw = 0f;
        return false;
    }

    public bool TraceSegment(Vector3 position, int lastSegmentIndex, TraceMode mode, out int segmentIndex, out float yaw) =>
        TraceSegment(position, lastSegmentIndex, mode, out segmentIndex, out yaw, out _);

    /// <summary>As the public trace, also giving the point in the found segment's frame.</summary>
    internal bool TraceSegment(Vector3 position, int lastSegmentIndex, TraceMode mode, out int segmentIndex, out float yaw, out Vector3 localPoint)
    {
        List<SegmentInfo> segments = List;
        if (segments.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(lastSegmentIndex), "PathLine '" + name + "' has no segments");
        int k = Math.Clamp(lastSegmentIndex, 0, segments.Count - 1);
        Vector3 p = segments[k].Root.InverseTransformPoint(position);
        TraceDir sofar = TraceDir.None;
        while (true)
        {
            SegmentInfo seg = segments[k];
            if (Contains(seg, p, out float localYaw))
            {
                segmentIndex = k;
                yaw = LaneYaw(seg, localYaw);
                localPoint = p;
                return true;
            }
            TraceDir d = seg.Type == SegmentType.Line
                ? (p.z < Epsilon ? TraceDir.Backward : TraceDir.Foward)
                : seg.Angle > 0f
                    ? (localYaw < Epsilon ? TraceDir.Backward : TraceDir.Foward)
                    : (localYaw > -Epsilon ? TraceDir.Backward : TraceDir.Foward);
            // The walk never turns back.
            if (sofar != TraceDir.None && sofar != d)
                break;
            if (d == TraceDir.Foward)
            {
                if (k + 1 >= segments.Count)
                    break;
                k++;
                p = IntoNext(segments[k], p);
            }
            else
            {
                if (k - 1 < 0)
                    break;
                p = BackFrom(seg, p);
                k--;
            }
            sofar = d;
        }
        segmentIndex = 0;
        yaw = 0f;
        localPoint = Vector3.zero;
        return false;
    }

    public bool TraceSegmentAndLine(Vector3 position, int lastSegmentIndex, TraceMode mode, out int segmentIndex, out float yaw, out Vector3 onTheLine)
    {
        if (!TraceSegment(position, lastSegmentIndex, mode, out segmentIndex, out yaw, out Vector3 p))
        {
            onTheLine = Vector3.zero;
            return false;
        }
        SegmentInfo seg = List[segmentIndex];
        Vector3 local = seg.Type == SegmentType.Line
            ? new Vector3(0f, 0f, p.z)
            : Quaternion.Euler(0f, yaw - seg.StartYaw, 0f) * new Vector3(0f, 0f, seg.Radius);
        onTheLine = seg.Root.TransformPoint(local);
        return true;
    }

    /// <summary>The yaw, or the yaw turned half round when its forward points against the reference direction.</summary>
    public static float ReferYaw(float yaw, Vector3 referDirection)
    {
        Vector3 f = Quaternion.Euler(0f, yaw, 0f) * new Vector3(0f, 0f, 1f);
        if (Vector3.Dot(f, referDirection) >= -Epsilon)
            return yaw;
        float r = (yaw + 180f) % 360f;
        return r > 180f ? r - 360f : r;
    }
}
