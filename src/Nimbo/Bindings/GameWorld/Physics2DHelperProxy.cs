using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Physics2DHelper": a 2D ray along a yaw direction.</summary>
[ScriptClass(typeof(Physics2DHelper), "Physics2DHelper")]
public static partial class Physics2DHelperProxy
{
    /// <summary>
    /// True and the first point where a 2D ray from origin along the yaw (degrees, 0 along +y, growing towards +x)
    /// meets a 2D collider of any layer but 2 (ignore raycast), at any distance; false and the zero vector when it
    /// meets none.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector2) FindPointByRaycast(Vector2 origin, float yaw)
    {
        bool hit = Physics2DHelper.FindPointByRaycast(origin, yaw, out Vector2 point);
        return (hit, point);
    }
}
