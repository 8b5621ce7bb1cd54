using NimboEngine;

namespace NimboExt;

public static class GizmosExt
{
    /// <summary>Draws an arc of <paramref name="angle"/> degrees about <paramref name="normal"/> as gizmo lines.</summary>
    public static void DrawWireArc(Vector3 center, Vector3 normal, Vector3 from, float angle, float radius, float angleStep)
    {
        int n = Mathf.CeilToInt(Mathf.Abs(angle / angleStep));
        Quaternion q = Quaternion.LookRotation(from - center, normal);
        Vector3 r = Vector3.forward * radius;
        float step = angle < 0 ? -Mathf.Abs(angleStep) : Mathf.Abs(angleStep);
        Vector3 previous = default;
        for (int k = 0; k <= n; k++)
        {
            // The last point sits exactly on the arc's end, whatever the remainder of the last step.
            float a = k == n ? angle : k * step;
            Vector3 point = center + q * Quaternion.AngleAxis(a, Vector3.up) * r;
            if (k > 0)
                Gizmos.DrawLine(previous, point);
            previous = point;
        }
    }
}
