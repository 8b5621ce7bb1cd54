/*
 * Scrolls a panel's content by touch, wheel, scroll bar or direct placement. Press takes hold of
 * the content or lets it go, Drag turns touch movement into offsets and momentum, and Scroll only
 * stores wheel input; LateUpdate then spends momentum and wheel input frame by frame until all is
 * at rest. Steps end in MoveRelative, while placement by a 0 to 1 share goes through
 * SetDragAmount. They share the cached bounds, so InvalidateBounds must be called after the
 * content changes and before the bounds are read again. The message mode hooks in through partial
 * methods that change the drag step, the restrict on release and the spring target.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Moves a clipping panel and its content under drag, momentum and the scroll wheel. The content is the panel's
/// children; moving the view moves the panel's transform and shifts its clip offset the other way, so the clip
/// rectangle stays put on screen while the content slides under it. When the content leaves its bounds it springs
/// back (<see cref="SpringPanel"/>) or is held inside at once, as <see cref="dragEffect"/> says.
/// </summary>
[RequireComponent(typeof(UIPanel))]
public partial class UIScrollView : OstraBehaviour
{
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
        Custom,
    }

    /// <summary>
    /// None and RestrictWithinBounds build no momentum. Momentum slides on after release but is
    /// stopped hard at the bounds; MomentumAndSpring alone may pass them and spring back.
    /// </summary>
    public enum DragEffect
    {
        None,
        Momentum,
        MomentumAndSpring,
        RestrictWithinBounds,
    }

    public enum ShowCondition
    {
        Always,
        OnlyIfNeeded,
        WhenDragging,
    }

    public delegate void OnDragNotification();

    /// <summary>Every enabled scroll view, so a release anywhere can find the one that was dragged.</summary>
    public static readonly List<UIScrollView> list = new();

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>
    /// When set, a press on content that lies wholly inside the clip area is refused; otherwise
    /// content that fits can still be dragged.
    /// </summary>
    public bool disableDragIfFits;
    /// <summary>
    /// The drag begins with the first Drag call instead of the press, and the distance covered
    /// until then is left out so the content does not jump.
    /// </summary>
    public bool smoothDragStart = true;
    public bool iOSDragEmulation;
    public float scrollWheelFactor = 0.25f;
    /// <summary>
    /// Each drag step adds offset * 0.01 * momentumAmount * 0.67 to the momentum, so 35 adds about
    /// 0.23 of the step.
    /// </summary>
    public float momentumAmount = 35f;
    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;
    /// <summary>
    /// Factors per axis for Movement.Custom, applied to drag steps and wheel input; 0 locks the
    /// axis.
    /// </summary>
    public Vector2 customMovement = new(1f, 0f);
    public UIWidget.Pivot contentPivot = UIWidget.Pivot.TopLeft;
    public OnDragNotification? onDragStarted;
    public OnDragNotification? onDragFinished;
    public OnDragNotification? onMomentumMove;
    /// <summary>
    /// Raised by LateUpdate when momentum and wheel input are used up and no spring is running.
    /// </summary>
    public OnDragNotification? onStoppedMoving;

    /// <summary>
    /// When set, a release calls its Recenter in place of the bounds restrict.
    /// </summary>
    [NonSerialized]
    public UICenterOnChild? centerOnChild;

    [NonSerialized]
    protected Transform? mTrans;

    [NonSerialized]
    protected UIPanel? mPanel;

    /// <summary>
    /// Set at each press: it goes through the touched point and faces along the content's own back
    /// axis, so drags also follow a rotated UI.
    /// </summary>
    [NonSerialized]
    protected Plane mPlane;

    [NonSerialized]
    protected Vector3 mLastPos;

    [NonSerialized]
    protected bool mPressed;

    /// <summary>
    /// Held in world space, like the drag offsets that feed it; LateUpdate hands it to
    /// MoveAbsolute.
    /// </summary>
    [NonSerialized]
    protected Vector3 mMomentum = Vector3.zero;

    /// <summary>
    /// Wheel input not yet turned into momentum. LateUpdate eases it to zero, and a press or an
    /// instant restrict drops it.
    /// </summary>
    [NonSerialized]
    protected float mScroll;

    [NonSerialized]
    protected Bounds mBounds;

    [NonSerialized]
    protected bool mCalculatedBounds;

    /// <summary>
    /// Gate for Drag and for the movement half of LateUpdate. Press, Scroll and the momentum setter
    /// open it; LateUpdate closes it once all is at rest.
    /// </summary>
    [NonSerialized]
    protected bool mShouldMove;

    /// <summary>
    /// True while code writes bar values or places content from them, to break the loop of bar
    /// moves content moves bar.
    /// </summary>
    [NonSerialized]
    protected bool mIgnoreCallbacks;

    /// <summary>
    /// The touch that drags the content, or -10 for none. Drag claims it with its first step, and
    /// the release of that same touch gives it back.
    /// </summary>
    [NonSerialized]
    protected int mDragID = -10;

    [NonSerialized]
    protected Vector2 mDragStartOffset = Vector2.zero;

    [NonSerialized]
    protected bool mDragStarted;

    [NonSerialized]
    private bool mStarted;

    public UIPanel panel => mPanel ??= GetComponent<UIPanel>()!;

    /// <summary>
    /// mDragStarted can stay set after a release, so mPressed has to be checked as well.
    /// </summary>
    public bool isDragging => mPressed && mDragStarted;

    /// <summary>The content's box in the panel's space, measured again after <see cref="InvalidateBounds"/>.</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mTrans ??= transform;
                // Measured in the view's own space, so moving the view leaves the result valid;
                // only changes to the content call for a new measurement.
                mBounds = TesselMath.CalculateRelativeWidgetBounds(mTrans, mTrans);
            }
            return mBounds;
        }
    }

    public bool canMoveHorizontally =>
        movement == Movement.Horizontal || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.x != 0f);

    public bool canMoveVertically =>
        movement == Movement.Vertical || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.y != 0f);

    /// <summary>Whether the content is wider than the clip area (so there is something to scroll to).</summary>
    public virtual bool shouldMoveHorizontally => Overflows(bounds.size.x, panel.clipSoftness.x, panel.finalClipRegion.z);

    public virtual bool shouldMoveVertically => Overflows(bounds.size.y, panel.clipSoftness.y, panel.finalClipRegion.w);

    // Whether content of this size, with the soft edges of a soft clip, is larger than the clip area along an axis.
    private bool Overflows(float size, float softness, float clip)
    {
        // A soft clip fades on both sides, so content 190 wide with softness 10 counts as 210 and
        // overflows a clip width of 200.
        if (panel.clipping == UIDrawCall.Clipping.SoftClip)
            size += softness * 2f;
        // Rounding ignores an excess of less than half a unit: 200.4 against 200 does not
        // overflow.
        return Mathf.RoundToInt(size - clip) > 0;
    }

    /// <summary>Whether a drag would move anything at all.</summary>
    protected virtual bool shouldMove
    {
        get
        {
            if (!disableDragIfFits)
                return true;
            if (!mPanel)
                mPanel = GetComponent<UIPanel>();
            Vector4 clip = mPanel!.finalClipRegion;
            Bounds b = bounds;
            // A clip size of zero means no usable region on that axis, so the screen size serves
            // as the half extent.
            float hx = clip.z == 0f ? Screen.width : clip.z * 0.5f;
            float hy = clip.w == 0f ? Screen.height : clip.w * 0.5f;
            if (canMoveHorizontally)
            {
                // This tests where the content stands, not only its size: small content pushed
                // past an edge also counts. The 0.001 keeps float noise on an exact fit from
                // counting.
                if (b.min.x + 0.001f < clip.x - hx || b.max.x - 0.001f > clip.x + hx)
                    return true;
            }
            if (canMoveVertically)
            {
                if (b.min.y + 0.001f < clip.y - hy || b.max.y - 0.001f > clip.y + hy)
                    return true;
            }
            return false;
        }
    }

    public Vector3 currentMomentum
    {
        get => mMomentum;
        set
        {
            mMomentum = value;
            // Without this, LateUpdate would skip a view at rest and the new momentum would have
            // no effect.
            mShouldMove = true;
        }
    }

    protected override void Awake()
    {
        mTrans = transform;
        mPanel = GetComponent<UIPanel>();
        if (mPanel && mPanel!.clipping == UIDrawCall.Clipping.None)
        {
            // A panel on the same object as the UIRoot is let off the warning.
            if (mPanel.GetComponent<UIRoot>() == null)
                Debug.LogWarning("A scroll view needs a clipping panel to scroll its content", this);
        }
        // The hook lasts until OnDestroy, so disabling the view does not drop it.
        if (mPanel)
            mPanel!.onClipMove += OnClipMove;
    }

    protected override void OnEnable()
    {
        list.Add(this);
        // The first enable comes before Start, which does this work itself; only later enables
        // need it here.
        if (mStarted && Application.isPlaying)
            CheckScrollbars();
    }

    protected override void Start()
    {
        mStarted = true;
        if (Application.isPlaying)
            CheckScrollbars();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        // A view disabled in mid-press would otherwise come back still held, and LateUpdate would
        // not let it glide.
        mPressed = false;
    }

    protected override void OnDestroy()
    {
        if (mPanel)
            mPanel!.onClipMove -= OnClipMove;
    }

    /// <summary>Hooks the scroll bars so that moving a bar scrolls the content.</summary>
    private void CheckScrollbars()
    {
        if (horizontalScrollBar)
        {
            EventDelegate.Add(horizontalScrollBar!.onChange, OnScrollBar);
            // The alpha is set at once here; later changes are faded in LateUpdate.
            horizontalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveHorizontally ? 1f : 0f;
        }
        if (verticalScrollBar)
        {
            EventDelegate.Add(verticalScrollBar!.onChange, OnScrollBar);
            verticalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveVertically ? 1f : 0f;
        }
        UpdateScrollbars(true);
    }

    /// <summary>
    /// Keeps the content inside the clip area: springs it back (effect <see cref="DragEffect.MomentumAndSpring"/>,
    /// not instant) or moves it at once. True when it had to move.
    /// </summary>
    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    /// <summary>
    /// Asks the panel how far the content must move to be back in bounds, then springs or moves it
    /// by that much. An axis passed as false is left alone, so a view that scrolls one way is not
    /// pulled along the other.
    /// </summary>
    public bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        if (!mPanel)
            return false;
        Bounds b = bounds;
        Vector3 constraint = mPanel!.CalculateConstrainOffset(b.min, b.max);
        if (!horizontal)
            constraint.x = 0f;
        if (!vertical)
            constraint.y = 0f;
        // Offsets shorter than about 0.32 units (the square root of 0.1) are ignored, so rounding
        // remainders do not start a spring.
        if (constraint.sqrMagnitude > 0.1f)
        {
            if (!instant && dragEffect == DragEffect.MomentumAndSpring)
            {
                Vector3 pos = mTrans!.localPosition + constraint;
                // The spring ends on whole units. The hook below runs after the rounding and may
                // replace the target, as the message mode does for its list ends.
                pos.x = Mathf.Round(pos.x);
                pos.y = Mathf.Round(pos.y);
                SpringPanel.OnFinished? finish = null;
                OnRestrictSpring(vertical, ref pos, ref finish);
                SpringPanel.Begin(mPanel.gameObject, pos, 8f, finish);
            }
            else
            {
                MoveRelative(constraint);
                // Only an axis that was pushed back loses its momentum, so content held at one
                // edge can still glide along the other axis.
                if (Mathf.Abs(constraint.x) > 0.01f)
                    mMomentum.x = 0f;
                if (Mathf.Abs(constraint.y) > 0.01f)
                    mMomentum.y = 0f;
                if (Mathf.Abs(constraint.z) > 0.01f)
                    mMomentum.z = 0f;
                mScroll = 0f;
            }
            // True also when a spring has only been started and the content has not moved yet.
            return true;
        }
        return false;
    }

    /// <summary>The spring-back of a restrict is about to start towards target; the finish callback may be set.</summary>
    partial void OnRestrictSpring(bool vertical, ref Vector3 target, ref SpringPanel.OnFinished? finish);

    /// <summary>Stops a running spring-back, so the content stays where it is.</summary>
    public void DisableSpring()
    {
        SpringPanel? sp = GetComponent<SpringPanel>();
        if (sp)
            sp!.enabled = false;
    }

    /// <summary>Lets the content be measured again (it changed size or children came or went).</summary>
    public void InvalidateBounds() => mCalculatedBounds = false;

    /// <summary>Moves the scroll bars to show where the content stands.</summary>
    public void UpdateScrollbars() => UpdateScrollbars(true);

    public virtual void UpdateScrollbars(bool recalculateBounds)
    {
        if (!mPanel)
            return;
        if (horizontalScrollBar || verticalScrollBar)
        {
            // Bars given after start are hooked here; the add keeps one entry per bar.
            if (horizontalScrollBar)
                EventDelegate.Add(horizontalScrollBar!.onChange, OnScrollBar);
            if (verticalScrollBar)
                EventDelegate.Add(verticalScrollBar!.onChange, OnScrollBar);
            // Callers that only moved the view pass false and save a measurement, since moving
            // does not change the bounds.
            if (recalculateBounds)
                mCalculatedBounds = false;
            Bounds b = bounds;
            Vector2 bmin = b.min, bmax = b.max;
            if (horizontalScrollBar && bmax.x > bmin.x)
            {
                Vector4 clip = mPanel!.finalClipRegion;
                float ext = clip.z * 0.5f;
                if (mPanel.clipping == UIDrawCall.Clipping.SoftClip)
                    ext -= mPanel.clipSoftness.x;
                // How much content is hidden before and after the view; negative means free space.
                // Content from -100 to 300 in a clip 200 wide centred on 0 gives 0 and 200.
                float contentMin = clip.x - ext - bmin.x;
                float contentMax = bmax.x - ext - clip.x;
                UpdateScrollbar(horizontalScrollBar!, contentMin, contentMax, bmax.x - bmin.x, ext * 2f, false);
            }
            if (verticalScrollBar && bmax.y > bmin.y)
            {
                Vector4 clip = mPanel!.finalClipRegion;
                float ext = clip.w * 0.5f;
                if (mPanel.clipping == UIDrawCall.Clipping.SoftClip)
                    ext -= mPanel.clipSoftness.y;
                float contentMin = clip.y - ext - bmin.y;
                float contentMax = bmax.y - ext - clip.y;
                UpdateScrollbar(verticalScrollBar!, contentMin, contentMax, bmax.y - bmin.y, ext * 2f, true);
            }
        }
        else if (recalculateBounds)
        {
            // With no bars to set, the request still holds: the next read of the bounds measures
            // again.
            mCalculatedBounds = false;
        }
    }

    /// <summary>Sets one bar's value (where the view stands) and, for a scroll bar, its size (how much shows).</summary>
    protected virtual void UpdateScrollbar(UIProgressBar bar, float contentMin, float contentMax, float contentSize, float viewSize, bool inverted)
    {
        mIgnoreCallbacks = true;
        try
        {
            float contentPadding;
            if (viewSize < contentSize)
            {
                // The hidden lengths become shares of the content. With 0 and 200 hidden of 400
                // the shares are 0 and 0.5, so the value is 0 / 0.5 = 0 and the bar size 1 - 0.5 =
                // 0.5.
                contentMin = Mathf.Clamp01(contentMin / contentSize);
                contentMax = Mathf.Clamp01(contentMax / contentSize);
                contentPadding = contentMin + contentMax;
                // Vertical bars are inverted because their value runs from the top while
                // contentMin is measured at the bottom. With next to nothing hidden the division
                // is skipped and a fixed end is used.
                bar.value = inverted
                    ? (contentPadding > 0.001f ? 1f - contentMin / contentPadding : 0f)
                    : (contentPadding > 0.001f ? contentMin / contentPadding : 1f);
            }
            else
            {
                // The content fits, so both lengths are free space and the sign is turned. Content
                // from -100 to 0 in a view from -100 to 100 gives 0 and 1, hence value 0.
                contentMin = Mathf.Clamp01(-contentMin / contentSize);
                contentMax = Mathf.Clamp01(-contentMax / contentSize);
                contentPadding = contentMin + contentMax;
                bar.value = inverted
                    ? (contentPadding > 0.001f ? 1f - contentMin / contentPadding : 0f)
                    : (contentPadding > 0.001f ? contentMin / contentPadding : 1f);
                if (contentSize > 0f)
                {
                    // The shares are divided by the content size once more before they set the bar
                    // size: 1 / 100 leaves 0.01, so the handle keeps 0.99 of its length.
                    contentMin = Mathf.Clamp01(contentMin / contentSize);
                    contentMax = Mathf.Clamp01(contentMax / contentSize);
                    contentPadding = contentMin + contentMax;
                }
            }
            if (bar is UIScrollBar sb)
                sb.barSize = 1f - contentPadding;
        }
        finally
        {
            mIgnoreCallbacks = false;
        }
    }

    /// <summary>
    /// Places the content so that the point (x, y) of its range shows: 0 is the left or top end, 1 the right or
    /// bottom end.
    /// </summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (!mPanel)
            mPanel = GetComponent<UIPanel>();
        mTrans ??= transform;
        // A running spring would pull the content away from the place chosen here.
        DisableSpring();
        Bounds b = bounds;
        // Content without extent on either axis has no range to place, so nothing moves on the
        // other axis either.
        if (b.min.x == b.max.x || b.min.y == b.max.y)
            return;
        Vector4 clip = mPanel!.finalClipRegion;
        float hx = clip.z * 0.5f;
        float hy = clip.w * 0.5f;
        // The range of clip centres that keeps the view inside the content. Content from 0 to 400
        // under a clip 200 wide gives 100 to 300, so x = 0.5 centres the clip on 200.
        float left = b.min.x + hx;
        float right = b.max.x - hx;
        float bottom = b.min.y + hy;
        float top = b.max.y - hy;
        if (mPanel.clipping == UIDrawCall.Clipping.SoftClip)
        {
            // A soft clip widens the range by its softness, so the outermost content can be
            // scrolled clear of the faded edge.
            left -= mPanel.clipSoftness.x;
            right += mPanel.clipSoftness.x;
            bottom -= mPanel.clipSoftness.y;
            top += mPanel.clipSoftness.y;
        }
        float ox = Mathf.Lerp(left, right, x);
        float oy = Mathf.Lerp(top, bottom, y);
        // With false the transform makes up for the clip shift, so the clip stays put on screen: a
        // centre going from 100 to 200 moves the transform by -100. With true only the clip offset
        // is set, and then the bars.
        if (!updateScrollbars)
        {
            Vector3 pos = mTrans.localPosition;
            if (canMoveHorizontally)
                pos.x += clip.x - ox;
            if (canMoveVertically)
                pos.y += clip.y - oy;
            mTrans.localPosition = pos;
        }
        if (canMoveHorizontally)
            clip.x = ox;
        if (canMoveVertically)
            clip.y = oy;
        // The offset counts from the base region's centre. An axis that cannot move keeps its
        // present centre.
        Vector4 cr = mPanel.baseClipRegion;
        mPanel.clipOffset = new Vector2(clip.x - cr.x, clip.y - cr.y);
        // While a touch is dragging, the bars are updated from the cached bounds instead of a new
        // measurement.
        if (updateScrollbars)
            UpdateScrollbars(mDragID == -10);
    }

    /// <summary>Puts the content back at its start, the corner that <see cref="contentPivot"/> names.</summary>
    public void ResetPosition()
    {
        if (isActiveAndEnabled || gameObject.activeInHierarchy)
        {
            mCalculatedBounds = false;
            // The pivot's y counts up from the bottom and SetDragAmount's down from the top, hence
            // 1 - y. The first call moves the content; the second finds the clip already in place
            // and sets the bars.
            Vector2 pv = TesselMath.GetPivotOffset(contentPivot);
            SetDragAmount(pv.x, 1f - pv.y, false);
            SetDragAmount(pv.x, 1f - pv.y, true);
        }
    }

    /// <summary>Moves the scroll bars to the content's position after the content changed.</summary>
    public void UpdatePosition()
    {
        // The bars lead here: the content is measured again and placed at their present values,
        // and then they are set from the result. Without any bar nothing happens.
        if (!mIgnoreCallbacks && (horizontalScrollBar || verticalScrollBar))
        {
            mIgnoreCallbacks = true;
            try
            {
                mCalculatedBounds = false;
                Vector2 pv = TesselMath.GetPivotOffset(contentPivot);
                // An axis without a bar goes back to the end named by the content pivot.
                float x = horizontalScrollBar ? horizontalScrollBar!.value : pv.x;
                float y = verticalScrollBar ? verticalScrollBar!.value : 1f - pv.y;
                SetDragAmount(x, y, false);
                UpdateScrollbars(true);
            }
            finally
            {
                mIgnoreCallbacks = false;
            }
        }
    }

    /// <summary>A scroll bar moved: the content follows.</summary>
    public void OnScrollBar()
    {
        if (!mIgnoreCallbacks)
        {
            mIgnoreCallbacks = true;
            try
            {
                // A missing bar counts as 0, the left or top end; this matters only if the view
                // can move along that axis.
                float x = horizontalScrollBar ? horizontalScrollBar!.value : 0f;
                float y = verticalScrollBar ? verticalScrollBar!.value : 0f;
                SetDragAmount(x, y, false);
            }
            finally
            {
                mIgnoreCallbacks = false;
            }
        }
    }

    /// <summary>Moves the content by a local offset; the clip offset moves the other way.</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        mTrans ??= transform;
        mPanel ??= GetComponent<UIPanel>();
        // Position and clip offset must change by equal and opposite amounts, or the clip
        // rectangle would wander across the screen.
        mTrans.localPosition += relative;
        Vector2 co = mPanel!.clipOffset;
        co.x -= relative.x;
        co.y -= relative.y;
        mPanel.clipOffset = co;
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        mTrans ??= transform;
        // The difference of two converted points turns a displacement into local units with
        // rotation and scale, while the view's own position cancels out. Under a root scaled by 2
        // / 720 and no other scale, a world offset of 1 becomes 360 units.
        Vector3 a = mTrans.InverseTransformPoint(absolute);
        Vector3 b = mTrans.InverseTransformPoint(Vector3.zero);
        MoveRelative(a - b);
    }

    /// <summary>A touch went down on (true) or up from (false) the content.</summary>
    public void Press(bool pressed)
    {
        // A release without a press is ignored; a repeated press goes through and starts afresh.
        if (mPressed == pressed && !pressed)
            return;
        if (smoothDragStart && pressed)
        {
            // Cleared at the press and not at the release, because the release below still needs
            // to know whether a drag took place.
            mDragStarted = false;
            mDragStartOffset = Vector2.zero;
        }
        if (!isActiveAndEnabled)
            return;
        // Another finger going up does not end the claim of the one that drags.
        if (!pressed && mDragID == UICamera.currentTouchID)
            mDragID = -10;
        mCalculatedBounds = false;
        mShouldMove = shouldMove;
        if (!mShouldMove)
            return;
        mPressed = pressed;
        if (pressed)
        {
            // Touching the content catches it: glide, wheel input and spring all stop before the
            // drag plane is laid.
            mMomentum = Vector3.zero;
            mScroll = 0f;
            DisableSpring();
            mLastPos = UICamera.lastWorldPosition;
            mPlane = new Plane(mTrans!.rotation * Vector3.back, mLastPos);
            Vector2 co = mPanel!.clipOffset;
            co.x = Mathf.Round(co.x);
            co.y = Mathf.Round(co.y);
            mPanel.clipOffset = co;
            // Glides leave fractions behind; clip offset and position are both rounded so the drag
            // starts on whole units.
            Vector3 v = mTrans.localPosition;
            v.x = Mathf.Round(v.x);
            v.y = Mathf.Round(v.y);
            mTrans.localPosition = v;
            if (!smoothDragStart)
            {
                // Without the smooth start every accepted press counts as a drag, so a plain tap
                // raises the drag events too.
                mDragStarted = true;
                mDragStartOffset = Vector2.zero;
                onDragStarted?.Invoke();
            }
        }
        else if (centerOnChild)
        {
            if (mDragStarted)
                onDragFinished?.Invoke();
            centerOnChild!.Recenter();
        }
        else
        {
            if (mDragStarted)
            {
                // The message mode's hook sets handled in each case, so the restrict below runs
                // only if that hook is changed to leave it false.
                bool handled = false;
                OnReleaseRestrict(ref handled);
                if (!handled && restrictWithinPanel && mPanel!.hasClipping)
                    RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring && dragEffect != DragEffect.Momentum, canMoveHorizontally, canMoveVertically);
                // Raised after the restrict, so listeners already find the content moved back or
                // its spring started.
                onDragFinished?.Invoke();
            }
            if (!mShouldMove)
                onStoppedMoving?.Invoke();
        }
    }

    /// <summary>
    /// A started drag was released without a centre-on-child; set handled to do the restrict here instead.
    /// </summary>
    partial void OnReleaseRestrict(ref bool handled);

    /// <summary>One drag step: the content follows the touch across the drag plane.</summary>
    public void Drag()
    {
        if (!mPressed || !isActiveAndEnabled || !mShouldMove)
            return;
        UICamera.MouseOrTouch? touch = UICamera.currentTouch;
        UICamera? cam = UICamera.currentCamera;
        if (touch == null || !cam)
            return;
        if (mDragID == -10)
            mDragID = UICamera.currentTouchID;
        touch.clickNotification = UICamera.ClickNotification.BasedOnDelta;
        if (smoothDragStart && !mDragStarted)
        {
            mDragStarted = true;
            // The path covered so far is subtracted from the touch position. Pressed at 100 and
            // now at 112, the ray still goes through 100, so the first step is about zero.
            mDragStartOffset = touch.totalDelta;
            onDragStarted?.Invoke();
        }
        Vector2 screen = smoothDragStart ? touch.pos - mDragStartOffset : touch.pos;
        Ray ray = cam!.cachedCamera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        // A ray that misses the plane skips the step; mLastPos is kept, so the next hit makes up
        // the distance.
        if (!mPlane.Raycast(ray, out float dist))
            return;
        Vector3 currentPos = ray.GetPoint(dist);
        Vector3 offset = currentPos - mLastPos;
        // Stored before the speed factor is applied in OnDragStep, so the factor scales each step
        // but does not shift the next one.
        mLastPos = currentPos;
        OnDragStep(ref offset);
        if (offset.x != 0f || offset.y != 0f || offset.z != 0f)
        {
            // The axes are locked in the view's own directions and the offset is then turned back
            // to world space. Direction conversion leaves out scale, so the length stays in world
            // units.
            offset = mTrans!.InverseTransformDirection(offset);
            switch (movement)
            {
                case Movement.Horizontal:
                    offset.y = 0f;
                    offset.z = 0f;
                    break;
                case Movement.Vertical:
                    offset.x = 0f;
                    offset.z = 0f;
                    break;
                case Movement.Unrestricted:
                    offset.z = 0f;
                    break;
                default:
                    offset.Scale(new Vector3(customMovement.x, customMovement.y, 0f));
                    break;
            }
            offset = mTrans.TransformDirection(offset);
        }
        if (dragEffect == DragEffect.Momentum || dragEffect == DragEffect.MomentumAndSpring)
            mMomentum = Vector3.Lerp(mMomentum, mMomentum + offset * (0.01f * momentumAmount), 0.67f);
        else
            mMomentum = Vector3.zero;
        if (!iOSDragEmulation || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveAbsolute(offset);
        }
        else
        {
            // Past the bounds the content follows the finger at half speed, as if pulled against a spring.
            Bounds b = bounds;
            Vector3 constraint = mPanel!.CalculateConstrainOffset(b.min, b.max);
            // Up to one unit outside still counts as inside and follows at full speed.
            if (constraint.magnitude > 1f)
            {
                MoveAbsolute(offset * 0.5f);
                mMomentum *= 0.5f;
            }
            else
            {
                MoveAbsolute(offset);
            }
        }
        // Every effect except MomentumAndSpring is held at the bounds during the drag itself, not
        // only on release.
        if (restrictWithinPanel && mPanel!.hasClipping && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
        OnDragMoved();
    }

    /// <summary>The world offset of a drag step, before it is limited to the movement axes.</summary>
    partial void OnDragStep(ref Vector3 offset);

    /// <summary>A drag step has moved the content.</summary>
    partial void OnDragMoved();

    /// <summary>The scroll wheel turned over the content.</summary>
    public void Scroll(float delta)
    {
        if (isActiveAndEnabled && scrollWheelFactor != 0f)
        {
            DisableSpring();
            // The OR keeps a movement already under way from being cut off when the wheel alone
            // would have nothing to move.
            mShouldMove |= shouldMove;
            // Turning the wheel the other way drops what is left of the old direction, so the view
            // answers at once.
            if (Mathf.Sign(mScroll) != Mathf.Sign(delta))
                mScroll = 0f;
            mScroll += delta * scrollWheelFactor;
        }
    }

    /// <summary>The panel's clip moved by some other hand: the scroll bars follow.</summary>
    private void OnClipMove(UIPanel p)
    {
        // During a press MoveRelative already sets the bars after each step.
        if (!mPressed)
            UpdateScrollbars(false);
    }

    protected override void LateUpdate()
    {
        if (!Application.isPlaying)
            return;
        // The bars are faded before the movement gate, so they also appear and vanish while the
        // content rests.
        float delta = RealTime.deltaTime;
        if (showScrollBars != ShowCondition.Always && (verticalScrollBar || horizontalScrollBar))
        {
            bool vertical = false, horizontal = false;
            // With WhenDragging the bars are wanted only during a drag or glide, and even then
            // only on an axis whose content overflows.
            if (showScrollBars != ShowCondition.WhenDragging || mDragID != -10 || mMomentum.magnitude > 0.01f)
            {
                vertical = shouldMoveVertically;
                horizontal = shouldMoveHorizontally;
            }
            // At 6 per second a full fade takes a sixth of a second.
            if (verticalScrollBar)
                verticalScrollBar!.alpha = Mathf.MoveTowards(verticalScrollBar.alpha, vertical ? 1f : 0f, delta * 6f);
            if (horizontalScrollBar)
                horizontalScrollBar!.alpha = Mathf.MoveTowards(horizontalScrollBar.alpha, horizontal ? 1f : 0f, delta * 6f);
        }
        if (!mShouldMove)
            return;
        if (!mPressed)
        {
            if (mMomentum.magnitude > 0.0001f || mScroll != 0f)
            {
                // Wheel input feeds the momentum along the allowed axes. It is subtracted, so a
                // positive turn pushes the content in the negative direction: delta 1 at factor
                // 0.25 takes 0.25 * 0.05 = 0.0125 in the first frame.
                if (movement == Movement.Horizontal)
                    mMomentum -= mTrans!.TransformDirection(new Vector3(mScroll * 0.05f, 0f, 0f));
                else if (movement == Movement.Vertical)
                    mMomentum -= mTrans!.TransformDirection(new Vector3(0f, mScroll * 0.05f, 0f));
                else if (movement == Movement.Unrestricted)
                    mMomentum -= mTrans!.TransformDirection(new Vector3(mScroll * 0.05f, mScroll * 0.05f, 0f));
                else
                    mMomentum -= mTrans!.TransformDirection(new Vector3(mScroll * customMovement.x * 0.05f, mScroll * customMovement.y * 0.05f, 0f));
                // Easing the input out over several frames makes one wheel notch a smooth push
                // instead of a jump.
                mScroll = TesselMath.SpringLerp(mScroll, 0f, 20f, delta);
                Vector3 offset = TesselMath.SpringDampen(ref mMomentum, 9f, delta);
                MoveAbsolute(offset);
                // Not instant, so MomentumAndSpring starts a spring towards the bounds while the
                // other effects put the content back at once.
                if (restrictWithinPanel && mPanel!.hasClipping)
                    RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
                onMomentumMove?.Invoke();
            }
            else
            {
                mScroll = 0f;
                mMomentum = Vector3.zero;
                SpringPanel? sp = GetComponent<SpringPanel>();
                // While a spring still moves the content the gate stays open, so onStoppedMoving
                // waits until the spring has been disabled.
                if (sp && sp!.enabled)
                    return;
                mShouldMove = false;
                onStoppedMoving?.Invoke();
            }
        }
        else
        {
            mScroll = 0f;
            // The returned offset is dropped because only Drag moves held content; the call is
            // made to let the momentum fade.
            TesselMath.SpringDampen(ref mMomentum, 9f, delta);
        }
    }
}
