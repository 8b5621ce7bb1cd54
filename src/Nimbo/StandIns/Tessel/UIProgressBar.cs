using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A value from 0 to 1 shown by a foreground widget: a filled sprite fills to it, any other widget stretches over
/// that share of the bar; an optional thumb sits at its end. With <see cref="numberOfSteps"/> above 1 the value
/// snaps to that many evenly spaced steps.
/// </summary>
public partial class UIProgressBar : UIWidgetContainer
{
    public enum FillDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public delegate void OnDragFinished();

    public static UIProgressBar? current;

    public OnDragFinished? onDragFinished;
    public Transform? thumb;
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    [SerializeField]
    protected UIWidget? mBG;

    [SerializeField]
    protected UIWidget? mFG;

    [SerializeField]
    protected float mValue = 1f;

    [SerializeField]
    protected FillDirection mFill = FillDirection.LeftToRight;

    [NonSerialized]
    protected bool mStarted;

    [NonSerialized]
    protected Transform? mTrans;

    [NonSerialized]
    private bool mIsDirty;

    [NonSerialized]
    private int mFullWidth, mFullHeight;

    public Transform cachedTransform => mTrans ??= transform;

    public UIWidget? foregroundWidget
    {
        get => mFG;
        set
        {
            if (!ReferenceEquals(mFG, value))
            {
                mFG = value;
                mFullWidth = mFullHeight = 0;
                mIsDirty = true;
            }
        }
    }

    public UIWidget? backgroundWidget
    {
        get => mBG;
        set
        {
            if (!ReferenceEquals(mBG, value))
            {
                mBG = value;
                mIsDirty = true;
            }
        }
    }

    public FillDirection fillDirection
    {
        get => mFill;
        set
        {
            if (mFill != value)
            {
                mFill = value;
                if (mStarted)
                    ForceUpdate();
            }
        }
    }

    /// <summary>
    /// The shown value, snapped to the steps when there are any. A scene or prefab file gives the value the bar
    /// holds: the bar lays its foreground out for it when it starts, not while the file's other objects load.
    /// </summary>
    [StoredIn(nameof(mValue))]
    public float value
    {
        get => numberOfSteps > 1 ? Mathf.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set => Set(value, true);
    }

    /// <summary>The alpha of the bar's widgets together.</summary>
    public float alpha
    {
        get
        {
            if (mFG)
                return mFG!.alpha;
            if (mBG)
                return mBG!.alpha;
            return 1f;
        }
        set
        {
            if (mFG)
            {
                mFG!.alpha = value;
                if (mFG.GetComponent<Collider>() is { } c && c)
                    c.enabled = mFG.alpha > 0.001f;
            }
            if (mBG)
            {
                mBG!.alpha = value;
                if (mBG.GetComponent<Collider>() is { } c && c)
                    c.enabled = mBG.alpha > 0.001f;
            }
            if (thumb && thumb!.GetComponent<UIWidget>() is { } tw && tw)
            {
                tw.alpha = value;
                if (tw.GetComponent<Collider>() is { } c && c)
                    c.enabled = tw.alpha > 0.001f;
            }
        }
    }

    protected bool isHorizontal => mFill == FillDirection.LeftToRight || mFill == FillDirection.RightToLeft;

    protected bool isInverted => mFill == FillDirection.RightToLeft || mFill == FillDirection.TopToBottom;

    /// <summary>Sets the value (clamped to 0..1); a change of the shown value runs the change list when asked.</summary>
    public void Set(float val, bool notify)
    {
        val = Mathf.Clamp01(val);
        if (mValue != val)
        {
            float before = value;
            mValue = val;
            if (mStarted && before != value)
            {
                if (notify && current == null && EventDelegate.IsValid(onChange))
                {
                    current = this;
                    try
                    {
                        EventDelegate.Execute(onChange);
                    }
                    finally
                    {
                        current = null;
                    }
                }
            }
            ForceUpdate();
        }
    }

