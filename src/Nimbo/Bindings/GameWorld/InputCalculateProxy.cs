using NimboEngine;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "InputCalculate": ground points under touches and rays, and camera-relative move directions.</summary>
[ScriptClass(typeof(global::InputCalculate))]
public static partial class InputCalculateProxy
{
    [ScriptStatic]
    private static (bool, Vector3) CalculateTouchLandPos(Camera? camera, Vector2 screenPos, int layermask, float planeY)
    {
        bool hit = global::InputCalculate.CalculateTouchLandPos(camera!, screenPos, layermask, planeY, out Vector3 point);
        return (hit, point);
    }

    [ScriptStatic]
    private static (bool, Vector3) CalculateNearestPos(Vector3 start, Vector3 end, float radius, int layerMask)
    {
        bool reached = global::InputCalculate.CalculateNearestPos(start, end, radius, layerMask, out Vector3 point);
        return (reached, point);
    }

    [ScriptStatic]
    private static Vector3 CaculateRayLandPos(Vector3 origin, Vector3 direction, int layermask) =>
        global::InputCalculate.CaculateRayLandPos(origin, direction, layermask);

    [ScriptStatic]
    private static (bool, Vector3) CalculateNearestPos2(Vector3 start, Vector3 end, float radius, int layerMask)
    {
        bool reached = global::InputCalculate.CalculateNearestPos2(start, end, radius, layerMask, out Vector3 point);
        return (reached, point);
    }

    [ScriptStatic] private static Vector2 WorldToScreen(Vector3 world) => global::InputCalculate.WorldToScreen(world);

    [ScriptStatic]
    private static (bool, Vector2) ProjectDirection(Transform? transform, Vector2 localDirection, float yawDirection)
    {
        bool ok = global::InputCalculate.ProjectDirection(transform!, localDirection, yawDirection, out Vector2 direction);
        return (ok, direction);
    }

    [ScriptStatic]
    private static (bool, Vector2) ProjectDirectionOrthYaw(Transform? transform, Vector2 localDirection, float yawDirection)
    {
        bool ok = global::InputCalculate.ProjectDirectionOrthYaw(transform!, localDirection, yawDirection, out Vector2 direction);
        return (ok, direction);
    }

    [ScriptStatic] private static global::InputCalculate New() => new global::InputCalculate();
}
