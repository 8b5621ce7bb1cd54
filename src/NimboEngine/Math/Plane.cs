using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// An infinite plane: the points p with Dot(normal, p) + distance = 0. The normal is unit length and points to
/// the plane's positive side.
/// </summary>
public struct Plane : IFormattable
{
    private Vector3 planeNormal;
    private float planeDistance;

    /// <summary>Plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/>.</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        planeNormal = inNormal.normalized;
        planeDistance = -Vector3.Dot(planeNormal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        planeNormal = inNormal.normalized;
        planeDistance = d;
    }

    /// <summary>Plane through three points; its normal follows the clockwise winding a → b → c seen from the front.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        planeNormal = Vector3.Cross(b - a, c - a).normalized;
        planeDistance = -Vector3.Dot(planeNormal, a);
    }

    public Vector3 normal
    {
        readonly get => planeNormal;
        set => planeNormal = value;
    }

    public float distance
    {
        readonly get => planeDistance;
        set => planeDistance = value;
    }

    public readonly Plane flipped => new(-planeNormal, -planeDistance);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);
    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    public void Flip()
    {
        planeNormal = -planeNormal;
        planeDistance = -planeDistance;
    }

    public void Translate(Vector3 translation) => planeDistance += Vector3.Dot(planeNormal, translation);

    public static Plane Translate(Plane plane, Vector3 translation)
    {
        plane.Translate(translation);
        return plane;
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) =>
        point - planeNormal * (Vector3.Dot(planeNormal, point) + planeDistance);

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(planeNormal, point) + planeDistance;

    public readonly bool GetSide(Vector3 point) => Vector3.Dot(planeNormal, point) + planeDistance > 0f;

    public readonly bool SameSide(Vector3 inPt0, Vector3 inPt1)
    {
        float d0 = GetDistanceToPoint(inPt0), d1 = GetDistanceToPoint(inPt1);
        return (d0 > 0f && d1 > 0f) || (d0 <= 0f && d1 <= 0f);
    }

    /// <summary>
    /// Distance along the ray to the plane. True when the ray meets the plane ahead of its origin. A ray parallel
    /// to the plane gives false with enter 0; a plane behind the origin gives false with the negative distance.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, planeNormal);
        float toPlane = -Vector3.Dot(ray.origin, planeNormal) - planeDistance;
        if (Mathf.Approximately(along, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format))
            format = "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(normal:" + planeNormal.ToString(format, formatProvider) + ", distance:" +
               planeDistance.ToString(format, formatProvider) + ")";
    }
}
