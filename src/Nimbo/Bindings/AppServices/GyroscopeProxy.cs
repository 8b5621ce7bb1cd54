/*
 * Passes script reads and writes straight to the gyroscope object, keeping no state of its own.
 * Only the enabled switch and the update interval can really be changed; gravity, rotation rates
 * and user acceleration have no setter here.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Gyroscope": the sensor's readings and switches.</summary>
[ScriptClass(typeof(Gyroscope))]
public static partial class GyroscopeProxy
{
    /// <summary>
    /// Worked out from the attitude rotation at each call, so scripts get a vector of angles, and
    /// passing a changed vector to SetEulerAttitude leaves the next reading unaffected.
    /// </summary>
    [ScriptInstance] private static Vector3 GetEulerAttitude(Gyroscope gyro) => gyro.attitude.eulerAngles;

    /// <summary>The sensor's attitude cannot be set: the vector is read and nothing changes.</summary>
    [ScriptInstance] private static void SetEulerAttitude(Gyroscope gyro, Vector3 value) { }

    [ScriptInstance] private static bool GetEnabled(Gyroscope gyro) => gyro.enabled;

    [ScriptInstance] private static void SetEnabled(Gyroscope gyro, bool value) => gyro.enabled = value;

    [ScriptInstance] private static Vector3 GetGravity(Gyroscope gyro) => gyro.gravity;

    [ScriptInstance] private static Vector3 GetRotationRate(Gyroscope gyro) => gyro.rotationRate;

    [ScriptInstance] private static Vector3 GetRotationRateUnbiased(Gyroscope gyro) => gyro.rotationRateUnbiased;

    [ScriptInstance] private static float GetUpdateInterval(Gyroscope gyro) => gyro.updateInterval;

    [ScriptInstance] private static void SetUpdateInterval(Gyroscope gyro, float value) => gyro.updateInterval = value;

    [ScriptInstance] private static Vector3 GetUserAcceleration(Gyroscope gyro) => gyro.userAcceleration;
}
