/*
 * Lets scripts poll the engine's input: each call asks for the present state, and no events or
 * state are kept here. The touch getters share TouchAt, which checks the index and picks one touch
 * out of the frame's array. For the gyroscope a script first takes the sensor object from GetGyro
 * and then hands it to the methods of GyroscopeProxy.
 */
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

    /// <summary>
    /// A static switch of the engine, so it holds for the host's own input handling as well.
    /// </summary>
    [ScriptStatic] private static void SetMultiTouchEnabled(bool value) => Input.multiTouchEnabled = value;

    [ScriptStatic] private static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    [ScriptStatic] private static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    [ScriptStatic] private static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);

    [ScriptStatic] private static Vector3 GetMousePosition() => Input.mousePosition;

    [ScriptStatic] private static Gyroscope GetGyro() => Input.gyro;

    [ScriptStatic] private static bool GetTouchSupported() => Input.touchSupported;

    [ScriptStatic] private static bool GetTouchPressureSupported() => Input.touchPressureSupported;

    /// <summary>
    /// Valid indexes for the touch getters run from 0 to this count less one, and only for the
    /// current frame, so read the count again in each frame.
    /// </summary>
    [ScriptStatic] private static int GetTouchCount() => Input.touchCount;

    /// <summary>
    /// Compare the result with the constants of TouchPhaseProxy.
    /// </summary>
    [ScriptStatic] private static TouchPhase GetTouchPhase(int index) => TouchAt(index).phase;

    [ScriptStatic] private static Vector2 GetTouchPosition(int index) => TouchAt(index).position;

    /// <summary>
    /// GetTouchPressureSupported tells whether the device measures pressure at all; ask it before
    /// relying on this number.
    /// </summary>
    [ScriptStatic] private static float GetTouchPressure(int index) => TouchAt(index).pressure;

    /// <summary>
    /// Carries no script attribute, as it serves only the three getters above.
    /// </summary>
    private static Touch TouchAt(int index)
    {
        // Taken once, so that the check and the read below use the same array.
        Touch[] touches = Input.touches;
        // The casts fold both bounds into one comparison: -1 becomes 4294967295 and fails like any
        // index that is too large. With two touches, 0 and 1 pass while 2 and -1 throw; with none,
        // every index throws.
        if ((uint)index >= (uint)touches.Length)
            throw new global::System.IndexOutOfRangeException("touch " + index + " of " + touches.Length);
        return touches[index];
    }
}

/// <summary>Script class "NimboEngine.TouchPhase".</summary>
[ScriptClass(typeof(TouchPhase))]
public static partial class TouchPhaseProxy
{
    [ScriptValue] private const TouchPhase Began = TouchPhase.Began;
    [ScriptValue] private const TouchPhase Moved = TouchPhase.Moved;
    [ScriptValue] private const TouchPhase Stationary = TouchPhase.Stationary;
    [ScriptValue] private const TouchPhase Ended = TouchPhase.Ended;
    [ScriptValue] private const TouchPhase Canceled = TouchPhase.Canceled;
}

/// <summary>Script class "NimboEngine.Gyroscope": the sensor's readings and switches.</summary>
[ScriptClass(typeof(Gyroscope))]
public static partial class GyroscopeProxy
{
    /// <summary>
    /// Turns the attitude into Euler angles, so scripts receive a plain vector and not the rotation
    /// itself.
    /// </summary>
    [ScriptInstance] private static Vector3 GetEulerAttitude(Gyroscope gyro) => gyro.attitude.eulerAngles;

    /// <summary>The sensor's attitude cannot be set: the vector is read and nothing changes.</summary>
    [ScriptInstance] private static void SetEulerAttitude(Gyroscope gyro, Vector3 value) { }

    [ScriptInstance] private static bool GetEnabled(Gyroscope gyro) => gyro.enabled;

    [ScriptInstance] private static void SetEnabled(Gyroscope gyro, bool value) => gyro.enabled = value;

    [ScriptInstance] private static Vector3 GetGravity(Gyroscope gyro) => gyro.gravity;

    [ScriptInstance] private static Vector3 GetRotationRate(Gyroscope gyro) => gyro.rotationRate;

    /// <summary>
    /// A separate engine reading from GetRotationRate, not a value worked out from it here.
    /// </summary>
    [ScriptInstance] private static Vector3 GetRotationRateUnbiased(Gyroscope gyro) => gyro.rotationRateUnbiased;

    [ScriptInstance] private static float GetUpdateInterval(Gyroscope gyro) => gyro.updateInterval;

    [ScriptInstance] private static void SetUpdateInterval(Gyroscope gyro, float value) => gyro.updateInterval = value;

    [ScriptInstance] private static Vector3 GetUserAcceleration(Gyroscope gyro) => gyro.userAcceleration;
}
