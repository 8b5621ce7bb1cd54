using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UICenterOnChild": centring a scroll view on one of its items, and hearing which it was.</summary>
[ScriptClass(typeof(UICenterOnChild))]
public static partial class UICenterOnChildProxy
{
    [ScriptInstance] private static void CenterOn(UICenterOnChild? center, Transform? target, bool instant) => Live(center).CenterOn(target, instant);

    [ScriptInstance] private static GameObject? GetCenteredObject(UICenterOnChild? center) => Live(center).centeredObject;

    [ScriptInstance] private static void SetOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter = callback;

    [ScriptInstance] private static void AddOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter += callback;

    [ScriptInstance] private static void RemoveOnCenter(UICenterOnChild? center, UICenterOnChild.OnCenterCallback callback) => Live(center).onCenter -= callback;

    [ScriptInstance] private static void Recenter(UICenterOnChild? center, bool instant) => Live(center).Recenter(instant);
}

/// <summary>Script class "UIWrapContent": the recycler's index range, item callback, sorting and reset in place.</summary>
[ScriptClass(typeof(UIWrapContent))]
public static partial class UIWrapContentProxy
{
    [ScriptInstance] private static int GetItemSize(UIWrapContent? list) => Live(list).itemSize;

    [ScriptInstance] private static void SetItemSize(UIWrapContent? list, int size) => Live(list).itemSize = size;

    [ScriptInstance] private static int GetMinIndex(UIWrapContent? list) => Live(list).minIndex;

    [ScriptInstance] private static void SetMinIndex(UIWrapContent? list, int index) => Live(list).minIndex = index;

    [ScriptInstance] private static int GetMaxIndex(UIWrapContent? list) => Live(list).maxIndex;

    [ScriptInstance] private static void SetMaxIndex(UIWrapContent? list, int index) => Live(list).maxIndex = index;

    [ScriptInstance] private static void SetOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem = callback;

    [ScriptInstance] private static void AddOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem += callback;

    [ScriptInstance] private static void RemoveOnInitializeItem(UIWrapContent? list, UIWrapContent.OnInitializeItem callback) => Live(list).onInitializeItem -= callback;

    [ScriptInstance] private static void SortBasedOnScrollMovement(UIWrapContent? list) => Live(list).SortBasedOnScrollMovement();

    [ScriptInstance] private static void SortAlphabetically(UIWrapContent? list) => Live(list).SortAlphabetically();

    [ScriptInstance] private static bool GetLockScroll(UIWrapContent? list) => Live(list).lockScroll;

    [ScriptInstance] private static void SetLockScroll(UIWrapContent? list, bool value) => Live(list).lockScroll = value;

    [ScriptInstance] private static void SetAlwaysRestrictWithinPanel(UIWrapContent? list, bool value) => Live(list).alwaysRestrictWithinPanel = value;

    [ScriptInstance] private static void SetFullSizeWidget(UIWrapContent? list, UIWidget? widget) => Live(list).SetFullSizeWidget(widget);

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
    [ScriptInstance] private static void SetVLength(UIWrapContentEx? list, int length) => Live(list).SetVLength(length);

    [ScriptInstance] private static void SetHLength(UIWrapContentEx? list, int length) => Live(list).SetHLength(length);

    [ScriptInstance] private static void ChangeVLength(UIWrapContentEx? list, int length) => Live(list).ChangeVLength(length);

    [ScriptInstance] private static void ChangeHLength(UIWrapContentEx? list, int length) => Live(list).ChangeHLength(length);

    [ScriptInstance]
    private static void SetCallbackOnInitItem(UIWrapContentEx? list, System.ActionGameObjectIntWrap callback) =>
        Live(list).SetCallbackOnInitItem(new UIWrapContentEx.OnInitItem(callback.Value));

    [ScriptInstance]
    private static void SetCallbackOnCenterItem(UIWrapContentEx? list, System.ActionIntWrap callback) =>
        Live(list).SetCallbackOnCenterItem(new UIWrapContentEx.OnCenterItem(callback.Value));

    [ScriptInstance] private static void ResetChildPositionsEx(UIWrapContentEx? list) => Live(list).ResetChildPositionsEx();

    [ScriptInstance] private static bool GetRepositionNow(UIWrapContentEx? list) => Live(list).repositionNow;

    [ScriptInstance] private static void SetRepositionNow(UIWrapContentEx? list, bool value) => Live(list).repositionNow = value;

    [ScriptInstance] private static void MsgChangeVLength(UIWrapContentEx? list, int length) => Live(list).MsgChangeVLength(length);

    [ScriptInstance] private static void SetShowItemNum(UIWrapContentEx? list, int num) => Live(list).SetShowItemNum(num);

    [ScriptInstance] private static void ChangeVLengthAndWrapContent(UIWrapContentEx? list, int length) => Live(list).ChangeVLengthAndWrapContent(length);

    [ScriptInstance] private static void ChangeHLengthAndWrapContent(UIWrapContentEx? list, int length) => Live(list).ChangeHLengthAndWrapContent(length);

    [ScriptInstance] private static void ResetChildPositionsLast(UIWrapContentEx? list) => Live(list).ResetChildPositionsLast();

    [ScriptInstance] private static void SetVLengthInf(UIWrapContentEx? list, int length, Action callback) => Live(list).SetVLengthInf(length, callback);

    [ScriptInstance]
    private static void SetCallbackOnInitItemLoop(UIWrapContentEx? list, int num, System.ActionGameObjectIntWrap callback) =>
        Live(list).SetCallbackOnInitItemLoop(num, new UIWrapContentEx.OnInitItem(callback.Value));

    [ScriptInstance] private static void SetHLengthWithCallback(UIWrapContentEx? list, int length, Action callback) => Live(list).SetHLengthWithCallback(length, callback);
}
