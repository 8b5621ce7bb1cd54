/*
 * Supplies the 2D vector arithmetic, with two mutable public floats as its only state. Operators
 * and static methods return new vectors, while Set, Normalize, the instance Scale and the
 * indexer's setter change the vector in place. Lengths are compared as squares where possible, so
 * a square root is taken only when a result needs it. SmoothDamp borrows the 3D version by way of
 * the implicit conversions to and from Vector3.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// A point or direction in 2D, single precision. <c>==</c> is tolerant like <see cref="Vector3"/>'s;
/// <see cref="Equals(Vector2)"/> is exact.
/// </summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>
    /// Serves both as the length at or below which Normalize gives zero and as the distance within
    /// which == holds.
    /// </summary>
    public const float kEpsilon = 1e-5f;
    /// <summary>
    /// Compared in Angle with the product of the two lengths, not with either length alone.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector2 index!"),
        };
        set
        {
            // Only 0 and 1 are valid; any other index throws and leaves the vector unchanged.
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector2 index!");
            }
        }
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Enough for comparing lengths without the square root: (3, 4) gives 25 here and 5 from
    /// magnitude.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;
    public readonly Vector2 normalized => Normalize(this);

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    /// <summary>
    /// Overwrites this vector; the normalized property returns a new one instead.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Scale(Vector2 scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    private static Vector2 Normalize(Vector2 value)
    {
        float mag = value.magnitude;
        // Very short vectors become exactly zero, since dividing by a tiny length would blow up
        // rounding noise or divide by zero. Callers must therefore expect a zero result as well as
        // a unit one.
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float SqrMagnitude(Vector2 a) => a.sqrMagnitude;
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>The vector turned a quarter turn counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);

    public static float Distance(Vector2 a, Vector2 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    /// <summary>
    /// Clamping t keeps the result between a and b. LerpUnclamped carries on past them: from 0 to
    /// 10, t 1.5 gives 15.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        float dx = target.x - current.x, dy = target.y - current.y;
        float sqDist = dx * dx + dy * dy;
        // The zero test prevents a division by zero below. The sign test is needed because
        // squaring loses the sign: a step of -5 would otherwise count as reaching a target 5 away.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta))
            return target;
        // From (0, 0) towards (3, 4) with step 2 the scale is 2 / 5 = 0.4, giving (1.2, 1.6). A
        // negative step makes the scale negative and moves away from the target.
        float scale = maxDistanceDelta / MathF.Sqrt(sqDist);
        return new Vector2(current.x + dx * scale, current.y + dy * scale);
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sq = vector.sqrMagnitude;
        // Passing this test means sq is above zero, so the division is defined even for maxLength
        // 0. With maxLength 2, (3, 4) is scaled by 2 / 5 to (1.2, 1.6).
        if (sq > maxLength * maxLength)
            return vector * (maxLength / MathF.Sqrt(sq));
        return vector;
    }

    /// <summary>Unsigned angle in degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the product gives both lengths multiplied. For (1, 0) and (1, 1) it is about
        // 1.414, so the cosine is 0.707 and the angle 45 degrees.
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt)
            return 0f;
        // Rounding can push the cosine of parallel vectors just past 1 or -1, where Acos would
        // return NaN.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The sign comes from the 2D cross product: (1, 0) to (0, -1) gives -1, hence -90.
        // Opposite directions give a cross product of zero and so +180.
        return from.x * to.y - from.y * to.x < 0f ? -angle : angle;
    }

    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal)
    {
        // inNormal is not normalised here and must have unit length for a true mirror image. For
        // (1, -1) against (0, 1) the dot product is -1, the factor 2 and the result (1, 1).
        float factor = -2f * Dot(inNormal, inDirection);
        return new Vector2(factor * inNormal.x + inDirection.x, factor * inNormal.y + inDirection.y);
    }

    /// <summary>SmoothDamp with no speed limit over the current frame's <see cref="Time.deltaTime"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>
    /// Uses the current frame's time step, so it suits one call per frame for each moving value.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime,
        float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>
    /// Critically damped spring step towards target; the change is limited to maxSpeed × smoothTime and the
    /// result never overshoots the target.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // A ref argument must match the parameter's type exactly, so the velocity goes through a
        // Vector3 local with z 0.
        Vector3 velocity = currentVelocity;
        Vector3 result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        // Copied back because the next step continues from it; the caller must keep one velocity
        // variable per moving value between calls.
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>
    /// Divides component by component. A zero divisor gives infinity or NaN, not an exception.
    /// </summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    public static bool operator ==(Vector2 lhs, Vector2 rhs)
    {
        // True when the points are closer than kEpsilon, compared as squares. This is not
        // transitive: a can equal b and b equal c while a differs from c. Matching infinities
        // subtract to NaN, so positiveInfinity == positiveInfinity is false, though Equals returns
        // true.
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y;
        return dx * dx + dy * dy < kEpsilon * kEpsilon;
    }

    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    /// <summary>
    /// Drops z without a cast, so a round trip through Vector2 loses the depth.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Exact, so that equal vectors also share a hash code, which the tolerant == could not
    /// guarantee.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? other) => other is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null and empty formats both mean one decimal, as in (1.0, 2.0).
        if (string.IsNullOrEmpty(format))
            format = "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ")";
    }
}
