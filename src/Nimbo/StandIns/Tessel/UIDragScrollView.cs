/*
 * Passes pointer events on to a scroll view that is either assigned or looked up among the
 * parents. Start makes the first search; later enables repeat it while the view is auto-found or
 * missing. Presses, drags and scrolls are then forwarded only while a view exists and this
 * component is active.
 */
using System;
using NimboEngine;

/// <summary>Put on content with a collider: presses, drags and the wheel over it move the scroll view it sits in.</summary>
public partial class UIDragScrollView : OstraBehaviour
{
    public UIScrollView? scrollView;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private UIScrollView? mScroll;

    [NonSerialized]
    private bool mAutoFind;

    [NonSerialized]
    private bool mStarted;

    protected override void OnEnable()
    {
        mTrans = transform;
        if (mStarted && (mAutoFind || !mScroll))
            FindScrollView();
    }

    protected override void Start()
    {
        mStarted = true;
        FindScrollView();
    }

    private void FindScrollView()
    {
        UIScrollView? sv = TesselTools.FindInParents<UIScrollView>(mTrans ??= transform);
        // An assigned view that differs from the parent one is kept, and mAutoFind stays false. If
        // both are the same it counts as found, so a later move under another view switches to
        // that one.
        if (!scrollView || (mAutoFind && !ReferenceEquals(sv, scrollView)))
        {
            scrollView = sv;
            mAutoFind = true;
        }
        else if (ReferenceEquals(scrollView, sv))
        {
            mAutoFind = true;
        }
        mScroll = scrollView;
    }

    protected override void OnDisable()
    {
        // A press that outlives the content would leave the view dragging forever.
        if (mPressed && mScroll)
            mScroll!.Press(false);
        mPressed = false;
    }

    [NonSerialized]
    private bool mPressed;

    private void OnPress(bool pressed)
    {
        mPressed = pressed;
        // A scrollView replaced by other code since the last search ends the automatic search and
        // is kept.
        if (mAutoFind && !ReferenceEquals(mScroll, scrollView))
        {
            mScroll = scrollView;
            mAutoFind = false;
        }
        if (scrollView && isActiveAndEnabled && gameObject.activeInHierarchy)
        {
            scrollView!.Press(pressed);
            // The content may have changed parents during the press, so the view is looked up
            // again after the release.
            if (!pressed && mAutoFind)
            {
                scrollView = TesselTools.FindInParents<UIScrollView>(mTrans ??= transform);
                mScroll = scrollView;
            }
        }
    }

    private void OnDrag(Vector2 delta)
    {
        if (scrollView && isActiveAndEnabled && gameObject.activeInHierarchy)
            scrollView!.Drag();
    }

    private void OnScroll(float delta)
    {
        if (scrollView && isActiveAndEnabled && gameObject.activeInHierarchy)
            scrollView!.Scroll(delta);
    }
}
