/*
 * Turns an object by interpolating Euler angles in OnUpdate and writing the result as a quaternion
 * through value; Begin and the endpoint setters convert back to angles.
 */
using System;
using NimboEngine;

/// <summary>Tweens the local rotation between two sets of Euler angles (or along the shortest arc when asked).</summary>
public partial class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    [NonSerialized]
    private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Quaternion value
    {
        get => cachedTransform.localRotation;
        set => cachedTransform.localRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // The two modes can take different ways round: from 350 to 10 degrees on one axis, the
        // per-axis blend passes 180 at the halfway point, while Slerp passes 0. A turn from 0 to
        // 360 shows only in the per-axis mode, since both ends are the same orientation.
        value = quaternionLerp
            ? Quaternion.Slerp(Quaternion.Euler(from), Quaternion.Euler(to), factor)
            : Quaternion.Euler(new Vector3(
                Mathf.Lerp(from.x, to.x, factor), Mathf.Lerp(from.y, to.y, factor), Mathf.Lerp(from.z, to.z, factor)));
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rot)
    {
        TweenRotation comp = Begin<TweenRotation>(go, duration);
        comp.from = comp.value.eulerAngles;
        comp.to = rot.eulerAngles;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value.eulerAngles;

    public override void SetEndToCurrentValue() => to = value.eulerAngles;
}
