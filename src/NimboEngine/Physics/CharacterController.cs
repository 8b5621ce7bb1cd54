using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>, which collides and slides instead of passing through solid
/// colliders. A move runs in three passes: up (the upward part of the motion, plus the step offset when it also
/// goes sideways), sideways, then down (the downward part of the motion plus what the up pass rose). A surface
/// steeper than the slope limit counts as a wall in the sideways pass, and a step landed on it is undone. The
/// capsule keeps the skin width of clearance from what it touches.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxIterations = 5;

    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private float skin = 0.08f;
    private float slopeLimitValue = 45f;
    private float stepOffsetValue = 0.3f;
    private CapsuleShape shape;

    private readonly List<ControllerColliderHit> pendingHits = new();

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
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

    internal override void RefreshWorld()
    {
        shape.Set(owner!.transform, centerValue, radiusValue, heightValue, 1, true);
        worldBounds = shape.Bounds;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
        => shape.Raycast(this, origin, direction, maxDistance, ref hit);

    internal override Vector3 PartClosest(int part, Vector3 p) => shape.Closest(p);

    internal override float SegmentDistance(int part, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
        => shape.SegmentDistance(a, b, out onSegment, out onShape);

    internal override bool TryGetCapsule(out Vector3 a, out Vector3 b, out float r)
    {
        a = shape.A;
        b = shape.B;
        r = shape.Radius;
        return true;
    }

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
            flags = Solve(start, motion, true, out Vector3 end, out bool steepLanding);
            if (steepLanding)
            {
                // The step put the controller onto a slope it may not stand on: move again without stepping, so
                // that slope acts as a wall.
                pendingHits.Clear();
                flags = Solve(start, motion, false, out end, out _);
            }
            t.position = end;
        }
        collisionFlags = flags;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (t.position - start) / dt : Vector3.zero;
        PhysicsWorld.Sync();
        foreach (ControllerColliderHit hit in pendingHits)
            Deliver(hit);
        pendingHits.Clear();
        return flags;
    }

    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        Move(new Vector3(speed.x, 0f, speed.z) * dt + Physics.gravity * dt);
        return isGrounded;
    }

    private CollisionFlags Solve(Vector3 start, Vector3 motion, bool allowStep, out Vector3 end, out bool steepLanding)
    {
        steepLanding = false;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 offset = shape.A - start, axis = shape.B - shape.A;
        Vector3 pos = start;
        Vector3 horizontal = new(motion.x, 0f, motion.z);
        bool sideways = horizontal.sqrMagnitude > 1e-12f;
        float up = MathF.Max(motion.y, 0f);
        float step = allowStep && sideways ? stepOffsetValue : 0f;
        float rose = 0f;
        if (up + step > 0f)
        {
            Vector3 before = pos;
            if (Pass(ref pos, new Vector3(0f, up + step, 0f), offset, axis, true, ref flags, CollisionFlags.Above))
                flags |= CollisionFlags.Above;
            rose = pos.y - before.y - up;
            if (rose < 0f)
                rose = 0f;
        }
        if (sideways)
            Pass(ref pos, horizontal, offset, axis, false, ref flags, CollisionFlags.Sides);
        float down = MathF.Max(-motion.y, 0f) + rose;
        if (down > 0f)
        {
            Vector3 target = pos + new Vector3(0f, -down, 0f);
            if (SweepOnce(pos, Vector3.down, down, offset, axis, out RaycastHit hit))
            {
                float moved = MathF.Max(hit.distance - skin, 0f);
                pos += Vector3.down * moved;
                flags |= CollisionFlags.Below;
                Record(hit, Vector3.down, moved);
                if (step > 0f && pos.y > start.y + 1e-4f && Vector3.Angle(hit.normal, Vector3.up) > slopeLimitValue + 0.01f)
                    steepLanding = true;
            }
            else
                pos = target;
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
    private bool Pass(ref Vector3 pos, Vector3 move, Vector3 offset, Vector3 axis, bool vertical, ref CollisionFlags flags, CollisionFlags flag)
    {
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
            float moved = MathF.Max(hit.distance - skin, 0f);
            pos += dir * moved;
            Record(hit, dir, moved);
            remaining -= dir * MathF.Min(moved, len);
            if (vertical)
                break;
            Vector3 n = hit.normal;
            bool walkable = Vector3.Angle(n, Vector3.up) <= slopeLimitValue;
            if (n.y < -1e-4f)
                flags |= CollisionFlags.Above;
            else if (walkable && n.y > 1e-4f)
                flags |= CollisionFlags.Below;
            else
                flags |= flag;
            // A walkable surface is slid along in 3D (up a gentle slope); anything else only sideways, like a wall.
            if (!walkable || n.y < 0f)
            {
                n.y = 0f;
                if (n.sqrMagnitude < 1e-10f)
                    break;
                n.Normalize();
            }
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

    private void Record(in RaycastHit hit, Vector3 dir, float moved)
    {
        if (pendingHits.Count < 16)
            pendingHits.Add(new ControllerColliderHit(this, hit.collider, hit.point, hit.normal, dir, moved));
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
