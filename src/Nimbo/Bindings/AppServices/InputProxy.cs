using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Input": keys, virtual buttons and axes by name, the mouse, touches by 0-based index
/// and the gyroscope. Each touch function reads a fresh copy of the frame's touches. The key names of
/// <c>GetKey</c> and <c>GetKeyDown</c> are these, in any case; any other name is an error. Letters <c>a</c>–<c>z</c>,
/// digits <c>0</c>–<c>9</c>, function keys <c>f1</c>–<c>f15</c>; <c>space</c>, <c>return</c>, <c>escape</c>,
/// <c>backspace</c>, <c>tab</c>, <c>delete</c>, <c>insert</c>, <c>home</c>, <c>end</c>, <c>page up</c>,
/// <c>page down</c>, <c>clear</c>, <c>pause</c>; arrows <c>up</c>, <c>down</c>, <c>left</c>, <c>right</c>; modifiers
/// <c>left shift</c>, <c>right shift</c>, <c>left ctrl</c>, <c>right ctrl</c>, <c>left alt</c>, <c>right alt</c>,
/// <c>alt gr</c>, <c>left cmd</c>, <c>right cmd</c>, <c>left super</c>, <c>right super</c>, <c>caps lock</c>,
/// <c>numlock</c>, <c>scroll lock</c>; <c>help</c>, <c>print screen</c>, <c>sys req</c>, <c>break</c>,
/// <c>menu</c>; the keypad's <c>[0]</c>–<c>[9]</c>, <c>[.]</c>, <c>[/]</c>, <c>[*]</c>, <c>[-]</c>, <c>[+]</c>,
/// <c>enter</c>, <c>equals</c>; the punctuation keys by their character:
/// <c>!</c>, <c>"</c>, <c>#</c>, <c>$</c>, <c>%</c>, <c>&amp;</c>, <c>'</c>, <c>(</c>, <c>)</c>, <c>*</c>,
/// <c>+</c>, <c>,</c>, <c>-</c>, <c>.</c>, <c>/</c>, <c>:</c>, <c>;</c>, <c>&lt;</c>, <c>=</c>, <c>&gt;</c>,
/// <c>?</c>, <c>@</c>, <c>[</c>, <c>\</c>, <c>]</c>, <c>^</c>, <c>_</c>, <c>`</c>, <c>{</c>, <c>|</c>, <c>}</c>,
/// <c>~</c>; mouse buttons <c>mouse 0</c>–<c>mouse 6</c>; joystick buttons
/// <c>joystick button 0</c>–<c>joystick button 19</c>.
/// </summary>
[ScriptClass(typeof(Input))]
public static partial class InputProxy
{
    /// <summary>Whether the key of that name (listed above) went down this frame.</summary>
    [ScriptStatic] private static bool GetKeyDown(string name) => Input.GetKeyDown(name);

    [ScriptStatic] private static float GetAxis(string axisName) => Input.GetAxis(axisName);

    [ScriptStatic] private static bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);

    [ScriptStatic] private static bool GetButtonUp(string buttonName) => Input.GetButtonUp(buttonName);

    /// <summary>Whether the key of that name (listed above) is held down.</summary>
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
