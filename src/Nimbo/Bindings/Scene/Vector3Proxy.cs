/*
 * Forwards vector maths from scripts to the engine and keeps nothing between calls, so a script
 * must carry SmoothDamp's velocity from one step to the next itself.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Vector3".</summary>
[ScriptClass(typeof(Vector3))]
public static partial class Vector3Proxy
{
    [ScriptValue] private const float kEpsilon = 1e-05f;

    [ScriptStatic] private static Vector3 Slerp(Vector3 a, Vector3 b, float t) => Vector3.Slerp(a, b, t);

    [ScriptStatic] private static float Angle(Vector3 from, Vector3 to) => Vector3.Angle(from, to);

    [ScriptStatic] private static Vector3 Project(Vector3 vector, Vector3 onNormal) => Vector3.Project(vector, onNormal);

    /// <summary>No speed limit, over the engine's frame time.</summary>
    [ScriptStatic]
    private static (Vector3, Vector3) SmoothDamp(Vector3 current, Vector3 target, Vector3 currentVelocity, float smoothTime)
    {
        // The ref argument overwrites this method's own parameter, which the script cannot see, so
        // the new velocity has to be returned too.
        Vector3 value = Vector3.SmoothDamp(current, target, ref currentVelocity, smoothTime);
        return (value, currentVelocity);
    }
}
