using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UICenterOnChild": centring a scroll view on one of its items, and hearing which it was.</summary>
[ScriptClass(typeof(UICenterOnChild))]
public static partial class UICenterOnChildProxy
{
    /// <summary>
    /// Springs the view (at once when <c>instant</c>) so that <c>target</c> sits at the centre of the panel along the
    /// axes the view moves, then calls the centre callbacks with the target's object. Nil centres nothing and calls
    /// them with nil. Nothing happens before the component has found its scroll view, at its start.
    /// </summary>
    [ScriptInstance] private static void CenterOn(UICenterOnChild? center, Transform? target, bool instant) => Live(center).CenterOn(LiveOrNull(target), instant);

    /// <summary>The object last centred; nil before the first centring, or after one on nothing.</summary>
    [ScriptInstance] private static GameObject? GetCenteredObject(UICenterOnChild? center) => Live(center).centeredObject;

    /// <summary>
    /// The component's one centre callback, replacing every earlier one: called with the centred object (nil when there
    /// was none) each time it centres: at its start, after each drag, and each time it is enabled again. Enabled by its
    /// object's activation, it centres before the items are active, so on nothing: the function gets nil and
    /// <c>GetCenteredObject</c> gives nil until the next centring (<c>Recenter</c> after the activation centres anew).
    /// </summary>
    [ScriptInstance] private static void SetOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter = callback;

    /// <summary>Adds the function to the centre callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter += callback;

    /// <summary>
    /// Takes one entry of the function out of the centre callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter -= callback;

    /// <summary>
    /// Centres the active child nearest the panel's centre, allowing for the view's momentum (a flick past the
    /// next-page threshold goes to the neighbour); at once when <c>instant</c>, else by a spring. Under a grid or a
    /// recycled list their items are the candidates. With no scroll view above, it logs a warning and switches itself
    /// off.
    /// </summary>
    [ScriptInstance] private static void Recenter(UICenterOnChild? center, bool instant) => Live(center).Recenter(instant);
}

/// <summary>Script class "UIWrapContent": the recycler's index range, item callback, sorting and reset in place.</summary>
[ScriptClass(typeof(UIWrapContent))]
public static partial class UIWrapContentProxy
{
    /// <summary>
    /// The distance from one item to the next along the view's axis, in the list's local units; 100 by default.
    /// </summary>
    [ScriptInstance] private static int GetItemSize(UIWrapContent? list) => Live(list).itemSize;

    /// <summary>Taken at the next sort, reset or wrap; the items do not move now.</summary>
    [ScriptInstance] private static void SetItemSize(UIWrapContent? list, int size) => Live(list).itemSize = size;

    /// <summary>
    /// The lowest real index an item may wrap to. When the minimum equals the maximum every index is allowed; a
    /// vertical list's indices run from 0 down into the negatives.
    /// </summary>
    [ScriptInstance] private static int GetMinIndex(UIWrapContent? list) => Live(list).minIndex;

    /// <summary>
    /// Taken at the next wrap. A vertical list of n items has the range 1 − n to 0, a horizontal one 0 to n − 1.
    /// </summary>
    [ScriptInstance] private static void SetMinIndex(UIWrapContent? list, int index) => Live(list).minIndex = index;

    /// <summary>The highest real index an item may wrap to; see <c>GetMinIndex</c>.</summary>
    [ScriptInstance] private static int GetMaxIndex(UIWrapContent? list) => Live(list).maxIndex;

    /// <summary>Taken at the next wrap; equal to the minimum, it lets every index through.</summary>
    [ScriptInstance] private static void SetMaxIndex(UIWrapContent? list, int index) => Live(list).maxIndex = index;

    /// <summary>
    /// The list's one item callback, replacing every earlier one (and the report <c>SetCallbackOnInitItem</c>
    /// installs): called with the item's object, its place among the items (from 0) and its real index (its position in
    /// item sizes, negative down a vertical list) whenever an item is laid out or wraps.
    /// </summary>
    [ScriptInstance] private static void SetOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem = callback;

    /// <summary>Adds the function to the item callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem += callback;

    /// <summary>
    /// Takes one entry of the function out of the item callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem -= callback;

    /// <summary>
    /// Takes the children again in their order along the view's axis and lays them out from index 0 (item i at i item
    /// sizes right, or down), reporting each. Nothing happens unless the list lies under a scroll view that moves
    /// horizontally or vertically.
    /// </summary>
    [ScriptInstance] private static void SortBasedOnScrollMovement(UIWrapContent? list) => Live(list).SortBasedOnScrollMovement();

