using NimboEngine;
using UICameraT = global::UICamera;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UICamera": the UI event cameras' switches and the current touch.</summary>
[ScriptClass(typeof(UICameraT))]
public static partial class UICameraProxy
{
    [ScriptStatic] private static void Notify(GameObject? go, string funcName, object? obj) => UICameraT.Notify(go, funcName, obj);

    [ScriptStatic]
    private static void EnableUIEvent()
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.eventReceiverMask = -1;
    }

    [ScriptStatic]
    private static void DisableUIEvent()
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.eventReceiverMask = 0;
    }

    [ScriptStatic]
    private static void SetAllUICameraAllowMultiTouch(bool allow)
    {
        foreach (UICameraT cam in UICameraT.list)
            cam.allowMultiTouch = allow;
    }

    [ScriptStatic] private static Vector2 GetLastEventPosition() => UICameraT.lastEventPosition;

    [ScriptStatic] private static int GetActiveTouchesCount() => UICameraT.activeTouches.Count;

    [ScriptStatic] private static int GetCurrentTouchID() => UICameraT.currentTouchID;

    [ScriptStatic]
    private static Vector3 GetCurrentTouchPos()
    {
        UICameraT.MouseOrTouch? touch = UICameraT.currentTouch;
        return touch == null ? Vector3.zero : new Vector3(touch.pos.x, touch.pos.y, 0f);
    }
}
