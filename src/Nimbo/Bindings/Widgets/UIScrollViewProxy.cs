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
    /// <summary>
    /// The view's one drag-finished callback, replacing every earlier one: called with no arguments when a drag of the
    /// content is released. A tap that never became a drag does not count.
    /// </summary>
    [ScriptInstance] private static void SetOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished = callback;

    /// <summary>Adds the function to the drag-finished callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished += callback;

    /// <summary>
    /// Takes one entry of the function out of the drag-finished callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnDragFinished(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragFinished -= callback;

    /// <summary>
    /// The view's one stopped-moving callback, replacing every earlier one: called once the content comes to rest after
    /// a drag or a scroll, its momentum spent and no spring running.
    /// </summary>
    [ScriptInstance] private static void SetOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving = callback;

    /// <summary>Adds the function to the stopped-moving callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving += callback;

    /// <summary>
    /// Takes one entry of the function out of the stopped-moving callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnStoppedMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onStoppedMoving -= callback;

    /// <summary>
    /// The view's one drag-moving callback, replacing every earlier one: called after each drag step that moved the
    /// content, once the drag has started.
    /// </summary>
    [ScriptInstance] private static void SetOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving = callback;

    /// <summary>Adds the function to the drag-moving callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving += callback;

    /// <summary>
    /// Takes one entry of the function out of the drag-moving callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnDragMoving(UIScrollView? view, UIScrollView.OnDragNotification callback) => Live(view).onDragMoving -= callback;

    /// <summary>
    /// Puts the content back at its start, measured afresh: the corner or side the content pivot names (top-left by
    /// default) lines up with the same point of the clip region. Nothing happens on an inactive view.
    /// </summary>
    [ScriptInstance] private static void ResetPosition(UIScrollView? view) => Live(view).ResetPosition();

    /// <summary>
    /// How far the content must move to lie inside the clip region less its soft edges (x, y, z in the panel's local
    /// units); all 0 when it lies inside.
    /// </summary>
    [ScriptInstance] private static Vector3 GetConstrain(UIScrollView? view) => Live(view).constrain;

    /// <summary>
    /// The point of the content that <c>ResetPosition</c> lines up with the same point of the clip region
    /// (<c>UIWidget.Pivot</c>); top-left by default.
    /// </summary>
    [ScriptInstance] private static UIWidget.Pivot GetContentPivot(UIScrollView? view) => Live(view).contentPivot;

    /// <summary>Takes effect at the next <c>ResetPosition</c>; the content does not move now.</summary>
    [ScriptInstance] private static void SetContentPivot(UIScrollView? view, UIWidget.Pivot pivot) => Live(view).contentPivot = pivot;

    // The pull-up callback has no remove: an Action wrap is enough, and it turns into the view's notification type.
    /// <summary>
    /// Message lists: the callback run once the spring-back after a pull past the first item of the recycled list has
    /// come to rest, to load earlier messages for instance. Replaces any earlier one.
    /// </summary>
    [ScriptInstance]
    private static void SetCallbackonPullUpFinish(UIScrollView? view, System.ActionWrap callback) =>
        Live(view).SetCallbackonPullUpFinish(new UIScrollView.OnDragNotification(callback.Value));

    /// <summary>
    /// Message lists, after <c>num</c> items were added at the top: puts the content at once so the item that was first
    /// before shows again, 4 units below the top (content at 4 + <c>num</c> item sizes). A <c>num</c> below 1 does
    /// nothing.
    /// </summary>
    [ScriptInstance] private static void JumpPositionAfterPull(UIScrollView? view, int num) => Live(view).JumpPositionAfterPull(num);

    /// <summary>Whether the view is in message mode; off by default.</summary>
    [ScriptInstance] private static bool GetMsgConstraint(UIScrollView? view) => Live(view).msgConstraint;

    /// <summary>
    /// In message mode a vertical spring-back ends at the top, or at the last item when the list has more data items
    /// than it shows (the counts <c>UIWrapContentEx.MsgChangeVLength</c> and <c>SetShowItemNum</c> give), and the
    /// recycled list under the view wraps no item while its minimum index is 0.
    /// </summary>
    [ScriptInstance] private static void SetMsgConstraint(UIScrollView? view, bool value) => Live(view).msgConstraint = value;

    /// <summary>Whether the recycled list under the view is kept from wrapping while its minimum index is 0.</summary>
    [ScriptInstance] private static bool GetNotLoop(UIScrollView? view) => Live(view).notLoop;

    /// <summary>
    /// On: a vertical recycled list under the view wraps no item while its minimum index is 0, as in message mode but
    /// without the message spring-back.
    /// </summary>
    [ScriptInstance] private static void SetNotLoop(UIScrollView? view, bool value) => Live(view).notLoop = value;

    /// <summary>The panel on the view's object, the one the view moves and clips.</summary>
    [ScriptInstance] private static UIPanel? GetPanel(UIScrollView? view) => Live(view).panel;

    /// <summary>
    /// Moves the content by an offset in world units (turned into the view's local units); the clip offset moves the
    /// other way, so the clip region stays put on screen. The content is not kept within its bounds.
    /// </summary>
    [ScriptInstance] private static void MoveAbsolute(UIScrollView? view, Vector3 absolute) => Live(view).MoveAbsolute(absolute);

    /// <summary>
    /// Moves the content by an offset in the view's local units; the clip offset moves the other way, so the clip
    /// region stays put on screen. The content is not kept within its bounds.
    /// </summary>
    [ScriptInstance] private static void MoveRelative(UIScrollView? view, Vector3 relative) => Live(view).MoveRelative(relative);

    /// <summary>The axes a drag moves the content along (<c>UIScrollView.Movement</c>).</summary>
    [ScriptInstance] private static UIScrollView.Movement GetMovement(UIScrollView? view) => Live(view).movement;

    /// <summary>
    /// A recycled list under the view works only with <c>Horizontal</c> or <c>Vertical</c>; <c>Custom</c> moves along
    /// the view's custom axis from scene data.
    /// </summary>
    [ScriptInstance] private static void SetMovement(UIScrollView? view, UIScrollView.Movement movement) => Live(view).movement = movement;

    /// <summary>
    /// Message lists: puts the content at once at <c>itemIndex</c> item sizes below the top of the list (0 is the top).
    /// </summary>
    [ScriptInstance] private static void ResetMsgPosition(UIScrollView? view, int itemIndex) => Live(view).ResetMsgPosition(itemIndex);

    /// <summary>
    /// Stops a spring under way (a spring-back, a centring or <c>SpringRelative</c>); the content stays where it is.
    /// </summary>
    [ScriptInstance] private static void DisableSpring(UIScrollView? view) => Live(view).DisableSpring();

    /// <summary>Removes the pull-up callback.</summary>
    [ScriptInstance] private static void ClearCallbackonPullUpFinish(UIScrollView? view) => Live(view).ClearCallbackonPullUpFinish();

    /// <summary>
    /// As a turn of the scroll wheel over the view: <c>delta</c> times the view's wheel factor (0.25 by default) is
    /// spent as momentum over the next frames. A positive <c>delta</c> moves a vertical list's content down, a
    /// horizontal one's to the left; a change of sign first cancels what was left. Nothing happens on an inactive view
    /// or one whose wheel factor is 0.
    /// </summary>
    [ScriptInstance] private static void Scroll(UIScrollView? view, float delta) => Live(view).Scroll(delta);

    /// <summary>How far the content moves for each unit the pointer moves in a drag; 1 by default.</summary>
    [ScriptInstance] private static float GetDragSpeedFactor(UIScrollView? view) => Live(view).dragSpeedFactor;

    /// <summary>2 moves the content twice as far as the pointer, 0.5 half as far.</summary>
    [ScriptInstance] private static void SetDragSpeedFactor(UIScrollView? view, float factor) => Live(view).dragSpeedFactor = factor;

    /// <summary>
    /// Has the content measured again the next time its bounds are needed; call it after items change size or come and
    /// go outside a layout.
    /// </summary>
    [ScriptInstance] private static void InvalidateBounds(UIScrollView? view) => Live(view).InvalidateBounds();

    /// <summary>
    /// Slides the content up by <c>itemHeight</c> units over <c>time</c> seconds of game time, a step each frame, to
    /// show the next item below. Nothing happens while the view is still moving, is pressed or is already sliding; a
    /// press stops the slide.
    /// </summary>
    [ScriptInstance] private static void MoveDownOneItem(UIScrollView? view, int itemHeight, float time) => Live(view).MoveDownOneItem(itemHeight, time);

    /// <summary>
    /// Horizontal lists: places the content at once for the 1-based item index, its x at (<c>index</c> − 1) ×
    /// <c>itemWidth</c> + <c>offset</c> and the clip offset's x at (1 − <c>index</c>) × <c>itemWidth</c>. Nothing
    /// happens while the view is still moving.
    /// </summary>
    [ScriptInstance] private static void MoveToItemHor(UIScrollView? view, int offset, int index, int itemWidth) => Live(view).MoveToItemHor(offset, index, itemWidth);

    /// <summary>
    /// Brings content that has left the clip region (less its soft edges) back inside, at once when <c>instant</c> or
    /// when the view's drag effect is not momentum and spring, else by a spring. True when it had to move.
    /// </summary>
    [ScriptInstance] private static bool RestrictWithinBounds(UIScrollView? view, bool instant) => Live(view).RestrictWithinBounds(instant);

    /// <summary>
    /// Springs the content from where it stands by <c>relative</c>, in the view's local units (kept within the bounds
    /// when the view restricts itself), with <c>strength</c>: higher arrives sooner, 8 is the view's own spring-back.
    /// Nothing jumps before the spring starts.
    /// </summary>
    [ScriptInstance] private static void SpringRelative(UIScrollView? view, Vector3 relative, float strength) => SpringBy(Live(view), relative, strength);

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