    /// <summary>As <c>SortBasedOnScrollMovement</c>, with the children in the order of their names.</summary>
    [ScriptInstance] private static void SortAlphabetically(UIWrapContent? list) => Live(list).SortAlphabetically();

    /// <summary>Whether wrapping is stopped; off by default.</summary>
    [ScriptInstance] private static bool GetLockScroll(UIWrapContent? list) => Live(list).lockScroll;

    /// <summary>While locked, wrap passes leave every item where it is, though the view still moves.</summary>
    [ScriptInstance] private static void SetLockScroll(UIWrapContent? list, bool value) => Live(list).lockScroll = value;

    /// <summary>
    /// On: after a wrap pass that found every item within its index range, the view keeps its content within bounds
    /// only while a drag is under way. There is no getter.
    /// </summary>
    [ScriptInstance] private static void SetAlwaysRestrictWithinPanel(UIWrapContent? list, bool value) => Live(list).alwaysRestrictWithinPanel = value;

    /// <summary>
    /// After each wrap pass, stretches the widget (a background, say) over the list: across the items, and along the
    /// axis over the panel's clip region less its soft edges. Nil stops it.
    /// </summary>
    [ScriptInstance] private static void SetFullSizeWidget(UIWrapContent? list, UIWidget? widget) => Live(list).SetFullSizeWidget(LiveOrNull(widget));

    /// <summary>
    /// Rebuilds the list: every item shown again, sorted along the axis from index 0 and reported, the view back at its
    /// start (or where it stood when <c>stay</c> is true), then one wrap pass. A nil view ends in the error return and
    /// leaves the list unlocked.
    /// </summary>
    [ScriptInstance]
    private static void ResetBasedOnScrollMovement(UIWrapContent? list, UIScrollView? view, bool stay) => ResetInPlace(Live(list), LiveOrNull(view), stay);

    /// <summary>
    /// Rebuilds the items and puts the view back at its start, or where it stood when it should stay. The list is
    /// locked meanwhile, so the moves wrap nothing; one wrap pass at the end fits the items to where the view is.
    /// </summary>
    internal static void ResetInPlace(UIWrapContent list, UIScrollView? view, bool stay)
    {
        list.ResetChildCullContent();
        list.SortBasedOnScrollMovement();
        list.lockScroll = true;
        try
        {
            Vector3 p0 = stay ? Live(view).transform.localPosition : Vector3.zero;
            Live(view).ResetPosition();
            view.RestrictWithinBounds(true);
            if (stay)
            {
                view.MoveRelative(p0 - view.transform.localPosition);
                view.RestrictWithinBounds(false);
            }
        }
        finally
        {
            list.lockScroll = false;
        }
        list.WrapContent();
    }
}

/// <summary>Script class "UIWrapContentEx": the recycled list bound to a data length, with its item reports.</summary>
[ScriptClass(typeof(UIWrapContentEx))]
public static partial class UIWrapContentExProxy
{
    /// <summary>
    /// Binds a vertical list to a data length, over the next two frames (the task manager runs it): item objects the
    /// length does not need go to a hidden holder, the view goes back to where it started, and the item callback hears
    /// each item with its data index. A length change still under way is dropped.
    /// </summary>
    [ScriptInstance] private static void SetVLength(UIWrapContentEx? list, int length) => Live(list).SetVLength(length);

    /// <summary>As <c>SetVLength</c>, for a horizontal list with indices from left to right.</summary>
    [ScriptInstance] private static void SetHLength(UIWrapContentEx? list, int length) => Live(list).SetHLength(length);

    /// <summary>
    /// Sets a vertical list's length at once (indices 1 to <c>length</c>) without laying out or reporting anything; the
    /// next wrap pass keeps to it.
    /// </summary>
    [ScriptInstance] private static void ChangeVLength(UIWrapContentEx? list, int length) => Live(list).ChangeVLength(length);

    /// <summary>
    /// Sets a horizontal list's length at once (indices 1 to <c>length</c>) without laying out or reporting anything;
    /// the next wrap pass keeps to it.
    /// </summary>
    [ScriptInstance] private static void ChangeHLength(UIWrapContentEx? list, int length) => Live(list).ChangeHLength(length);

    /// <summary>
    /// The list's item report, replacing the recycler's item callbacks and the loop report: called with the item's
    /// object and its data index (from 1) each time an item is laid out or wraps. Items past the data length are not
    /// reported, nor any while a length change waits for its first frame.
    /// </summary>
    [ScriptInstance]
    private static void SetCallbackOnInitItem(UIWrapContentEx? list, System.ActionGameObjectIntWrap callback) =>
        Live(list).SetCallbackOnInitItem(new UIWrapContentEx.OnInitItem(callback.Value));

