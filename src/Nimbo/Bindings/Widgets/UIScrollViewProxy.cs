using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>
/// Script class "UIScrollView": moving, restricting and springing a scroll view's content, its drag notifications,
/// and the chat list's message mode and pull-up callback.
/// </summary>
[ScriptClass(typeof(UIScrollView))]
public static partial class UIScrollViewProxy
{
    [ScriptInstance] private static void SetOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished = callback;

    [ScriptInstance] private static void AddOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished += callback;

    [ScriptInstance] private static void RemoveOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished -= callback;

    [ScriptInstance] private static void SetOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving = callback;

    [ScriptInstance] private static void AddOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving += callback;

    [ScriptInstance] private static void RemoveOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving -= callback;

    [ScriptInstance] private static void SetOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving = callback;

    [ScriptInstance] private static void AddOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving += callback;

    [ScriptInstance] private static void RemoveOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving -= callback;

    [ScriptInstance] private static void ResetPosition(UIScrollView? view) => Live(view).ResetPosition();

    [ScriptInstance] private static Vector3 GetConstrain(UIScrollView? view) => Live(view).constrain;

    [ScriptInstance] private static UIWidget.Pivot GetContentPivot(UIScrollView? view) => Live(view).contentPivot;

    [ScriptInstance] private static void SetContentPivot(UIScrollView? view, UIWidget.Pivot pivot) => Live(view).contentPivot = pivot;

    // The pull-up callback has no remove: an Action wrap is enough, and it turns into the view's notification type.
    [ScriptInstance]
    private static void SetCallbackonPullUpFinish(UIScrollView? view, System.ActionWrap callback) =>
        Live(view).SetCallbackonPullUpFinish(new UIScrollView.OnDragNotification(callback.Value));

    [ScriptInstance] private static void JumpPositionAfterPull(UIScrollView? view, int num) => Live(view).JumpPositionAfterPull(num);

    [ScriptInstance] private static bool GetMsgConstraint(UIScrollView? view) => Live(view).msgConstraint;

    [ScriptInstance] private static void SetMsgConstraint(UIScrollView? view, bool value) => Live(view).msgConstraint = value;

    [ScriptInstance] private static bool GetNotLoop(UIScrollView? view) => Live(view).notLoop;

    [ScriptInstance] private static void SetNotLoop(UIScrollView? view, bool value) => Live(view).notLoop = value;

    [ScriptInstance] private static UIPanel? GetPanel(UIScrollView? view) => Live(view).panel;

    [ScriptInstance] private static void MoveAbsolute(UIScrollView? view, Vector3 absolute) => Live(view).MoveAbsolute(absolute);

    [ScriptInstance] private static void MoveRelative(UIScrollView? view, Vector3 relative) => Live(view).MoveRelative(relative);

    [ScriptInstance] private static UIScrollView.Movement GetMovement(UIScrollView? view) => Live(view).movement;

    [ScriptInstance] private static void SetMovement(UIScrollView? view, UIScrollView.Movement movement) => Live(view).movement = movement;

    [ScriptInstance] private static void ResetMsgPosition(UIScrollView? view, int itemIndex) => Live(view).ResetMsgPosition(itemIndex);

    [ScriptInstance] private static void DisableSpring(UIScrollView? view) => Live(view).DisableSpring();

    [ScriptInstance] private static void ClearCallbackonPullUpFinish(UIScrollView? view) => Live(view).ClearCallbackonPullUpFinish();

    [ScriptInstance] private static void Scroll(UIScrollView? view, float delta) => Live(view).Scroll(delta);

    [ScriptInstance] private static float GetDragSpeedFactor(UIScrollView? view) => Live(view).dragSpeedFactor;

    [ScriptInstance] private static void SetDragSpeedFactor(UIScrollView? view, float factor) => Live(view).dragSpeedFactor = factor;

    [ScriptInstance] private static void InvalidateBounds(UIScrollView? view) => Live(view).InvalidateBounds();

    [ScriptInstance] private static void MoveDownOneItem(UIScrollView? view, int itemHeight, float time) => Live(view).MoveDownOneItem(itemHeight, time);

    [ScriptInstance] private static void MoveToItemHor(UIScrollView? view, int offset, int index, int itemWidth) => Live(view).MoveToItemHor(offset, index, itemWidth);

    [ScriptInstance] private static bool RestrictWithinBounds(UIScrollView? view, bool instant) => Live(view).RestrictWithinBounds(instant);

    [ScriptInstance] private static void SpringRelative(UIScrollView? view, Vector3 relative, float strength) => SpringBy(view!, relative, strength);

    /// <summary>
    /// Springs the content from where it stands to there plus relative (restricted within the panel when the view
    /// restricts itself). The target is worked out from the reset position and the content is put back before the
    /// spring starts, so nothing jumps.
    /// </summary>
    internal static void SpringBy(UIScrollView view, Vector3 relative, float strength)
    {
        Transform t = view.transform;
        Vector3 p0 = t.localPosition;
        view.ResetPosition();
        Vector3 r = t.localPosition;
        Vector3 d = p0 - r;
        Vector3 target = relative + d;
        if (view.restrictWithinPanel)
        {
            view.MoveRelative(target);
            view.RestrictWithinBounds(true);
            target = t.localPosition - r;
            view.MoveRelative(d - target);
        }
        else
        {
            view.MoveRelative(d);
        }
        SpringPanel.Begin(view.gameObject, r + target, strength);
    }
}

/// <summary>Script class "UIScrollView.Movement".</summary>
[ScriptClass(typeof(UIScrollView.Movement))]
public static partial class UIScrollViewMovementProxy;

/// <summary>Script class "UIDragScrollView": a type only, so that drag forwarders can cross.</summary>
[ScriptClass(typeof(UIDragScrollView))]
public static partial class UIDragScrollViewProxy;
