/*
 * Provides the float vector maths for positions and directions: products, projections,
 * interpolation, rotation between directions and spring smoothing. Most operations are static and
 * return a new value; the indexer setter, Set, Scale and the instance Normalize change the vector
 * in place. Normalize turns very short input into exactly zero, and OrthoNormalize tests for that
 * result. Slerp and RotateTowards share one scheme: split both vectors into length and direction,
 * find a turning axis, then call RotateAbout. SmoothDamp keeps no state of its own, so the caller
 * carries the velocity from one call to the next.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// A point or direction in 3D space, single precision. <c>==</c> is tolerant (squared distance below
/// <see cref="kEpsilon"/>²) because scripts and transforms compare results of float arithmetic; <see cref="Equals(Vector3)"/>
/// stays exact so the type behaves in hashed collections.
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>
    /// Serves as a length limit in Normalize, SlerpUnclamped and RotateTowards, and is squared in
    /// == because that operator compares squared distance. Changing it moves all of these together.
    /// </summary>
    public const float kEpsilon = 1e-5f;
    /// <summary>
    /// Angle compares this with the product of the two lengths, not with a single length, which is
    /// why it is far smaller than kEpsilon.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector3 index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector3 index!");
            }
        }
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vector3 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>
    /// Overwrites the whole struct, so a vector too short to have a direction becomes zero and its
    /// old components are lost.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Scale(Vector3 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
    }

    /// <summary>Unit vector along <paramref name="value"/>, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        // The test avoids dividing by a length near zero. (0, 3, 4) has length 5 and gives (0,
        // 0.6, 0.8). A NaN length fails the comparison and also gives zero.
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Argument order matters, since swapping a and b flips the sign. Cross(right, up) is (0, 0,
    /// 1), which is forward. The rotation code below depends on this order to turn from the first
    /// direction towards the second.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0 to 1 continues along the line: from 0 to 10 with t = 1.5 gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Steps from current towards target by at most maxDistanceDelta, never past the target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        float dx = target.x - current.x, dy = target.y - current.y, dz = target.z - current.z;
        float sqDist = dx * dx + dy * dy + dz * dz;
        // Comparing squares avoids a root when the target is within reach. The zero test must
        // stay, because the division below would otherwise be 0 / 0 for a negative step at the
        // target. A negative step never counts as arriving.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta))
            return target;
        // Fraction of the gap to cover: a gap of 10 with a step of 3 gives 0.3. A negative step
        // gives a negative fraction and moves away from the target.
        float scale = maxDistanceDelta / MathF.Sqrt(sqDist);
        return new Vector3(current.x + dx * scale, current.y + dy * scale, current.z + dz * scale);
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.sqrMagnitude;
        // (6, 8, 0) limited to 5 has a square of 100 against 25, so it is scaled by 5 / 10 to (3,
        // 4, 0). An infinite maxLength squares to infinity and leaves finite vectors alone, which
        // is how SmoothDamp runs without a speed limit.
        if (sq > maxLength * maxLength)
            return vector * (maxLength / MathF.Sqrt(sq));
        return vector;
    }

    /// <summary>Unsigned angle in degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Taking the root of the product of both squares needs one root instead of two, and the
        // inputs need not be unit length.
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt)
            return 0f;
        // Rounding can push the ratio just past 1 or -1, where Acos returns NaN, so it is clamped
        // first.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, negative when the turn about
    /// <paramref name="axis"/> is clockwise seen from the axis tip (left-handed).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        Vector3 c = Cross(from, to);
        // The sign comes from the part of the cross product that lies along the axis. From right
        // to up the cross product is forward, so the angle is 90 about forward and -90 about back.
        // When s is 0, as for parallel inputs, the angle stays positive.
        float s = axis.x * c.x + axis.y * c.y + axis.z * c.z;
        return s < 0f ? -angle : angle;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        if (sq < Mathf.Epsilon)
            return zero;
        // Dividing by the squared length means onNormal need not be unit length: (2, 3, 0) onto
        // (0, 2, 0) gives 6 / 4 = 1.5, then (0, 3, 0).
        return onNormal * (Dot(vector, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sq = Dot(planeNormal, planeNormal);
        // A normal this short defines no plane, so nothing is removed from the vector. Project
        // returns zero in the same case, which keeps the two results adding up to the input.
        if (sq < Mathf.Epsilon)
            return vector;
        return vector - planeNormal * (Dot(vector, planeNormal) / sq);
    }

    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal)
    {
        // inNormal is expected to have unit length, since it is not normalized here. (1, -1, 0)
        // reflected off up has a dot of -1 and a factor of 2, giving (1, 1, 0).
        float factor = -2f * Dot(inNormal, inDirection);
        return new Vector3(factor * inNormal.x + inDirection.x, factor * inNormal.y + inDirection.y,
            factor * inNormal.z + inDirection.z);
    }

    /// <summary>Makes normal unit length and tangent unit length and orthogonal to it.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        // The normal must be settled first, because the tangent is then projected onto the plane
        // it defines. A normal with no direction falls back to right.
        normal = Normalize(normal);
        if (normal.sqrMagnitude == 0f)
            normal = right;
        tangent = Normalize(ProjectOnPlane(tangent, normal));
        // A tangent that is zero or parallel to the normal leaves nothing after projection.
        // Normalize then returns exact zero, so comparing with 0 is enough to trigger the
        // substitute.
        if (tangent.sqrMagnitude == 0f)
            tangent = AnyOrthogonal(normal);
    }

    /// <summary>Interpolates direction along the great circle and length linearly, t clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float lenA = a.magnitude, lenB = b.magnitude;
        // A vector near zero has no direction to turn from or to, so the blend goes in a straight
        // line.
        if (lenA < kEpsilon || lenB < kEpsilon)
            return LerpUnclamped(a, b, t);
        Vector3 dirA = a / lenA, dirB = b / lenB;
        float length = lenA + (lenB - lenA) * t;
        float dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        // Below roughly 0.08 degrees the cross product is too small to give a dependable axis, and
        // the straight line is practically the same as the arc.
        if (dot > 1f - 1e-6f)
            return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(dot);
        // Opposite directions also have a vanishing cross product, and every orthogonal axis gives
        // an equally short half turn, so any one of them is used.
        Vector3 axis = dot < -1f + 1e-6f ? AnyOrthogonal(dirA) : Normalize(Cross(dirA, dirB));
        // Direction and length are blended apart. From (1, 0, 0) to (0, 3, 0) with t = 0.5 the
        // direction turns 45 degrees and the length is 2, giving about (1.41, 1.41, 0).
        return RotateAbout(dirA, axis, theta * t) * length;
    }

    /// <summary>Turns current towards target by at most maxRadiansDelta and changes its length by at most
    /// maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lenA = current.magnitude, lenB = target.magnitude;
        // Without two usable directions there is no angle to limit, so maxMagnitudeDelta alone
        // bounds a straight step.
        if (lenA < kEpsilon || lenB < kEpsilon)
            return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 dirA = current / lenA, dirB = target / lenB;
        float length = Mathf.MoveTowards(lenA, lenB, maxMagnitudeDelta);
        float dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        // The directions already match within rounding, so the result takes the target's direction
        // exactly and no axis is needed.
        if (dot > 1f - 1e-6f)
            return dirB * length;
        float theta = MathF.Acos(dot);
        Vector3 axis = dot < -1f + 1e-6f ? AnyOrthogonal(dirA) : Normalize(Cross(dirA, dirB));
        // Capping at theta stops the turn on the target direction. A negative maxRadiansDelta is
        // not capped and turns away from the target.
        float step = MathF.Min(maxRadiansDelta, theta);
        return RotateAbout(dirA, axis, step) * length;
    }

    /// <summary>SmoothDamp with no speed limit over the current frame's <see cref="Time.deltaTime"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>
    /// Steps by the current frame's deltaTime. The caller must keep currentVelocity between calls
    /// and pass it back unchanged, as it is the spring's only memory.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>
    /// Critically damped spring step towards target; the change is limited to maxSpeed × smoothTime and the
    /// result never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // smoothTime is passed by ref and may come back changed, so maxChange has to be computed
        // after this call.
        float decay = Mathf.SpringDecay(ref smoothTime, deltaTime, out float omega);
        Vector3 change = current - target;
        Vector3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = ClampMagnitude(change, maxChange);
        // The spring pulls towards a point no farther than maxChange away. Going from 0 to 100
        // with maxSpeed 10 and smoothTime 0.5, the working target becomes 5; the real one is kept
        // for the overshoot test.
        target = current - change;

        // This follows the closed form of a critically damped spring, with decay in the place of
        // the exponential. temp needs the velocity from before the step, so it must be computed
        // before the next line overwrites it.
        Vector3 temp = (currentVelocity + change * omega) * deltaTime;
        currentVelocity = (currentVelocity - temp * omega) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Past the target: stop on it instead of swinging back.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            // The dot product is positive when output lies beyond the real target: going from 0 to
            // 10, an output of 10.2 gives 10 × 0.2. Clearing the velocity keeps the next call from
            // carrying on past it.
            output = originalTarget;
            currentVelocity = zero;
        }
        return output;
    }

    /// <summary>A unit vector orthogonal to the unit vector <paramref name="v"/>.</summary>
    internal static Vector3 AnyOrthogonal(Vector3 v)
    {
        Vector3 c = Cross(v, right);
        // For a unit v this is the squared sine of its angle to right, so a small value means v
        // lies almost along the x axis. Crossing with up then gives a long enough result.
        if (c.sqrMagnitude < 1e-6f)
            c = Cross(v, up);
        return Normalize(c);
    }

    /// <summary>Rodrigues rotation of the unit vector v about the unit axis orthogonal to it.</summary>
    private static Vector3 RotateAbout(Vector3 v, Vector3 axis, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        // The full Rodrigues formula has a third term along the axis. It vanishes because v is
        // orthogonal to the axis, so callers must keep to that. Turning right about forward moves
        // it towards up.
        Vector3 w = Cross(axis, v);
        return new Vector3(v.x * c + w.x * s, v.y * c + w.y * s, v.z * c + w.z * s);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vector3 lhs, Vector3 rhs)
    {
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y, dz = lhs.z - rhs.z;
        // Closeness does not chain: a may equal b and b equal c while a differs from c. Infinite
        // or NaN components make the comparison false, even against the same value.
        return dx * dx + dy * dy + dz * dz < kEpsilon * kEpsilon;
    }

    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so a vector holding NaN still equals
    /// itself here.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? other) => other is Vector3 v && Equals(v);
    /// <summary>
    /// Matches the exact Equals, not the tolerant ==. Two vectors that are == can have different
    /// hashes and count as separate keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format))
            format = "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " +
               z.ToString(format, formatProvider) + ")";
    }
}
