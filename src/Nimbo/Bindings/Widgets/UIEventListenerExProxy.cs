using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>
/// Script class "UIEventListenerEx": button events for scripts. Clicks run a button's script callbacks under the
/// lock of the window root it was registered with, so a second tap cannot start what the first one is still doing;
/// the other pointer events go straight to one handler each.
/// </summary>
[ScriptClass(typeof(UIEventListenerEx))]
public static partial class UIEventListenerExProxy
{
    /// <summary>One lock per window root, by the root's identity.</summary>
    private static readonly Dictionary<GameObject, UIEventListenerEx.BtnLock> msBtnLockDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Adds <c>callback</c> to the button <c>go</c>'s click callbacks, under the lock of the window root
    /// <c>rootGO</c> (fixed by the button's first registration). A click calls each with the lock, on which it must
    /// call <c>Unlock</c> once, and a bool: whether the button is still active in the hierarchy when that callback
    /// is reached (an earlier callback of the same click may have switched it off).
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackOnClick(GameObject? rootGO, GameObject? go, UIEventListenerEx.VoidDelegateEx callback) =>
        RegisterCallbackOnClick(false, LiveOrNull(rootGO), LiveOrNull(go), callback);

    /// <summary>As <c>AddCallbackOnClick</c>, but <c>callback</c> replaces the button's click callbacks.</summary>
    [ScriptStatic]
    private static void SetCallbackOnClick(GameObject? rootGO, GameObject? go, UIEventListenerEx.VoidDelegateEx callback) =>
        RegisterCallbackOnClick(true, LiveOrNull(rootGO), LiveOrNull(go), callback);

    /// <summary>
    /// Takes one entry of the function out of the button's click callbacks (a function added twice stays once). A
    /// button left without callbacks ignores clicks and takes no lock.
    /// </summary>
    [ScriptStatic]
    private static void RemoveCallbackOnClick(GameObject? go, UIEventListenerEx.VoidDelegateEx callback) =>
        UIEventListenerEx.GetEx(Live(go)).onClickExList.Remove(callback);

    /// <summary>
    /// Forgets the lock of the window root, held or not, so the next click on its buttons starts with a fresh one;
    /// destroying the root does the same. A nil root ends in the error return.
    /// </summary>
    [ScriptStatic]
    private static void RemoveBtnLock(GameObject? rootGO) => msBtnLockDict.Remove(Live(rootGO));

    /// <summary>
    /// The object's one press handler, replacing any earlier one: called with the object and true when a pointer goes
    /// down on it, then with false when that pointer is released, wherever it is. Nothing arrives while the object's
    /// collider is disabled.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnPress(GameObject? go, UIEventListener.BoolDelegate callback) => UIEventListener.Get(Live(go)).onPress = callback;

    /// <summary>
    /// The object's one drag handler: called for each move of the pointer once a drag that began on the object has
    /// started, with the object and the move since the last frame in screen pixels (x right, y up).
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnDrag(GameObject? go, UIEventListener.VectorDelegate callback) => UIEventListener.Get(Live(go)).onDrag = callback;

    /// <summary>
    /// The object's one drag-start handler: called with the object once a pointer pressed on it has moved past the drag
    /// threshold (4 pixels for the mouse, 40 for a touch).
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnDragStart(GameObject? go, UIEventListener.VoidDelegate callback) => UIEventListener.Get(Live(go)).onDragStart = callback;

    /// <summary>
    /// The object's one drag-end handler: called with the object when the pointer that dragged it is released.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnDragEnd(GameObject? go, UIEventListener.VoidDelegate callback) => UIEventListener.Get(Live(go)).onDragEnd = callback;

    /// <summary>
    /// The object's one drag-over handler: called with the object when a dragging pointer, whatever it drags, comes
    /// over it. Nothing arrives while its collider is disabled.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnDragOver(GameObject? go, UIEventListener.VoidDelegate callback) => UIEventListener.Get(Live(go)).onDragOver = callback;

    /// <summary>
    /// The object's one drag-out handler: called with the object when a dragging pointer leaves it. Nothing arrives
    /// while its collider is disabled.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackOnDragOut(GameObject? go, UIEventListener.VoidDelegate callback) => UIEventListener.Get(Live(go)).onDragOut = callback;

    /// <summary>
    /// The object's one double-click handler: called with the object when a second click on it comes within 0.25
    /// seconds of the first; that click is still a click too, and a third one starts a new pair.
    /// </summary>
    [ScriptStatic]
    private static void SetCallBackOnDoubleClick(GameObject? go, UIEventListener.VoidDelegate callback) => UIEventListener.Get(Live(go)).onDoubleClick = callback;

