/*
 * Turns the role by writing world-space rotations to the root and, where a method also has a
 * HasStilt branch, to the stilt. The stilt is a sibling of the root and inherits none of its
 * rotation, so a turn that both need has to be written twice. SetMode or Clear changes HasStilt,
 * so the same call may turn one object or two.
 */
using System;
using NimboEngine;

namespace Lua4Nimbo;

public partial class RoleMoveAgent
{
    // The stilt turns only about the vertical: its capsule must stay upright whatever the root's pitch and roll.

    public void RotateYaw(float deltaYaw)
    {
        Vector3 e = RootTransform!.eulerAngles;
        RootTransform.eulerAngles = new Vector3(e.x, e.y + deltaYaw, e.z);
        if (HasStilt)
            StiltTrans!.eulerAngles = new Vector3(0f, e.y + deltaYaw, 0f);
    }

    public void SetRotateYaw(float yaw)
    {
        Vector3 e = RootTransform!.eulerAngles;
        RootTransform.eulerAngles = new Vector3(e.x, yaw, e.z);
        if (HasStilt)
            StiltTrans!.eulerAngles = new Vector3(0f, yaw, 0f);
    }

    public void RotateRoll(float roll)
    {
        Vector3 e = RootTransform!.eulerAngles;
        RootTransform.eulerAngles = new Vector3(e.x + roll, e.y, e.z);
    }

    public void SetRotate(Vector3 euler)
    {
        RootTransform!.eulerAngles = euler;
        if (HasStilt)
            StiltTrans!.eulerAngles = euler;
    }

    public void SetDir(Vector3 dir)
    {
        Vector3 d = dir.normalized;
        RootTransform!.forward = d;
        if (HasStilt)
            StiltTrans!.forward = d;
    }

    public void SetForward(Vector2 forward)
    {
        RootTransform!.forward = new Vector3(forward.x, RootTransform.forward.y, forward.y);
        if (HasStilt)
            StiltTrans!.forward = new Vector3(forward.x, StiltTrans.forward.y, forward.y);
    }

    public void SetAircraftForward(Vector2 forward)
        => RootTransform!.forward = new Vector3(forward.x, forward.y, RootTransform.forward.z);

    /// <summary>
    /// Faces the role along the target's reversed forward, flattened to the horizontal: a target
    /// forward of (0, 0, 1) gives a yaw of 180. A target looking straight up or down leaves no
    /// heading, so the rotation stays.
    /// </summary>
    public void LookAtBack(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 h = -target.forward;
        h.y = 0f;
        if (h.sqrMagnitude < 1e-5f)
            return;
        Quaternion look = Quaternion.LookRotation(h);
        RootTransform!.rotation = look;
        if (HasStilt)
            StiltTrans!.rotation = look;
    }
}