    /// <summary>
    /// Adds a report of the centred item's data index (from 1) to the centre-on-child on the list's object, which must
    /// have one: a list without one ends in the error return with "The list has no centre-on-child component".
    /// </summary>
    [ScriptInstance]
    private static void SetCallbackOnCenterItem(UIWrapContentEx? list, System.ActionIntWrap callback) =>
        Live(list).SetCallbackOnCenterItem(new UIWrapContentEx.OnCenterItem(callback.Value));

    /// <summary>
    /// Puts the view back at its start and the items in their first places, reporting each. Nothing happens under a
    /// view that moves freely.
    /// </summary>
    [ScriptInstance] private static void ResetChildPositionsEx(UIWrapContentEx? list) => Live(list).ResetChildPositionsEx();

    /// <summary>True until the list's next update has done what <c>SetRepositionNow</c> asked for.</summary>
    [ScriptInstance] private static bool GetRepositionNow(UIWrapContentEx? list) => Live(list).repositionNow;

    /// <summary>True: the list runs <c>ResetChildPositionsEx</c> at its next update.</summary>
    [ScriptInstance] private static void SetRepositionNow(UIWrapContentEx? list, bool value) => Live(list).repositionNow = value;

    /// <summary>
    /// Switches the list to message mode and sets its length at once, then lays out and reports the items: only items
    /// from the top down are reported, with indices from 1. The view's message spring-back uses the length. Before the
    /// list has started, only the mode is set.
    /// </summary>
    [ScriptInstance] private static void MsgChangeVLength(UIWrapContentEx? list, int length) => Live(list).MsgChangeVLength(length);

    /// <summary>
    /// How many items a message list shows at once: with more data than that, the view's spring-back ends at the last
    /// item rather than the top. A negative number leaves it unset.
    /// </summary>
    [ScriptInstance] private static void SetShowItemNum(UIWrapContentEx? list, int num) => Live(list).SetShowItemNum(num);

    /// <summary>
    /// As <c>ChangeVLength</c>, then one wrap pass that reports every item at its place. Called before the list starts,
    /// it also keeps the items in the list rather than the hidden holder.
    /// </summary>
    [ScriptInstance] private static void ChangeVLengthAndWrapContent(UIWrapContentEx? list, int length) => Live(list).ChangeVLengthAndWrapContent(length);

    /// <summary>
    /// As <c>ChangeHLength</c>, then one wrap pass that reports every item at its place. Called before the list starts,
    /// it also keeps the items in the list rather than the hidden holder.
    /// </summary>
    [ScriptInstance] private static void ChangeHLengthAndWrapContent(UIWrapContentEx? list, int length) => Live(list).ChangeHLengthAndWrapContent(length);

    /// <summary>
    /// Lays a vertical list's items out so that they show the last data items, reporting each; the view does not move.
    /// A horizontal list is left as it is.
    /// </summary>
    [ScriptInstance] private static void ResetChildPositionsLast(UIWrapContentEx? list) => Live(list).ResetChildPositionsLast();

    /// <summary>
    /// As <c>SetVLength</c>, but with no index bound, so the items wrap without end (an item whose index passes the
    /// length is not reported); the callback runs once the items are laid out, on the second frame.
    /// </summary>
    [ScriptInstance] private static void SetVLengthInf(UIWrapContentEx? list, int length, Action callback) => Live(list).SetVLengthInf(length, callback);

    /// <summary>
    /// As <c>SetCallbackOnInitItem</c> for a looping list: the index is (position + 1) modulo <c>num</c>, so the
    /// reports run 1, 2, …, <c>num</c> − 1, 0 and again, with no length limit. <c>num</c> must be 1 or more: a smaller
    /// one is refused and the list keeps the callback it had.
    /// </summary>
    [ScriptInstance]
    private static void SetCallbackOnInitItemLoop(UIWrapContentEx? list, int num, System.ActionGameObjectIntWrap callback)
    {
        UIWrapContentEx live = Live(list);
        if (num < 1)
            throw new ArgumentOutOfRangeException(nameof(num), "a looping list counts 1 or more items, not " + num);
        live.SetCallbackOnInitItemLoop(num, new UIWrapContentEx.OnInitItem(callback.Value));
    }

    /// <summary>As <c>SetHLength</c>; the callback runs once the items are laid out, on the second frame.</summary>
    [ScriptInstance] private static void SetHLengthWithCallback(UIWrapContentEx? list, int length, Action callback) => Live(list).SetHLengthWithCallback(length, callback);
}
