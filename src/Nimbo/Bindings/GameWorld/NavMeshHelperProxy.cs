using NimboEngine;
using NimboEngine.AI;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "NavMeshHelper": navigation-mesh paths, nearest mesh points and mesh rays.</summary>
[ScriptClass(typeof(NavMeshHelper), "NavMeshHelper")]
public static partial class NavMeshHelperProxy
{
    /// <summary>The path status, then the corner count and one flat table x1, y1, z1, x2, … in path order.</summary>
    [ScriptStatic]
    private static (NavMeshPathStatus, Vector3[]) CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask)
    {
        NavMeshPathStatus status = NavMeshHelper.CalculatePath(sourcePosition, targetPosition, areaMask, out Vector3[] corners);
        return (status, corners);
    }

    /// <summary>
    /// True and the nearest navigation-mesh point within maxDistance world units (0: without limit) in the areas of the
    /// mask (0: every area); false and the zero vector when there is none.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector3) SamplePosition(Vector3 sourcePosition, float maxDistance, int areaMask)
    {
        bool found = NavMeshHelper.SamplePosition(sourcePosition, maxDistance, areaMask, out Vector3 position);
        return (found, position);
    }

    /// <summary>
    /// Traces along the mesh from source towards target in the areas of the mask (0: every area): true and the point
    /// where the mesh edge stops it short of the target, false and the zero vector when the way is clear.
    /// </summary>
    [ScriptStatic]
    private static (bool, Vector3) Raycast(Vector3 sourcePosition, Vector3 targetPosition, int areaMask)
    {
        bool blocked = NavMeshHelper.Raycast(sourcePosition, targetPosition, areaMask, out Vector3 position);
        return (blocked, position);
    }
}
