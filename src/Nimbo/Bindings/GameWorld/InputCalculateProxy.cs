using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "InputCalculate": ground points under touches and rays, and camera-relative move directions.</summary>
[ScriptClass(typeof(global::InputCalculate))]
public static partial class InputCalculateProxy
{
    /// <summary>
    /// The ground point under a screen point (pixels, origin bottom left): true and the hit point of the layer mask's
    /// colliders; else false and where the ray meets the level plane at height planeY (a ray that misses it is laid
    /// level, turned 60 degrees about the world x axis and tried again; the zero vector when that misses too). A nil
    /// camera fails the call.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector3) CalculateTouchLandPos(Camera? camera, Vector2 screenPos, int layermask, float planeY)
    {
        bool hit = global::InputCalculate.CalculateTouchLandPos(Live(camera), screenPos, layermask, planeY, out Vector3 point);
        return (hit, point);
    }

    /// <summary>
    /// How far one may go from start towards end with colliders of the mask in the way: true and end when nothing is in
    /// the way, true and the point radius (world units) short of the first hit when that is farther than radius, false
    /// and end when the hit is within radius of start.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector3) CalculateNearestPos(Vector3 start, Vector3 end, float radius, int layerMask)
    {
        bool reached = global::InputCalculate.CalculateNearestPos(start, end, radius, layerMask, out Vector3 point);
        return (reached, point);
    }

    /// <summary>
    /// The first point where the ray from origin hits a collider of the layer mask, at any distance; when nothing is
    /// hit, logs "射线指到地面外了？ mask …" and gives the zero vector.
    /// </summary>
    [ScriptStatic]
    private static Vector3 CaculateRayLandPos(Vector3 origin, Vector3 direction, int layermask) =>
        global::InputCalculate.CaculateRayLandPos(origin, direction, layermask);

    /// <summary>
    /// True and end, unless the first collider of the mask between start and end lies within radius (world units) of
    /// start: then false and that hit point.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector3) CalculateNearestPos2(Vector3 start, Vector3 end, float radius, int layerMask)
    {
        bool reached = global::InputCalculate.CalculateNearestPos2(start, end, radius, layerMask, out Vector3 point);
        return (reached, point);
    }

    /// <summary>
    /// The screen point (pixels, origin bottom left) of a world point as the main camera sees it; the zero vector when
    /// there is no main camera.
    /// </summary>
    [ScriptStatic] private static Vector2 WorldToScreen(Vector3 world) => global::InputCalculate.WorldToScreen(world);

    /// <summary>
    /// The stick direction (x right, y forward) turned by the transform's rotation and laid onto the ground axis of the
    /// yaw (degrees, 0 along +z, growing towards +x): true and a unit x, z direction one way or the other along that
    /// axis, or false and zero when it points across it. A nil transform fails the call.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector2) ProjectDirection(Transform? transform, Vector2 localDirection, float yawDirection)
    {
        bool ok = global::InputCalculate.ProjectDirection(Live(transform), localDirection, yawDirection, out Vector2 direction);
        return (ok, direction);
    }

    /// <summary>
    /// The stick direction (x, y) in a ground frame whose x runs along the yaw's axis (degrees, 0 along +z) towards the
    /// side the transform's right points to, and whose y runs across it; true and that x, z direction, or false and
    /// zero when the transform's right lies across the axis. A nil transform fails the call.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector2) ProjectDirectionOrthYaw(Transform? transform, Vector2 localDirection, float yawDirection)
    {
        bool ok = global::InputCalculate.ProjectDirectionOrthYaw(Live(transform), localDirection, yawDirection, out Vector2 direction);
        return (ok, direction);
    }

    /// <summary>A handle of the class; every function of it is static, so nothing needs one.</summary>
    [ScriptStatic] private static global::InputCalculate New() => new global::InputCalculate();
}
