/*
 * Picks a child and moves the scroll view's panel to bring it to the centre. Recenter finds the
 * parent scroll view on first use and registers with it and its bars, then takes the candidate
 * nearest a point shifted by the current momentum, or a neighbour after a flick. The private
 * CenterOn turns that choice into a panel offset, springs or jumps by it, and reports through
 * onCenter. The public CenterOn overloads rely on Recenter having found the view.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Once a drag of its scroll view ends, springs the view so that the child nearest the panel's centre sits at the
/// centre; a quick flick past <see cref="nextPageThreshold"/> goes to the next or previous child instead.
/// </summary>
public partial class UICenterOnChild : OstraBehaviour
{
    public delegate void OnCenterCallback(GameObject centeredObject);

    public float springStrength = 8f;
    /// <summary>
    /// Pointer travel needed to page; 0 or less turns paging off.
    /// </summary>
    public float nextPageThreshold;
    public SpringPanel.OnFinished? onFinished;
    public OnCenterCallback? onCenter;

    [NonSerialized]
    private UIScrollView? mScrollView;

    /// <summary>
    /// Set when the move begins, not when the spring arrives; Recenter compares it with the nearest
    /// child to decide whether a flick may page.
    /// </summary>
    [NonSerialized]
    private GameObject? mCenteredObject;

    public GameObject? centeredObject => mCenteredObject;

    protected override void Start() => Recenter();

    protected override void OnEnable()
    {
        // On the first enable no view is known yet and Start does the work; later enables take
        // back the slot that OnDisable gave up.
        if (mScrollView)
        {
            mScrollView!.centerOnChild = this;
            Recenter();
        }
    }

    protected override void OnDisable()
    {
        // If another component has taken the slot since, its registration must stay.
        if (mScrollView && ReferenceEquals(mScrollView!.centerOnChild, this))
            mScrollView.centerOnChild = null;
    }

    private void OnDragFinished()
    {
        // The scroll bar subscriptions outlast OnDisable, so a disabled component has to ignore
        // them here.
        if (enabled)
            Recenter();
    }

    private void OnValidate() => Recenter();

    /// <summary>Springs to the child nearest the centre (or the next one past the flick threshold).</summary>
    public void Recenter() => Recenter(false);

    /// <summary>As above; instant jumps there at once instead of springing.</summary>
    public void Recenter(bool instant)
    {
        if (!mScrollView)
        {
            mScrollView = TesselTools.FindInParents<UIScrollView>(gameObject);
            if (!mScrollView)
            {
                Debug.LogWarning(GetType() + " requires " + typeof(UIScrollView) + " on a parent object in order to work", this);
                enabled = false;
                return;
            }
            // The view recentres through centerOnChild when a drag ends; its bars tell us themselves.
            mScrollView!.centerOnChild = this;
            if (mScrollView.horizontalScrollBar)
                mScrollView.horizontalScrollBar!.onDragFinished += OnDragFinished;
            if (mScrollView.verticalScrollBar)
                mScrollView.verticalScrollBar!.onDragFinished += OnDragFinished;
        }
        if (!mScrollView!.panel)
            return;
        Transform trans = transform;
        if (trans.childCount == 0)
            return;
        Vector3[] corners = mScrollView.panel.worldCorners;
        Vector3 panelCenter = (corners[2] + corners[0]) * 0.5f;
        Vector3 momentum = mScrollView.currentMomentum * mScrollView.momentumAmount;
        Vector3 moveDelta = TesselMath.SpringDampen(ref momentum, 9f, 2f);
        // Content moving right brings in children from the left, so the point shifts against the
        // motion: a moveDelta of 500 in x picks 5 units left of the centre. The dampening changes
        // only the local momentum, not the view's own.
        Vector3 pickingPoint = panelCenter - moveDelta * 0.01f;
        float min = float.MaxValue;
        Transform? closest = null;
        int index = 0;
        List<Transform> candidates = Candidates(trans);
        for (int i = 0; i < candidates.Count; ++i)
        {
            Transform t = candidates[i];
            if (!t.gameObject.activeInHierarchy)
                continue;
            // Squared distance gives the same order without a root, and the first of equally near
            // children wins.
            float sqrDist = Vector3.SqrMagnitude(t.position - pickingPoint);
            if (sqrDist < min)
            {
                min = sqrDist;
                closest = t;
                index = i;
            }
        }
        // UICamera clears currentTouch at the end of its input step, so a Recenter made outside
        // that step does not page.
        if (nextPageThreshold > 0f && UICamera.currentTouch != null)
        {
            // Paging applies only if the drag left the same child nearest, or found none; a
            // different nearest child is already a page change and is kept.
            if (closest && ReferenceEquals(closest!.gameObject, mCenteredObject) || closest == null)
            {
                Vector3 totalDelta = UICamera.currentTouch.totalDelta;
                totalDelta = transform.rotation * totalDelta;
                float delta = mScrollView.movement switch
                {
                    UIScrollView.Movement.Horizontal => totalDelta.x,
                    UIScrollView.Movement.Vertical => totalDelta.y,
                    _ => totalDelta.magnitude,
                };
                // With a threshold of 50 and index 2, a delta of 80 picks candidate 1, -80 picks
                // candidate 3, and 30 keeps the nearest.
                if (Mathf.Abs(delta) > nextPageThreshold)
                {
                    if (delta > nextPageThreshold)
                    {
                        // Moving right or up: the child before this one.
                        if (index > 0)
                            closest = candidates[index - 1];
                        else
                            closest = candidates.Count > 0 ? candidates[0] : null;
                    }
                    else if (delta < -nextPageThreshold)
                    {
                        if (index < candidates.Count - 1)
                            closest = candidates[index + 1];
                        else
                            closest = candidates.Count > 0 ? candidates[candidates.Count - 1] : null;
                    }
                }
            }
        }
        CenterOn(closest, panelCenter, instant);
    }

    /// <summary>The children to choose from: the grid's list when there is a grid, else the active children.</summary>
    private List<Transform> Candidates(Transform trans)
    {
        // A grid takes precedence over a list from OnCollectCandidates; the order of the returned
        // list decides what previous and next mean when paging.
        UIGrid? grid = GetComponent<UIGrid>();
        if (grid)
            return grid!.GetChildList();
        List<Transform>? found = null;
        OnCollectCandidates(ref found);
        if (found != null)
            return found;
        var list = new List<Transform>();
        for (int i = 0; i < trans.childCount; ++i)
        {
            Transform t = trans.GetChild(i);
            if (t.gameObject.activeInHierarchy)
                list.Add(t);
        }
        return list;
    }

    /// <summary>An object without a grid: the candidates may be supplied here instead of the active children.</summary>
    partial void OnCollectCandidates(ref List<Transform>? candidates);

    private void CenterOn(Transform? target, Vector3 panelCenter, bool instant)
    {
        if (target && mScrollView && mScrollView!.panel)
        {
            Transform panelTrans = mScrollView.panel.cachedTransform;
            mCenteredObject = target!.gameObject;
            Vector3 cp = panelTrans.InverseTransformPoint(target.position);
            Vector3 cc = panelTrans.InverseTransformPoint(panelCenter);
            // Offset in the panel's local space: a child at x 300 with the centre at 100 gives
            // 200, so the panel moves by -200. Axes the view cannot scroll are zeroed below.
            Vector3 localOffset = cp - cc;
            if (!mScrollView.canMoveHorizontally)
                localOffset.x = 0f;
            if (!mScrollView.canMoveVertically)
                localOffset.y = 0f;
            localOffset.z = 0f;
            if (instant)
            {
                // The spring is stopped first so that one still running cannot pull the view away
                // from the new position.
                mScrollView.DisableSpring();
                mScrollView.MoveRelative(-localOffset);
                onFinished?.Invoke();
            }
            else
            {
                SpringPanel.Begin(mScrollView.panel.cachedGameObject, panelTrans.localPosition - localOffset, springStrength, onFinished);
            }
        }
        else
        {
            mCenteredObject = null;
        }
        // Runs for a missing target too, so handlers must accept null; when springing, it runs as
        // the spring is started, not when it ends.
        onCenter?.Invoke(mCenteredObject!);
    }

    /// <summary>Springs (or, instantly, jumps) so that target sits at the panel's centre.</summary>
    public void CenterOn(Transform? target) => CenterOn(target, false);

    public void CenterOn(Transform? target, bool instant)
    {
        // Before a view is found, or without a panel, the call does nothing: centeredObject keeps
        // its value and onCenter is not raised.
        if (mScrollView && mScrollView!.panel)
        {
            Vector3[] corners = mScrollView.panel.worldCorners;
            Vector3 panelCenter = (corners[2] + corners[0]) * 0.5f;
            CenterOn(target, panelCenter, instant);
        }
    }
}
