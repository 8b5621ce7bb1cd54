using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>, which collides and slides instead of passing through solid
/// colliders. A move runs in three passes: up, sideways, then down. A surface steeper than the slope limit counts
/// as a wall in the sideways pass; a gentler one is slid along, so the controller walks up it. The
/// capsule keeps the skin width of clearance from what it touches.
/// When something steep stops the sideways part, the move is tried again lifted by the step offset, and that
/// try is kept when it gets further and lands on walkable ground no higher than the step offset.
/// </summary>
public sealed class CharacterController : CapsuleBody
{
    private const int MaxIterations = 5;

    private float skin = 0.08f;
    private float slopeLimitValue = 45f;
    private float stepOffsetValue = 0.3f;

    [NonSerialized] private readonly List<ControllerColliderHit> pendingHits = new();

    public CharacterController()
    {
        PhysicsWorld.RegisterController(this);
    }

    public float skinWidth
    {
        get => skin;
        set => skin = MathF.Max(value, 0.0001f);
    }

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit
    {
        get => slopeLimitValue;
        set => slopeLimitValue = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Highest step the controller climbs.</summary>
    public float stepOffset
    {
        get => stepOffsetValue;
        set => stepOffsetValue = MathF.Max(value, 0f);
    }

    /// <summary>Whether the last move ended touching ground below.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The flags of the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    public bool detectCollisions { get; set; } = true;

    private protected override int Axis => 1;

    private protected override bool Upright => true;

    /// <summary>Moves by <paramref name="motion"/> with collision; the flags of where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        ThrowIfDestroyed();
        if (!float.IsFinite(motion.x) || !float.IsFinite(motion.y) || !float.IsFinite(motion.z))
            throw new ArgumentException("the motion must be finite", nameof(motion));
        Transform t = transform;
        PhysicsWorld.Sync();
        Vector3 start = t.position;
        CollisionFlags flags;
        pendingHits.Clear();
        if (!enabled || !gameObject.activeInHierarchy)
        {
            t.position = start + motion;
            flags = CollisionFlags.None;
        }
        else
        {
            // Sweeps ignore what they start inside, so a controller put partly into the ground first steps out of it.
            Vector3 recovered = Recover(start);
            if (recovered != start)
            {
                t.position = recovered;
                PhysicsWorld.Sync();
                start = recovered;
            }
            flags = Solve(start, motion, 0f, pendingHits, out Vector3 end, out bool blocked, out _);
            Vector3 horizontal = new(motion.x, 0f, motion.z);
            if (blocked && stepOffsetValue > 0f && horizontal.sqrMagnitude > 1e-12f)
            {
                // Blocked by something steep: try again lifted by the step offset. The step counts only when it
                // gets further, lands on walkable ground and ends no higher than the step offset above the start.
                steppedHits.Clear();
                CollisionFlags stepped = Solve(start, motion, stepOffsetValue, steppedHits, out Vector3 end2, out _, out bool walkableLanding);
                Vector3 dir = horizontal.normalized;
                float rise = end2.y - start.y - MathF.Max(motion.y, 0f);
                if (walkableLanding && rise <= stepOffsetValue + 1e-3f
                    && Vector3.Dot(end2 - start, dir) > Vector3.Dot(end - start, dir) + 1e-4f)
                {
                    flags = stepped;
                    end = end2;
                    pendingHits.Clear();
                    pendingHits.AddRange(steppedHits);
                }
            }
            t.position = end;
        }
        collisionFlags = flags;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (t.position - start) / dt : Vector3.zero;
        PhysicsWorld.Sync();
        hitsToDeliver.Clear();
        hitsToDeliver.AddRange(pendingHits);
        pendingHits.Clear();
        foreach (ControllerColliderHit hit in hitsToDeliver)
            Deliver(hit);
        hitsToDeliver.Clear();
        return flags;
    }

    [NonSerialized] private readonly List<ControllerColliderHit> steppedHits = new();

