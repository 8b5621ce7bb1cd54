/*
 * Ties a recycled list of item objects to a data length. The Set…Length methods cancel any pending
 * change and start LengthRoutine, which waits a frame, sets the index range, swaps items with the
 * hidden holder, wraps, and puts the scroll view back where Start found it. The Change… methods
 * set the range directly and leave the holder alone. Reports from the base class pass through
 * ReportItem or ReportLoopItem, which turn the real index into a data index and store it for the
 * centre callback.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// The game's recycled list: binds the recycler to a data length, keeps spare item objects in a hidden holder,
/// reports items with a 1-based data index (or a looping one), reports the centred item, has a message-list
/// mode, and applies a length change over the following frames.
/// </summary>
public class UIWrapContentEx : UIWrapContent
{
    public delegate void OnInitItem(GameObject go, int index);

    public delegate void OnCenterItem(int index);

    private Vector3 mInitialLocalPos;
    private Vector2 mInitialClipOffset;
    private int mLength;
    private bool mIsMsgContent;
    /// <summary>
    /// Has to be set before Start to have an effect: Start then leaves the children in the list
    /// instead of moving them to the holder.
    /// </summary>
    private bool mNotHideOnStart;
    /// <summary>
    /// A negative value means no number was set, and the scroll view's own item_num is left alone.
    /// </summary>
    private int itemNum = -1;
    /// <summary>
    /// While true, both report methods drop what they receive, so no item is filled for a length
    /// about to be replaced.
    /// </summary>
    private bool lockInSetIndex;
    private IEnumerator? mRoutine;
    private GameObject? mHiddenContentsRoot;
    public bool repositionNow;
    /// <summary>
    /// Last data index reported for each item object; the centre callback looks it up.
    /// </summary>
    private readonly Dictionary<GameObject, int> page_index = new();

    private OnInitItem? mItemCallback;
    private OnInitItem? mLoopCallback;
    private int mLoopNum = 1;

    private enum LengthKind
    {
        Vertical,
        VerticalUnbounded,
        Horizontal,
    }

    protected override void Start()
    {
        base.Start();
        lockInSetIndex = false;
        if (!mScroll || !mPanel)
            return;
        mInitialLocalPos = mScroll!.transform.localPosition;
        mInitialClipOffset = mPanel!.clipOffset;
        var holder = new GameObject(name + "HiddenContents");
        // Switched off first, so whatever is parented under it disappears without its own active
        // flag being changed.
        holder.SetActive(false);
        holder.transform.SetParent(mScroll.transform, false);
        mHiddenContentsRoot = holder;
        if (!mNotHideOnStart)
        {
            Transform t = transform;
            // Each SetParent shortens the child list, so taking child 0 until none is left reaches
            // them all; a rising index would skip some.
            while (t.childCount > 0)
                t.GetChild(0).SetParent(holder.transform, true);
        }
    }

    protected override void Update()
    {
        if (!repositionNow)
            return;
        repositionNow = false;
        ResetChildPositionsEx();
    }

    protected override void OnDestroy()
    {
        // Closes a pending length change so that it does not resume on a destroyed list.
        StopRoutine();
        base.OnDestroy();
    }

    public void SetVLength(int length)
    {
        StopRoutine();
        // A destroyed component tests false here even though the caller still holds a reference to
        // it.
        if (!this)
            throw new InvalidOperationException();
        StartRoutine(LengthRoutine(length, LengthKind.Vertical, null));
    }

    public void SetVLengthInf(int length, Action? cb)
    {
        StopRoutine();
        if (!this)
            throw new InvalidOperationException();
        StartRoutine(LengthRoutine(length, LengthKind.VerticalUnbounded, cb));
    }

    public void SetHLength(int length)
    {
        StopRoutine();
        StartRoutine(LengthRoutine(length, LengthKind.Horizontal, null));
    }

    public void SetHLengthWithCallback(int length, Action? cb)
    {
        StopRoutine();
        StartRoutine(LengthRoutine(length, LengthKind.Horizontal, cb));
    }

    private void StartRoutine(IEnumerator routine)
    {
        mRoutine = routine;
        TaskManager? tm = Lua4Nimbo.HostWiring.Current.Tasks;
        if (!tm)
            throw new InvalidOperationException("The task manager is needed to change a list's length");
        tm!.Open(routine);
    }

    private void StopRoutine()
    {
        if (mRoutine == null)
            return;
        TaskManager? tm = Lua4Nimbo.HostWiring.Current.Tasks;
        if (tm)
            tm!.Close(mRoutine);
        mRoutine = null;
    }

    private IEnumerator LengthRoutine(int length, LengthKind kind, Action? cb)
    {
        lockInSetIndex = true;
        yield return null;
        // Released before the holder check, so the early exit does not leave reports blocked.
        lockInSetIndex = false;
        // The holder is made in Start when scroll view and panel exist. Without it the change ends
        // here, and the callback is not called.
        if (!mHiddenContentsRoot)
        {
            mRoutine = null;
            yield break;
        }
        mLength = length;
        switch (kind)
        {
            case LengthKind.Vertical:
                // Vertical real indexes run downwards from 0: a length of 10 gives -9 to 0, and
                // ReportItem turns -9 into data index 10.
                minIndex = 1 - length;
                maxIndex = 0;
                break;
            case LengthKind.VerticalUnbounded:
                // The range does not carry the length here; mLength still does, and ReportItem
                // holds back items beyond it.
                minIndex = maxIndex = 0;
                break;
            default:
                minIndex = 0;
                maxIndex = length - 1;
                break;
        }
        SetInitialItems(length);
        WrapContent();
        if (mScroll)
        {
            // Scroll position and clip offset were recorded together and must return together, or
            // the visible window would no longer match the content. Momentum and spring are
            // stopped so that they do not carry the list away again.
            mScroll!.transform.localPosition = mInitialLocalPos;
            mScroll.currentMomentum = Vector3.zero;
            mScroll.DisableSpring();
        }
        if (mPanel)
            mPanel!.clipOffset = mInitialClipOffset;
        yield return null;
        SortBasedOnScrollMovement();
        switch (kind)
        {
            case LengthKind.Vertical:
                mRoutine = null;
                break;
            case LengthKind.VerticalUnbounded:
                cb?.Invoke();
                mRoutine = null;
                break;
            default:
                // Cleared before the callback, so that a length change started inside it keeps its
                // own routine in mRoutine.
                mRoutine = null;
                cb?.Invoke();
                break;
        }
    }

    /// <summary>Moves item objects between the list and the hidden holder until the list has length of them.</summary>
    private void SetInitialItems(int length)
    {
        Transform list = transform;
        Transform holder = mHiddenContentsRoot!.transform;
        while (list.childCount > length)
            list.GetChild(0).SetParent(holder, true);
        // Stops when the spares run out, as no objects are created: 5 items and 2 spares with a
        // length of 10 give 7 items, which are then recycled.
        while (list.childCount < length && holder.childCount > 0)
        {
            Transform t = holder.GetChild(0);
            t.SetParent(list, true);
            // Leaving the holder does not switch on an item whose own active flag is off.
            t.gameObject.SetActive(true);
        }
    }

    public void SetCallbackOnInitItem(OnInitItem callback)
    {
        mItemCallback = callback;
        // Shares one slot with the looping variant, so the callback set last is the one that gets
        // reports.
        onInitializeItem = ReportItem;
    }

    /// <summary>
    /// The number must not be 0, since ReportLoopItem divides by it.
    /// </summary>
    public void SetCallbackOnInitItemLoop(int num, OnInitItem callback)
    {
        mLoopNum = num;
        mLoopCallback = callback;
        onInitializeItem = ReportLoopItem;
    }

    private void ReportItem(GameObject go, int wrapIndex, int realIndex)
    {
        if (lockInSetIndex)
            return;
        // Folds both directions into one count from 1: vertical -4 and horizontal 4 both give 5.
        int index = Math.Abs(realIndex) + 1;
        if (mIsMsgContent)
        {
            // Message lists take real indexes from 0 downwards. A positive one is neither reported
            // nor stored, and there is no check against mLength.
            if (realIndex > 0)
                return;
            mItemCallback?.Invoke(go, index);
        }
        else if (index <= mLength)
            mItemCallback?.Invoke(go, index);
        // Stored even when the index lies beyond mLength and the callback was skipped.
        page_index[go] = index;
    }

    private void ReportLoopItem(GameObject go, int wrapIndex, int realIndex)
    {
        if (lockInSetIndex)
            return;
        // The result runs from 0 to mLoopNum - 1, with 0 standing for the last entry: for 5, real
        // index 0 gives 1, 3 gives 4, 4 gives 0 and 5 gives 1.
        int index = (Math.Abs(realIndex) + 1) % mLoopNum;
        mLoopCallback?.Invoke(go, index);
        page_index[go] = index;
    }

    /// <summary>Adds a report of the centred item's data index to the centre-on-child on this object.</summary>
    public void SetCallbackOnCenterItem(OnCenterItem callback)
    {
        UICenterOnChild center = GetComponent<UICenterOnChild>()
            ?? throw new InvalidOperationException("The list has no centre-on-child component");
        // The centred object must have been reported before, because the lookup throws for an
        // unknown key. Each call adds a further handler.
        center.onCenter += go => callback(page_index[go]);
    }

    /// <summary>
    /// Changes the range without wrapping; ChangeVLengthAndWrapContent also applies it at once.
    /// </summary>
    public void ChangeVLength(int length)
    {
        mLength = length;
        minIndex = 1 - length;
        maxIndex = 0;
    }

    public void ChangeVLengthAndWrapContent(int length)
    {
        mNotHideOnStart = true;
        ChangeVLength(length);
        FirstTimeWrap();
    }

    public void ChangeHLength(int length)
    {
        mLength = length;
        minIndex = 0;
        maxIndex = length - 1;
    }

    public void ChangeHLengthAndWrapContent(int length)
    {
        mNotHideOnStart = true;
        ChangeHLength(length);
        FirstTimeWrap();
    }

    private void FirstTimeWrap()
    {
        if (!mPanel)
            return;
        // Raised for this single wrap and lowered straight after, so wraps caused by later
        // scrolling run as ordinary ones.
        mFirstTime = true;
        WrapContent();
        mFirstTime = false;
    }

    public void MsgChangeVLength(int length)
    {
        // Both flags are set ahead of the panel check, so they hold even if the call returns
        // early. Message mode then stays on for this list.
        mIsMsgContent = true;
        mNotHideOnStart = true;
        if (!mPanel)
            return;
        mLength = length;
        minIndex = 1 - length;
        maxIndex = 0;
        if (mScroll)
        {
            mScroll!.data_num = length;
            if (itemNum >= 0)
                mScroll.item_num = itemNum;
        }
        FirstTimeWrap();
    }

    public void SetShowItemNum(int num)
    {
        mNotHideOnStart = true;
        // Kept so that MsgChangeVLength can pass it on if there is no scroll view yet.
        itemNum = num;
        if (num >= 0 && mScroll)
            mScroll!.item_num = num;
    }

    public void ResetChildPositionsEx()
    {
        CacheScrollView();
        if (!mScroll)
            return;
        // Other movement types are left as they are.
        if (mScroll!.movement == UIScrollView.Movement.Horizontal || mScroll.movement == UIScrollView.Movement.Vertical)
        {
            mScroll.ResetPosition();
            ResetChildPositions();
        }
    }

    /// <summary>Lays a vertical list out so that its last items show the last data items.</summary>
    public void ResetChildPositionsLast()
    {
        if (mHorizontal)
            return;
        int n = mChildren.Count;
        // Counts the rows to skip, as a negative number: 5 items and a length of 20 give -15, so
        // with an itemSize of 100 the items sit at -1500 to -1900, the last five rows. If the data
        // is shorter than the item count, start is 0 and the layout begins at the top.
        int start = n - Math.Max(n, mLength);
        for (int k = 0; k < n; k++)
        {
            Transform t = mChildren[k];
            t.localPosition = new Vector3(0f, (start - k) * itemSize, 0f);
            UpdateItem(t, k);
        }
    }
}
