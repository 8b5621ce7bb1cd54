using NimboEngine;

/// <summary>Geometry of touch and stick input over the ground; every operation is static.</summary>
public class InputCalculate
{
    private const float Unlimited = 3.4028235e38f;

    /// <summary>v divided by its length, or zero when the length is 1e-5 or less.</summary>
    private static Vector3 Unit(Vector3 v)
    {
        float length = v.magnitude;
        return length > 1e-5f ? v / length : Vector3.zero;
    }

    private static Vector2 Unit(Vector2 v)
    {
        float length = v.magnitude;
        return length > 1e-5f ? v / length : Vector2.zero;
    }

    private static Vector3 YawDirection(float yaw)
    {
        float r = yaw * Mathf.Deg2Rad;
        return new Vector3(Mathf.Sin(r), 0f, Mathf.Cos(r));
    }

    /// <summary>
    /// The ground point under a screen point: a physics hit gives true; otherwise the point where the ray (or,
    /// when it runs away from the plane, a second ray tipped 60 degrees about the x axis) meets the horizontal
    /// plane at planeY, and false.
    /// </summary>
    public static bool CalculateTouchLandPos(Camera camera, Vector2 screenPos, int layermask, float planeY, out Vector3 point)
    {
        Ray ray = camera.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        if (Physics.Raycast(ray, out RaycastHit hit, Unlimited, layermask))
        {
            point = hit.point;
            return true;
        }
        var plane = new Plane(Vector3.up, new Vector3(0f, planeY, 0f));
        if (plane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return false;
        }
        Vector3 d = ray.direction;
        var tipped = new Ray(ray.origin, Quaternion.Euler(60f, 0f, 0f) * new Vector3(d.x, 0f, d.z));
        point = plane.Raycast(tipped, out float enter2) ? tipped.GetPoint(enter2) : Vector3.zero;
        return false;
    }

    /// <summary>How far towards end one can go: true up to radius short of an obstacle; end and false when the
    /// obstacle is within radius of start.</summary>
    public static bool CalculateNearestPos(Vector3 start, Vector3 end, float radius, int layerMask, out Vector3 point)
    {
        if (!Physics.Linecast(start, end, out RaycastHit hit, layerMask))
        {
            point = end;
            return true;
        }
        if ((hit.point - start).magnitude > radius)
        {
            point = hit.point - Unit(end - start) * radius;
            return true;
        }
        point = end;
        return false;
    }

    /// <summary>End and true unless an obstacle lies within radius of start: then its hit point and false.</summary>
    public static bool CalculateNearestPos2(Vector3 start, Vector3 end, float radius, int layerMask, out Vector3 point)
    {
        if (Physics.Linecast(start, end, out RaycastHit hit, layerMask) && (hit.point - start).magnitude <= radius)
        {
            point = hit.point;
            return false;
        }
        point = end;
        return true;
    }

    public static Vector3 CaculateRayLandPos(Vector3 origin, Vector3 direction, int layermask)
    {
        if (Physics.Raycast(origin, direction, out RaycastHit hit, Unlimited, layermask))
            return hit.point;
        Debug.LogError("射线指到地面外了？ mask " + layermask);
        return Vector3.zero;
    }

    public static Vector2 WorldToScreen(Vector3 world)
    {
        Camera? main = Camera.main;
        if (main == null)
            return Vector2.zero;
        Vector3 p = main.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The input turned by the transform, snapped onto the yaw axis: either way along it, or false across it.</summary>
    public static bool ProjectDirection(Transform transform, Vector2 localDirection, float yawDirection, out Vector2 direction)
    {
        Vector3 w = transform.rotation * Unit(new Vector3(localDirection.x, 0f, localDirection.y));
        Vector3 q = Vector3.Project(w, YawDirection(yawDirection));
        var q2 = new Vector2(q.x, q.z);
        if (q2.sqrMagnitude >= 1e-5f)
        {
            direction = q2 / q2.magnitude;
            return true;
        }
        direction = Vector2.zero;
        return false;
    }

    /// <summary>
    /// The input in a frame whose x runs along the yaw axis, towards the side the transform's right points to,
    /// and whose y runs across it; false when the transform's right is across the axis.
    /// </summary>
    public static bool ProjectDirectionOrthYaw(Transform transform, Vector2 localDirection, float yawDirection, out Vector2 direction)
    {
        Vector3 q = Vector3.Project(transform.right, YawDirection(yawDirection));
        var u2 = new Vector2(q.x, q.z);
        if (u2.sqrMagnitude >= 1e-5f)
        {
            Vector2 u = u2 / u2.magnitude;
            var n = new Vector2(-u.y, u.x);
            Vector2 l = Unit(localDirection);
            direction = u * l.x + n * l.y;
            return true;
        }
        direction = Vector2.zero;
        return false;
    }
}
