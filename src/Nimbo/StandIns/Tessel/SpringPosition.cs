using System;
using NimboEngine;

/// <summary>
/// Eases an object's position towards a target with a spring; on arrival it disables itself and raises
/// <see cref="onFinished"/>. With <see cref="updateScrollView"/> the scroll view the object sits in is told to
/// measure its content again as it moves.
/// </summary>
public partial class SpringPosition : OstraBehaviour
{
    public delegate void OnFinished();

    public static SpringPosition? current;

    public Vector3 target = Vector3.zero;
    public float strength = 10f;
    public bool worldSpace;
    public bool ignoreTimeScale;
    public bool updateScrollView;
    public OnFinished? onFinished;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private float mThreshold;

    [NonSerialized]
    private UIScrollView? mSv;

    protected override void Start()
    {
        mTrans = transform;
        if (updateScrollView)
            mSv = TesselTools.FindInParents<UIScrollView>(gameObject);
    }

    protected override void Update()
    {
        mTrans ??= transform;
        float delta = ignoreTimeScale ? RealTime.deltaTime : Time.deltaTime;
        if (worldSpace)
        {
            if (mThreshold == 0f)
                mThreshold = (target - mTrans.position).sqrMagnitude * 0.001f;
            mTrans.position = TesselMath.SpringLerp(mTrans.position, target, strength, delta);
            if (mThreshold >= (target - mTrans.position).sqrMagnitude)
            {
                mTrans.position = target;
                NotifyListeners();
                enabled = false;
            }
        }
        else
        {
            if (mThreshold == 0f)
                mThreshold = (target - mTrans.localPosition).sqrMagnitude * 0.00001f;
            mTrans.localPosition = TesselMath.SpringLerp(mTrans.localPosition, target, strength, delta);
            if (mThreshold >= (target - mTrans.localPosition).sqrMagnitude)
            {
                mTrans.localPosition = target;
                NotifyListeners();
                enabled = false;
            }
        }
        if (mSv)
            mSv!.UpdateScrollbars(true);
    }

    private void NotifyListeners()
    {
        current = this;
        try
        {
            onFinished?.Invoke();
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>Starts springing go to pos (local space); the animator is added when go has none.</summary>
    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        SpringPosition sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.mThreshold = 0f;
        sp.enabled = true;
        return sp;
    }
}
