using System.Collections;
using NimboEngine;

/// <summary>
/// What the game's lists and chat windows add to the scroll view: a drag speed factor, a drag notification, a
/// message-list mode whose spring-back ends at the top (after a pull past the first item, which then runs the
/// pull-up callback once the spring has come to rest) or at the end of the list, and jumps to an item.
/// </summary>
public partial class UIScrollView
{
    public float dragSpeedFactor = 1.0f;
    public OnDragNotification? onDragMoving;
    public bool msgConstraint;
    public bool notLoop;
    public bool isPullUp;
    public float itemSize = 28.0f;
    private OnDragNotification? onPullUpCallback;
    private SpringPanel.OnFinished? fin;
    public int data_num;
    public int item_num;
    private Coroutine? MoveDownOneItemRoutine;

    /// <summary>The panel's constrain offset for the content's current bounds.</summary>
    public Vector3 constrain
    {
        get
        {
            Bounds b = bounds;
            return panel.CalculateConstrainOffset(b.min, b.max);
        }
    }

    public void SetCallbackonPullUpFinish(OnDragNotification onPullUp) => onPullUpCallback = onPullUp;

    public void ClearCallbackonPullUpFinish() => onPullUpCallback = null;

    partial void OnDragStep(ref Vector3 offset) => offset *= dragSpeedFactor;

    partial void OnDragMoved()
    {
        if (dragEffect == DragEffect.RestrictWithinBounds)
            RestrictWithinBounds(true, true, true);
        if (mDragStarted)
            onDragMoving?.Invoke();
    }

    partial void OnReleaseRestrict(ref bool handled)
    {
        handled = true;
        if (!restrictWithinPanel || !mPanel || !mPanel!.hasClipping)
            return;
        fin = isPullUp ? PullUpFinished : null;
        RestrictWithinBounds(dragEffect == DragEffect.None || dragEffect == DragEffect.RestrictWithinBounds, canMoveHorizontally, canMoveVertically);
        isPullUp = false;
    }

    partial void OnRestrictSpring(bool vertical, ref Vector3 target, ref SpringPanel.OnFinished? finish)
    {
        if (msgConstraint && vertical && data_num >= 1 && item_num >= 1)
        {
            target.y = 0f;
            if (data_num > item_num && !isPullUp)
                target.y = (data_num - item_num) * itemSize;
        }
        finish = fin;
    }

    private void PullUpFinished()
    {
        onPullUpCallback?.Invoke();
        fin = null;
    }

    private void PlaceAt(float x, float y)
    {
        mTrans ??= transform;
        mPanel ??= GetComponent<UIPanel>();
        mTrans.localPosition = new Vector3(x, y, 0f);
        mPanel!.clipOffset = new Vector2(-x, -y);
    }

    /// <summary>After num items were added at the top: shows the item that was first before, 4 units below the top.</summary>
    public void JumpPositionAfterPull(int num)
    {
        if (num < 1)
            return;
        float y = Mathf.Round(4f + num * itemSize);
        PlaceAt(0f, y);
        mShouldMove = true;
        mScroll = -0.05f;
    }

    public void ResetMsgPosition(int item_index)
    {
        PlaceAt(0f, item_index * itemSize);
        mShouldMove = true;
        mScroll = -0.05f;
    }

    /// <summary>Places a horizontal list at the 1-based item, unless the view is still moving.</summary>
    public void MoveToItemHor(int offset, int index, int item_width)
    {
        if (mShouldMove)
            return;
        mTrans ??= transform;
        mPanel ??= GetComponent<UIPanel>();
        Vector3 p = mTrans.localPosition;
        p.x = (index - 1) * item_width + offset;
        mTrans.localPosition = p;
        Vector2 co = mPanel!.clipOffset;
        co.x = (1 - index) * item_width;
        mPanel.clipOffset = co;
        mShouldMove = true;
        mScroll = 0f;
    }

    /// <summary>Moves the content up by one item over time seconds, unless the view moves, is pressed or already does it.</summary>
    public void MoveDownOneItem(int item_height, float time)
    {
        if (mShouldMove || mPressed || MoveDownOneItemRoutine != null)
            return;
        MoveDownOneItemRoutine = StartCoroutine(MoveDownOneItemCor(item_height, item_height / time));
    }

    private IEnumerator MoveDownOneItemCor(int item_height, float step)
    {
        try
        {
            float moved = 0f;
            while (!mPressed)
            {
                float ds = step * Time.deltaTime;
                bool last = false;
                if (moved + ds >= item_height)
                {
                    ds = item_height - moved;
                    last = true;
                }
                mTrans ??= transform;
                Vector3 p = mTrans.localPosition;
                p.y += ds;
                mTrans.localPosition = p;
                Vector2 co = panel.clipOffset;
                co.y -= ds;
                panel.clipOffset = co;
                moved += ds;
                mShouldMove = true;
                mScroll = 0f;
                if (last)
                    break;
                yield return null;
            }
        }
        finally
        {
            MoveDownOneItemRoutine = null;
        }
    }
}
