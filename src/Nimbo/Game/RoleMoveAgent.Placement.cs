using System;
using NimboEngine;

namespace Lua4Nimbo;

public partial class RoleMoveAgent
{
    /// <summary>
    /// The walkable ground within <paramref name="errorY"/> above and below the point whose height is closest to
    /// the point's (the nearer hit on a tie); the point itself when there is none.
    /// </summary>
    public static bool FindOnTheGround(Vector3 position, float errorY, out Vector3 target)
    {
        Vector3 origin = position + new Vector3(0f, errorY, 0f);
        int count = Physics.RaycastNonAlloc(origin, Vector3.down, Hits, 2f * errorY, WalkableMask);
        if (count == 0)
        {
            target = position;
            return false;
        }
        float best = float.PositiveInfinity;
        float groundY = position.y;
        for (int i = 0; i < count; i++)
        {
            float y = origin.y - Hits[i].distance;
            float gap = Mathf.Abs(y - position.y);
            if (gap < best)
            {
                best = gap;
                groundY = y;
            }
        }
        target = new Vector3(position.x, groundY, position.z);
        return true;
    }

    public void SetPosition(Vector3 position, bool onTheGround) => SetPosition3(position, onTheGround, PositionError);

    public void SetPositionXZ(Vector2 position, bool onTheGround)
    {
        Transform stilt = RequireStilt();
        SetPosition3(new Vector3(position.x, stilt.position.y, position.y), onTheGround, PositionError);
    }

    public void SetPosition3(Vector3 position, bool onTheGround, float errorY)
    {
        if (!onTheGround && !HasStilt)
        {
            RootTransform!.position = position;
            return;
        }
        bool found = FindOnTheGround(position, errorY, out Vector3 ground);
        if (found && onTheGround)
            position = ground;
        if (HasStilt)
        {
            StiltHeight = Mathf.Max(position.y - ground.y, 0f);
            if (IsCapsuleCastJumpMove)
            {
                StiltHeight = -StiltHeight;
                position = ground;
            }
            StiltTrans!.position = ground;
        }
        RootTransform!.position = position;
    }

    public void SetPositionAny(Vector3 position)
    {
        RootTransform!.position = position;
        if (HasStilt)
            StiltTrans!.position = position;
    }

    public void SetPositionAdjacentY(Vector3 position)
    {
        float currentY = HasStilt ? StiltTrans!.position.y : RootTransform!.position.y;
        Vector3 origin = new(position.x, currentY + Height * 0.5f, position.z);
        int count = Physics.RaycastNonAlloc(origin, Vector3.down, Hits, Height, WalkableMask);
        Vector3 point = position;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            if (Hits[i].distance < nearest)
            {
                nearest = Hits[i].distance;
                point = Hits[i].point;
            }
        }
        RootTransform!.position = point;
        if (HasStilt)
            StiltTrans!.position = point;
    }

    /// <summary>
    /// Puts a released role beside its attacker: at the distance of their two radii plus this role's skin, in
    /// this role's direction from the attacker, turned by <paramref name="step_angle"/> until the spot is free of
    /// <paramref name="layer_mask"/>. False when no spot within a full turn is free, or the attacker has no stilt.
    /// </summary>
    public bool GraspDoRelease(RoleMoveAgent attacker, float step_angle, int layer_mask)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        if (!attacker.HasStilt)
            return false;
        Transform stilt = RequireStilt();
        Vector3 a = attacker.StiltTrans!.position;
        Vector3 s = stilt.position;
        Vector2 away = new(s.x - a.x, s.z - a.z);
        float sqrDistance = away.sqrMagnitude;
        Vector2 v = away.normalized;
        if (v.sqrMagnitude < 0.5f)
        {
            // Standing on the attacker's spot gives no direction; every turn of a zero direction would try the
            // attacker's own spot, so the search starts in front of the attacker instead.
            Vector3 f = attacker.RootTransform!.forward;
            v = new Vector2(f.x, f.z).normalized;
            if (v.sqrMagnitude < 0.5f)
                v = new Vector2(0f, 1f);
        }
        float r = attacker.Radius + Radius + SkinWidth;

        bool mayStay = sqrDistance >= r * r;
        Vector3 candidate = mayStay ? s : new Vector3(a.x + r * v.x, s.y, a.z + r * v.y);
        if (step_angle < 0.1f)
            step_angle = 90f;
        else if (step_angle > 180f)
            step_angle = 180f;

        bool firstFree = !Physics.CheckSphere(candidate, Radius, layer_mask);
        if (!firstFree)
        {
            bool found = false;
            for (int k = 1; k * step_angle <= 360f; k++)
            {
                float angle = k * step_angle * Mathf.Deg2Rad;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var w = new Vector2(v.x * cos - v.y * sin, v.x * sin + v.y * cos);
                candidate = new Vector3(a.x + r * w.x, s.y, a.z + r * w.y);
                if (!Physics.CheckSphere(candidate, Radius, layer_mask))
                {
                    found = true;
                    break;
                }
            }
            if (!found)
                return false;
        }
        if (firstFree && mayStay)
            return true;
        SetPosition3(candidate, false, PositionError);
        return true;
    }
}
