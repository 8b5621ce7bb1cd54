using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UICenterOnChild": centring a scroll view on one of its items, and hearing which it was.</summary>
[ScriptClass(typeof(UICenterOnChild))]
public static partial class UICenterOnChildProxy
{
    [ScriptInstance] private static void CenterOn(UICenterOnChild? center, Transform? target, bool instant) => center!.CenterOn(target, instant);

    [ScriptInstance] private static GameObject? GetCenteredObject(UICenterOnChild? center) => center!.centeredObject;

    [ScriptInstance] private static void SetOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => center!.onCenter = callback;

    [ScriptInstance] private static void AddOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => center!.onCenter += callback;

    [ScriptInstance] private static void RemoveOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => center!.onCenter -= callback;

    [ScriptInstance] private static void Recenter(UICenterOnChild? center, bool instant) => center!.Recenter(instant);
}

/// <summary>Script class "UIWrapContent": the recycler's index range, item callback, sorting and reset in place.</summary>
[ScriptClass(typeof(UIWrapContent))]
public static partial class UIWrapContentProxy
{
    [ScriptInstance] private static int GetItemSize(UIWrapContent? list) => list!.itemSize;

    [ScriptInstance] private static void SetItemSize(UIWrapContent? list, int size) => list!.itemSize = size;

    [ScriptInstance] private static int GetMinIndex(UIWrapContent? list) => list!.minIndex;

    [ScriptInstance] private static void SetMinIndex(UIWrapContent? list, int index) => list!.minIndex = index;

    [ScriptInstance] private static int GetMaxIndex(UIWrapContent? list) => list!.maxIndex;

    [ScriptInstance] private static void SetMaxIndex(UIWrapContent? list, int index) => list!.maxIndex = index;

    [ScriptInstance] private static void SetOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => list!.onInitializeItem = callback;

    [ScriptInstance] private static void AddOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => list!.onInitializeItem += callback;

    [ScriptInstance] private static void RemoveOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => list!.onInitializeItem -= callback;

    [ScriptInstance] private static void SortBasedOnScrollMovement(UIWrapContent? list) => list!.SortBasedOnScrollMovement();

    [ScriptInstance] private static void SortAlphabetically(UIWrapContent? list) => list!.SortAlphabetically();

    [ScriptInstance] private static bool GetLockScroll(UIWrapContent? list) => list!.lockScroll;

    [ScriptInstance] private static void SetLockScroll(UIWrapContent? list, bool value) => list!.lockScroll = value;

    [ScriptInstance] private static void SetAlwaysRestrictWithinPanel(UIWrapContent? list, bool value) => list!.alwaysRestrictWithinPanel = value;

    [ScriptInstance] private static void SetFullSizeWidget(UIWrapContent? list, UIWidget? widget) => list!.SetFullSizeWidget(widget);

    [ScriptInstance]
    private static void ResetBasedOnScrollMovement(UIWrapContent? list, UIScrollView? view, bool stay) => ResetInPlace(list!, view, stay);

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
            Vector3 p0 = stay ? view!.transform.localPosition : Vector3.zero;
            view!.ResetPosition();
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
    [ScriptInstance] private static void SetVLength(UIWrapContentEx? list, int length) => list!.SetVLength(length);

    [ScriptInstance] private static void SetHLength(UIWrapContentEx? list, int length) => list!.SetHLength(length);

    [ScriptInstance] private static void ChangeVLength(UIWrapContentEx? list, int length) => list!.ChangeVLength(length);

    [ScriptInstance] private static void ChangeHLength(UIWrapContentEx? list, int length) => list!.ChangeHLength(length);

    [ScriptInstance]
    private static void SetCallbackOnInitItem(UIWrapContentEx? list, System.ActionGameObjectIntWrap callback) =>
        list!.SetCallbackOnInitItem(new UIWrapContentEx.OnInitItem(callback.Value));

    [ScriptInstance]
    private static void SetCallbackOnCenterItem(UIWrapContentEx? list, System.ActionIntWrap callback) =>
        list!.SetCallbackOnCenterItem(new UIWrapContentEx.OnCenterItem(callback.Value));

    [ScriptInstance] private static void ResetChildPositionsEx(UIWrapContentEx? list) => list!.ResetChildPositionsEx();

    [ScriptInstance] private static bool GetRepositionNow(UIWrapContentEx? list) => list!.repositionNow;

    [ScriptInstance] private static void SetRepositionNow(UIWrapContentEx? list, bool value) => list!.repositionNow = value;

    [ScriptInstance] private static void MsgChangeVLength(UIWrapContentEx? list, int length) => list!.MsgChangeVLength(length);

    [ScriptInstance] private static void SetShowItemNum(UIWrapContentEx? list, int num) => list!.SetShowItemNum(num);

    [ScriptInstance] private static void ChangeVLengthAndWrapContent(UIWrapContentEx? list, int length) => list!.ChangeVLengthAndWrapContent(length);

    [ScriptInstance] private static void ChangeHLengthAndWrapContent(UIWrapContentEx? list, int length) => list!.ChangeHLengthAndWrapContent(length);

    [ScriptInstance] private static void ResetChildPositionsLast(UIWrapContentEx? list) => list!.ResetChildPositionsLast();

    [ScriptInstance] private static void SetVLengthInf(UIWrapContentEx? list, int length, Action callback) => list!.SetVLengthInf(length, callback);

    [ScriptInstance]
    private static void SetCallbackOnInitItemLoop(UIWrapContentEx? list, int num, System.ActionGameObjectIntWrap callback) =>
        list!.SetCallbackOnInitItemLoop(num, new UIWrapContentEx.OnInitItem(callback.Value));

    [ScriptInstance] private static void SetHLengthWithCallback(UIWrapContentEx? list, int length, Action callback) => list!.SetHLengthWithCallback(length, callback);
}
