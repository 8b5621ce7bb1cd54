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

    /// <summary>
    /// "Horizontal" (right or D 1, left or A -1), "Vertical" (up or W 1, down or S -1), "Mouse X" and "Mouse Y" (this
    /// frame's mouse movement, 0.1 per pixel) and "Mouse ScrollWheel"; any other name fails with "Input axis "…" is not
    /// set up."
    /// </summary>
    [ScriptStatic] private static float GetAxis(string axisName) => Input.GetAxis(axisName);

    /// <summary>
    /// True in the one frame the button goes down. The buttons: "Fire1" (left ctrl or the left mouse button), "Fire2"
    /// (left alt or the right one), "Fire3" (left shift or the middle one), "Jump" (space), "Submit" (return or the
    /// keypad's enter), "Cancel" (escape); any other name fails with "Input button "…" is not set up."
    /// </summary>
    [ScriptStatic] private static bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);

    /// <summary>True in the one frame the button goes up; the names as for <c>GetButtonDown</c>.</summary>
    [ScriptStatic] private static bool GetButtonUp(string buttonName) => Input.GetButtonUp(buttonName);

    /// <summary>Whether the key of that name (listed above) is held down.</summary>
    [ScriptStatic] private static bool GetKey(string name) => Input.GetKey(name);

    /// <summary>When false only the first touch is reported; true at start.</summary>
    [ScriptStatic] private static bool GetMultiTouchEnabled() => Input.multiTouchEnabled;

    /// <summary>With false only the first touch is reported; an engine reset sets it back to true.</summary>
    [ScriptStatic] private static void SetMultiTouchEnabled(bool value) => Input.multiTouchEnabled = value;

    /// <summary>True in the one frame the mouse button (0 left, 1 right, 2 middle, up to 6) goes down.</summary>
    [ScriptStatic] private static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    /// <summary>
    /// Whether the mouse button is held: 0 left, 1 right, 2 middle, up to 6; any other number gives false.
    /// </summary>
    [ScriptStatic] private static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    /// <summary>True in the one frame the mouse button (0 left, 1 right, 2 middle, up to 6) goes up.</summary>
    [ScriptStatic] private static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);

    /// <summary>The mouse in window pixels from the bottom left, z 0, as it was at the start of the frame.</summary>
    [ScriptStatic] private static Vector3 GetMousePosition() => Input.mousePosition;

    /// <summary>The one gyroscope; this host has no sensor, so it reports no motion.</summary>
    [ScriptStatic] private static Gyroscope GetGyro() => Input.gyro;

    /// <summary>Always true: without a touch screen the left mouse button is the one finger.</summary>
    [ScriptStatic] private static bool GetTouchSupported() => Input.touchSupported;

    /// <summary>Always false; a touch's pressure is 1 while it is down.</summary>
    [ScriptStatic] private static bool GetTouchPressureSupported() => Input.touchPressureSupported;

    /// <summary>
    /// The touches of this frame (at most 1 when multi-touch is off); the left mouse button held counts as one.
    /// </summary>
    [ScriptStatic] private static int GetTouchCount() => Input.touchCount;

    /// <summary>
    /// The phase of touch <c>index</c> (from 0) this frame; an index past the count fails with "touch i of n".
    /// </summary>
    [ScriptStatic] private static TouchPhase GetTouchPhase(int index) => TouchAt(index).phase;

    /// <summary>
    /// Where touch <c>index</c> (from 0) is, in window pixels from the bottom left; an index past the count fails with
    /// "touch i of n".
    /// </summary>
    [ScriptStatic] private static Vector2 GetTouchPosition(int index) => TouchAt(index).position;

    /// <summary>
    /// 1 while touch <c>index</c> (from 0) is down, 0 in the frame it ends; an index past the count fails with "touch i
    /// of n".
    /// </summary>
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