    /// <summary>
    /// Puts the callback on the button's list (alone when set). The first registration of a button installs the
    /// click handler and with it the root whose lock the button uses; later ones only change the list.
    /// </summary>
    private static void RegisterCallbackOnClick(bool set, GameObject? rootGO, GameObject? go, UIEventListenerEx.VoidDelegateEx callback)
    {
        var handler = new ClickHandler { rootGO = Live(rootGO) };
        UIEventListenerEx listener = UIEventListenerEx.GetEx(Live(go));
        handler.listener = listener;
        if (set)
            listener.onClickExList.Clear();
        listener.onClickExList.Add(callback);
        if (listener.onClick != null)
            return;
        listener.onClick = handler.OnClick;
    }

    /// <summary>The lock of a root: how many releases the accepted click still waits for.</summary>
    internal static UIEventListenerEx.BtnLock? LockOf(GameObject root) => msBtnLockDict.GetValueOrDefault(root);

    private sealed class ClickHandler
    {
        public UIEventListenerEx listener = null!;
        public GameObject rootGO = null!;

        public void OnClick(GameObject btnGo)
        {
            List<UIEventListenerEx.VoidDelegateEx> list = listener.onClickExList;
            if (list.Count == 0)
                return;
            if (!msBtnLockDict.TryGetValue(rootGO, out UIEventListenerEx.BtnLock? btnLock))
            {
                btnLock = new UIEventListenerEx.BtnLock();
                msBtnLockDict.Add(rootGO, btnLock);
                UIEventListenerExAutoRemove.Bind(rootGO);
            }

            if (btnLock.IsLocked())
            {
                // A click while the last one is still being handled is dropped; only one that waited past the limit
                // is worth a warning, since it points at a script that never released the lock.
                if (btnLock.LimitTime > Time.realtimeSinceStartup)
                    return;
                LogInterface.InfoWarning2(string.Format(CultureInfo.InvariantCulture, "Button \"{0}\" has been locked! {2}/{1}", listener.name, btnGo, btnLock.mTarget), btnGo);
                return;
            }

            btnLock.Lock(list.Count, btnGo);
            // A callback may add to the list or switch the button off: the length and the flag are read at each step.
            for (int i = 0; i < list.Count; i++)
                list[i](btnLock, btnGo.activeInHierarchy);
        }
    }

    /// <summary>Drops the lock of its root object when the root goes.</summary>
    public sealed class UIEventListenerExAutoRemove : OstraBehaviour
    {
        public static void Bind(GameObject go)
        {
            if (!go.GetComponent<UIEventListenerExAutoRemove>())
                go.AddComponent<UIEventListenerExAutoRemove>();
        }

        protected override void OnDestroy() => msBtnLockDict.Remove(gameObject);
    }
}

/// <summary>Script class "UIEventListenerEx.BtnLock": a window's click lock, released once per callback.</summary>
[ScriptClass(typeof(UIEventListenerEx.BtnLock))]
public static partial class UIEventListenerExBtnLockProxy
{
    /// <summary>A free lock of the script's own, tied to no window; clicks never take it.</summary>
    [ScriptStatic] private static UIEventListenerEx.BtnLock New() => new UIEventListenerEx.BtnLock();

    /// <summary>
    /// Releases the lock once, as each click callback must. When every callback of the click has released it, the
    /// window's buttons take clicks again; releasing a free lock does nothing.
    /// </summary>
    [ScriptInstance] private static void Unlock(UIEventListenerEx.BtnLock btnLock) => btnLock.Unlock();
}

/// <summary>Script class "UIDragDropItemEx": the callback after an item has been dropped.</summary>
[ScriptClass(typeof(UIDragDropItemEx))]
public static partial class UIDragDropItemExProxy
{
    /// <summary>
    /// The item's one release callback, replacing any earlier one: called with no arguments after each drop of the
    /// item, once it has been put in its place (a drop container, or back where it came from).
    /// </summary>
    [ScriptInstance] private static void SetOnRealese(UIDragDropItemEx? item, Action callback) => Live(item).onRealese = callback;

    /// <summary>Adds the function to the release callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnRealese(UIDragDropItemEx? item, Action callback) => Live(item).onRealese += callback;

    /// <summary>
    /// Takes one entry of the function out of the release callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnRealese(UIDragDropItemEx? item, Action callback) => Live(item).onRealese -= callback;
}
