using NimboEngine;
using UICameraT = global::UICamera;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UICamera": the UI event cameras' switches and the current touch.</summary>
[ScriptClass(typeof(UICameraT))]
public static partial class UICameraProxy
{
    /// <summary>
    /// Calls the receiver of that name (such as "OnClick") on every component of the object that has one, with `obj` as
    /// its argument when given. Nothing happens for a nil or inactive object or when no component receives it.
    /// </summary>
    [ScriptStatic] private static void Notify(GameObject? go, string funcName, object? obj) => UICameraT.Notify(LiveOrNull(go), funcName, obj);

    /// <summary>
    /// Every enabled UI camera takes input again for the layers it draws, in place of any event mask a scene gave it.
    /// </summary>
    [ScriptStatic]
    private static void EnableUIEvent()
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.eventReceiverMask = -1;
    }

    /// <summary>
    /// No enabled UI camera sends clicks, presses, hovers or drags until `EnableUIEvent`; cameras disabled at the time
    /// keep their mask.
    /// </summary>
    [ScriptStatic]
    private static void DisableUIEvent()
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.eventReceiverMask = 0;
    }

    /// <summary>With false, the enabled UI cameras read only the first finger, as touch 1.</summary>
    [ScriptStatic]
    private static void SetAllUICameraAllowMultiTouch(bool allow)
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.allowMultiTouch = allow;
    }

    /// <summary>
    /// The screen position (pixels, origin bottom left) of the last mouse or touch the UI cameras handled.
    /// </summary>
    [ScriptStatic] private static Vector2 GetLastEventPosition() => UICameraT.lastEventPosition;

    /// <summary>How many pointers hold something pressed now, the mouse counting as one.</summary>
    [ScriptStatic] private static int GetActiveTouchesCount() => UICameraT.activeTouches.Count;

    /// <summary>
    /// While a UI notification runs: -1 for the mouse, else the finger's id (1 for every finger without multi-touch).
    /// -100 at any other time.
    /// </summary>
    [ScriptStatic] private static int GetCurrentTouchID() => UICameraT.currentTouchID;

    /// <summary>
    /// While a UI notification runs, the screen position of its pointer (pixels, origin bottom left, z 0); the zero
    /// vector at any other time.
    /// </summary>
    [ScriptStatic]
    private static Vector3 GetCurrentTouchPos()
    {
        UICameraT.MouseOrTouch? touch = UICameraT.currentTouch;
        return touch == null ? Vector3.zero : new Vector3(touch.pos.x, touch.pos.y, 0f);
    }
}
