using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Input": keys, virtual buttons and axes by name, the mouse, touches by 0-based index
/// and the gyroscope. Each touch function reads a fresh copy of the frame's touches.
/// </summary>
[ScriptClass(typeof(Input))]
public static partial class InputProxy
{
    [ScriptStatic] private static bool GetKeyDown(string name) => Input.GetKeyDown(name);

    [ScriptStatic] private static float GetAxis(string axisName) => Input.GetAxis(axisName);

    [ScriptStatic] private static bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);

    [ScriptStatic] private static bool GetButtonUp(string buttonName) => Input.GetButtonUp(buttonName);

    [ScriptStatic] private static bool GetKey(string name) => Input.GetKey(name);

    [ScriptStatic] private static bool GetMultiTouchEnabled() => Input.multiTouchEnabled;

    [ScriptStatic] private static void SetMultiTouchEnabled(bool value) => Input.multiTouchEnabled = value;

    [ScriptStatic] private static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    [ScriptStatic] private static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    [ScriptStatic] private static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);

    [ScriptStatic] private static Vector3 GetMousePosition() => Input.mousePosition;

    [ScriptStatic] private static Gyroscope GetGyro() => Input.gyro;

    [ScriptStatic] private static bool GetTouchSupported() => Input.touchSupported;

    [ScriptStatic] private static bool GetTouchPressureSupported() => Input.touchPressureSupported;

    [ScriptStatic] private static int GetTouchCount() => Input.touchCount;

    [ScriptStatic] private static TouchPhase GetTouchPhase(int index) => TouchAt(index).phase;

    [ScriptStatic] private static Vector2 GetTouchPosition(int index) => TouchAt(index).position;

    [ScriptStatic] private static float GetTouchPressure(int index) => TouchAt(index).pressure;

    private static Touch TouchAt(int index)
    {
        Touch[] touches = Input.touches;
        if ((uint)index >= (uint)touches.Length)
#pragma warning disable CA2201 // scripts see an index-out-of-range error here, as an array read past its end makes
            throw new global::System.IndexOutOfRangeException("touch " + index + " of " + touches.Length);
#pragma warning restore CA2201
        return touches[index];
    }
}
