using NimboEngine;

namespace Lua4Nimbo;

/// <summary>2D ray queries along a yaw heading (x and z of the heading on the 2D plane).</summary>
public static class Physics2DHelper
{
    public static bool FindPointByRaycast(Vector2 origin, float yaw, out Vector2 point)
    {
        float r = yaw * Mathf.Deg2Rad;
        RaycastHit2D hit = Physics2D.Raycast(origin, new Vector2(Mathf.Sin(r), Mathf.Cos(r)));
        if (hit)
        {
            point = hit.point;
            return true;
        }
        point = Vector2.zero;
        return false;
    }
}
