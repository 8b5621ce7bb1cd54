using System;
using NimboEngine;

/// <summary>
/// Eases a panel (and the scroll view on it) towards a target position, moving its clip offset the other way so
/// the clip rectangle stays on screen; disables itself on arrival and then raises <see cref="onFinished"/>.
/// </summary>
[RequireComponent(typeof(UIPanel))]
public partial class SpringPanel : OstraBehaviour
{
    public delegate void OnFinished();

    public static SpringPanel? current;

    public Vector3 target = Vector3.zero;
    public float strength = 10f;
    public OnFinished? onFinished;

    [NonSerialized]
    private UIPanel? mPanel;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private UIScrollView? mDrag;

    protected override void Start()
    {
        mPanel = GetComponent<UIPanel>();
        mDrag = GetComponent<UIScrollView>();
        mTrans = transform;
    }

    protected override void Update() => AdvanceTowardsPosition();

    protected virtual void AdvanceTowardsPosition()
    {
        mPanel ??= GetComponent<UIPanel>();
        mTrans ??= transform;
        float delta = RealTime.deltaTime;
        bool trigger = false;
        Vector3 before = mTrans.localPosition;
        Vector3 after = TesselMath.SpringLerp(before, target, strength, delta);
        if ((after - target).sqrMagnitude < 0.01f)
        {
            after = target;
            enabled = false;
            trigger = true;
        }
        mTrans.localPosition = after;
        Vector3 offset = after - before;
        Vector2 co = mPanel!.clipOffset;
        co.x -= offset.x;
        co.y -= offset.y;
        mPanel.clipOffset = co;
        if (mDrag)
            mDrag!.UpdateScrollbars(false);
        if (trigger && onFinished != null)
        {
            current = this;
            try
            {
                onFinished();
            }
            finally
            {
                current = null;
            }
        }
    }

    /// <summary>Starts springing the object's panel to pos; the mover is added when the object has none.</summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength) => Begin(go, pos, strength, null);

    /// <summary>As above, with the callback to raise on arrival (replacing any earlier one).</summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength, OnFinished? finish)
    {
        SpringPanel sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = finish;
        sp.enabled = true;
        return sp;
    }
}
