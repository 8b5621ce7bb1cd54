/*
 * Moves an object by writing each interpolated position through value, which chooses between world
 * position, local position and a shift of the anchored rectangle. Awake looks up the rectangle
 * that this choice depends on, and worldSpace decides which space from and to are measured in.
 */
using System;
using NimboEngine;

/// <summary>
/// Tweens a position, local or world. An anchored UI rectangle is moved through its anchors in local space, so
/// the anchors do not pull it back.
/// </summary>
public partial class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    [SerializeField]
    private bool mWorldSpace;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private UIRect? mRect;

    public bool worldSpace
    {
        get => mWorldSpace;
        set => mWorldSpace = value;
    }

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 value
    {
        get => mWorldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            // World space takes the direct path even for an anchored rectangle, as does an object
            // whose rectangle is absent or not yet looked up by Awake.
            if (!mRect || !mRect!.isAnchored || mWorldSpace)
            {
                if (mWorldSpace)
                    cachedTransform.position = value;
                else
                    cachedTransform.localPosition = value;
            }
            else
            {
                // MoveRect takes an offset, not a place: going from local (4, 5) to (10, 5) passes
                // 6 and 0.
                Vector3 diff = value - cachedTransform.localPosition;
                TesselMath.MoveRect(mRect, diff.x, diff.y);
            }
        }
    }

    protected override void Awake()
    {
        mRect = GetComponent<UIRect>();
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        TweenPosition comp = Begin<TweenPosition>(go, duration);
        // Must come before value is read on the next line, or from would be measured in the space
        // left by an earlier run.
        comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