    /// <summary>The position pushed out of the solid colliders the capsule overlaps (by less than its radius).</summary>
    private Vector3 Recover(Vector3 position)
    {
        Vector3 a = shape.A, b = shape.B;
        float r = shape.Radius;
        Vector3 push = Vector3.zero;
        int mask = Physics.CollisionMask(owner!.layer);
        for (int iteration = 0; iteration < 4; iteration++)
        {
            Vector3 grow = new(r, r, r);
            Vector3 min = Vector3.Min(a, b) + push - grow, max = Vector3.Max(a, b) + push + grow;
            var visitor = new PhysicsWorld.OverlapCollector(this, min, max);
            PhysicsWorld.Tree.BoxQuery(min, max, ref visitor);
            bool moved = false;
            for (int i = 0; i < PhysicsWorld.OverlapCollector.Count; i++)
            {
                Collider other = PhysicsWorld.OverlapCollector.Found[i];
                if (other.isTrigger || (mask & (1 << other.owner!.layer)) == 0)
                    continue;
                float d = other.SegmentDistance(-1, a + push, b + push, out Vector3 onSeg, out Vector3 onShape);
                if (d >= r - Geometry.Tolerance || d < 1e-5f)
                    continue;
                push += (onSeg - onShape) / d * (r - d);
                moved = true;
            }
            if (!moved)
                break;
        }
        return position + push;
    }
    [NonSerialized] private readonly List<ControllerColliderHit> hitsToDeliver = new();

    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        Move(new Vector3(speed.x, 0f, speed.z) * dt + Physics.gravity * dt);
        return isGrounded;
    }

    /// <summary>One try of a move: up (motion up plus <paramref name="lift"/>), sideways, down (motion down plus
    /// what the lift rose). <paramref name="blocked"/>: something steep stopped the sideways part;
    /// <paramref name="walkableLanding"/>: the down part ended on a surface within the slope limit.</summary>
    private CollisionFlags Solve(Vector3 start, Vector3 motion, float lift, List<ControllerColliderHit> hits, out Vector3 end, out bool blocked, out bool walkableLanding)
    {
        blocked = walkableLanding = false;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 offset = shape.A - start, axis = shape.B - shape.A;
        Vector3 pos = start;
        Vector3 horizontal = new(motion.x, 0f, motion.z);
        bool sideways = horizontal.sqrMagnitude > 1e-12f;
        float up = MathF.Max(motion.y, 0f);
        float rose = 0f;
        if (up + lift > 0f)
        {
            Vector3 before = pos;
            if (Pass(ref pos, new Vector3(0f, up + lift, 0f), offset, axis, true, ref flags, CollisionFlags.Above, hits, out _))
                flags |= CollisionFlags.Above;
            rose = MathF.Max(pos.y - before.y - up, 0f);
        }
        float beforeSide = pos.y;
        if (sideways)
            Pass(ref pos, horizontal, offset, axis, false, ref flags, CollisionFlags.Sides, hits, out blocked);
        // What sliding up a surface gained is given back to the down pass, so a rounded edge climbed over lets the
        // controller drop onto what lies behind it, while on a real slope the down pass meets the slope at once.
        float climbed = MathF.Max(pos.y - beforeSide, 0f);
        float down = MathF.Max(-motion.y, 0f) + rose + climbed;
        if (down > 0f)
        {
            if (SweepOnce(pos, Vector3.down, down + skin, offset, axis, out RaycastHit hit))
            {
                float moved = MathF.Min(MathF.Max(hit.distance - skin, 0f), down);
                pos += Vector3.down * moved;
                flags |= CollisionFlags.Below;
                Record(hits, hit, Vector3.down, moved);
                walkableLanding = Vector3.Angle(hit.normal, Vector3.up) <= slopeLimitValue + 0.01f;
            }
            else
                pos += Vector3.down * down;
        }
        else if (motion.y == 0f && !sideways)
        {
            // A still controller still knows whether it stands on something.
            if (SweepOnce(pos, Vector3.down, skin * 2f, offset, axis, out _))
                flags |= CollisionFlags.Below;
        }
        end = pos;
        return flags;
    }

    /// <summary>Moves by <paramref name="move"/> sliding along what it meets; true when anything was met.</summary>
    private bool Pass(ref Vector3 pos, Vector3 move, Vector3 offset, Vector3 axis, bool vertical, ref CollisionFlags flags, CollisionFlags flag, List<ControllerColliderHit> hits, out bool blocked)
    {
        blocked = false;
        bool touched = false;
        Vector3 remaining = move;
        Vector3 firstDir = move.normalized;
        for (int i = 0; i < MaxIterations && remaining.sqrMagnitude > 1e-10f; i++)
        {
            float len = remaining.magnitude;
            Vector3 dir = remaining / len;
            if (!SweepOnce(pos, dir, len + skin, offset, axis, out RaycastHit hit))
            {
                pos += remaining;
                break;
            }
            touched = true;
            float moved = MathF.Min(MathF.Max(hit.distance - skin, 0f), len);
            pos += dir * moved;
            Record(hits, hit, dir, moved);
            remaining -= dir * moved;
            if (vertical)
                break;
            Vector3 n = hit.normal;
            bool walkable = Vector3.Angle(n, Vector3.up) <= slopeLimitValue;
            if (n.y < -1e-4f)
                flags |= CollisionFlags.Above;
            else if (walkable && n.y > 1e-4f)
                flags |= CollisionFlags.Below;
            else
            {
                flags |= flag;
                blocked = true;
            }
            // A walkable surface is climbed keeping the horizontal progress; anything else is slid along only
            // sideways, like a wall.
            if (walkable && n.y > 1e-4f)
            {
                remaining = new Vector3(remaining.x, -(n.x * remaining.x + n.z * remaining.z) / n.y, remaining.z);
                continue;
            }
            n.y = 0f;
            if (n.sqrMagnitude < 1e-10f)
                break;
            n.Normalize();
            remaining -= n * Vector3.Dot(remaining, n);
            // Never slide back against the requested direction.
            if (Vector3.Dot(remaining, firstDir) < 0f)
                break;
        }
        return touched;
    }

    private bool SweepOnce(Vector3 pos, Vector3 dir, float distance, Vector3 offset, Vector3 axis, out RaycastHit hit)
    {
        Vector3 a = pos + offset;
        return Physics.Sweep(a, a + axis, shape.Radius, dir, out hit, distance, Physics.CollisionMask(owner!.layer), false, this);
    }

    private void Record(List<ControllerColliderHit> hits, in RaycastHit hit, Vector3 dir, float moved)
    {
        if (hits.Count < 16)
            hits.Add(new ControllerColliderHit(this, hit.collider, hit.point, hit.normal, dir, moved));
    }

    private void Deliver(ControllerColliderHit hit)
    {
        if (IsDestroyed || owner is null)
            return;
        List<Component> components = owner.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is OstraBehaviour b && !b.IsDestroyingOrDestroyed && b.isActiveAndEnabled)
            {
                try
                {
                    b.DispatchControllerColliderHit(hit);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, b);
                }
            }
        }
    }
}
