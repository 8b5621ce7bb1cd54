/*
 * Pairs a start point with a direction that the constructor and the setter both pass through
 * normalized, so that GetPoint can read its argument as a plain distance.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>A half-line from an origin along a direction that is always kept at unit length.</summary>
public struct Ray : IFormattable
{
    private Vector3 rayOrigin;
    private Vector3 rayDirection;

    public Ray(Vector3 origin, Vector3 direction)
    {
        rayOrigin = origin;
        rayDirection = direction.normalized;
    }

    public Vector3 origin
    {
        readonly get => rayOrigin;
        set => rayOrigin = value;
    }

    public Vector3 direction
    {
        readonly get => rayDirection;
        // Normalising here lets callers pass a vector of other lengths: setting (0, 0, 5) stores
        // (0, 0, 1), and GetPoint(2) then lies 2 units from the origin, not 10.
        set => rayDirection = value.normalized;
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => rayOrigin + rayDirection * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null provider becomes the invariant culture, so the text doesn't change with the
        // machine's regional settings.
        formatProvider ??= CultureInfo.InvariantCulture;
        return "Origin: " + rayOrigin.ToString(format, formatProvider) + ", Dir: " +
               rayDirection.ToString(format, formatProvider);
    }
}