    protected override void Start()
    {
        Upgrade();
        if (Application.isPlaying)
        {
            if (mBG)
                mBG!.autoResizeBoxCollider = true;
            OnStart();
            if (current == null && onChange != null)
            {
                current = this;
                try
                {
                    EventDelegate.Execute(onChange);
                }
                finally
                {
                    current = null;
                }
            }
        }
        mStarted = true;
        ForceUpdate();
    }

    protected virtual void Upgrade()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected override void Update()
    {
        if (mIsDirty)
            ForceUpdate();
    }

    /// <summary>Brings the foreground and thumb to the current value now.</summary>
    public virtual void ForceUpdate()
    {
        mIsDirty = false;
        bool turnOff = false;
        if (mFG)
        {
            UIBasicSprite? sprite = mFG as UIBasicSprite;
            if (sprite != null && sprite.type == UIBasicSprite.Type.Filled)
            {
                if (sprite.fillDirection == UIBasicSprite.FillDirection.Horizontal || sprite.fillDirection == UIBasicSprite.FillDirection.Vertical)
                {
                    sprite.fillDirection = isHorizontal ? UIBasicSprite.FillDirection.Horizontal : UIBasicSprite.FillDirection.Vertical;
                    sprite.invert = isInverted;
                }
                sprite.fillAmount = value;
            }
            else
            {
                if (mFullWidth == 0)
                {
                    mFullWidth = mFG!.width;
                    mFullHeight = mFG.height;
                }
                // The foreground stretches from the bar's start to the value, so it keeps its start side.
                Vector3[] before = mFG!.localCorners;
                Vector3 t = mFG.cachedTransform.localPosition;
                float v = value;
                int w = isHorizontal ? Mathf.RoundToInt(mFullWidth * v) : mFullWidth;
                int h = isHorizontal ? mFullHeight : Mathf.RoundToInt(mFullHeight * v);
                turnOff = (isHorizontal ? w : h) < 1;
                float x0 = t.x + before[0].x, y0 = t.y + before[0].y;
                float x1 = t.x + before[2].x, y1 = t.y + before[2].y;
                float fx = mFill == FillDirection.RightToLeft ? x1 - w : x0;
                float fy = mFill == FillDirection.TopToBottom ? y1 - h : y0;
                mFG.SetRect(fx, fy, Math.Max(w, mFG.minWidth), Math.Max(h, mFG.minHeight));
            }
            if (mFG!.enabled != !turnOff)
                mFG.enabled = !turnOff;
        }
        if (thumb)
            SetThumbPosition();
    }

    /// <summary>Puts the thumb at the value along the background (or the foreground when there is none).</summary>
    protected virtual void SetThumbPosition()
    {
        UIWidget? along = mBG ? mBG : mFG;
        if (!along || !thumb)
            return;
        Vector3[] corners = along!.worldCorners;
        float v = isInverted ? 1f - value : value;
        Vector3 pos = isHorizontal
            ? Vector3.Lerp(Vector3.Lerp(corners[0], corners[1], 0.5f), Vector3.Lerp(corners[2], corners[3], 0.5f), v)
            : Vector3.Lerp(Vector3.Lerp(corners[0], corners[3], 0.5f), Vector3.Lerp(corners[1], corners[2], 0.5f), v);
        thumb!.position = pos;
    }

    /// <summary>The value at a screen point on the bar (for dragging the thumb or pressing the background).</summary>
    protected float ScreenToValue(Vector2 screenPos)
    {
        UIWidget? along = mBG ? mBG : mFG;
        UICamera? cam = UICamera.currentCamera;
        if (!along || !cam)
            return value;
        Transform t = cachedTransform;
        Plane plane = new(t.rotation * Vector3.back, t.position);
        Ray ray = cam!.cachedCamera.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        if (!plane.Raycast(ray, out float dist))
            return value;
        Vector3 local = along!.cachedTransform.InverseTransformPoint(ray.GetPoint(dist));
        Vector3[] c = along.localCorners;
        float v = isHorizontal ? (local.x - c[0].x) / Math.Max(c[2].x - c[0].x, 1f) : (local.y - c[0].y) / Math.Max(c[2].y - c[0].y, 1f);
        return isInverted ? 1f - v : v;
    }
}
