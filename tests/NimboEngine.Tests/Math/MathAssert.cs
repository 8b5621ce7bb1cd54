/*
 * Gives the maths tests their approximate comparisons for numbers, vectors, colours, matrices,
 * rotations and angles. Each method reduces the difference to one or more sizes, compares them
 * with a tolerance and calls Assert.Fail with both values when the limit is passed.
 */
using System;
using Xunit;

namespace NimboEngine.Tests;

/// <summary>Comparisons within stated tolerances, with the values in the failure message.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        // Written as a negated "within tolerance" because comparisons with NaN are false: a NaN
        // result fails here, whereas a plain "greater than" test would let it pass. The other
        // methods use the same form.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"expected {expected:R} ± {tolerance}, got {actual:R}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        // The tolerance limits the length of the difference, not each component separately.
        if (!(Vector3.Distance(expected, actual) <= tolerance))
            Assert.Fail($"expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (!(Vector2.Distance(expected, actual) <= tolerance))
            Assert.Fail($"expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-5f)
    {
        // Going through Vector4 makes alpha count as much as the colour channels.
        if (!(((Vector4)expected - (Vector4)actual).magnitude <= tolerance))
            Assert.Fail($"expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}");
    }

    /// <summary>Both quaternions turn every vector the same way (either sign), within the angle in degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The cap at 1 matters because rounding can push the dot slightly above it, where
        // Acos returns NaN. A dot of 0.7071 gives 45°, doubled to a 90° difference.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected.normalized, actual.normalized)));
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        if (!(angle <= degrees))
            Assert.Fail($"rotations differ by {angle}°: expected {expected.ToString("F6")}, got {actual.ToString("F6")}");
    }

    /// <summary>Angles equal modulo 360 within the tolerance in degrees.</summary>
    public static void SameAngle(float expected, float actual, float degrees = 1e-3f)
    {
        if (!(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= degrees))
            Assert.Fail($"expected angle {expected} ± {degrees}, got {actual}");
    }

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-5f)
    {
        // The single index runs down the columns, so the message shows row i % 4 and column i / 4:
        // index 13 is element 1,3.
        for (int i = 0; i < 16; i++)
            if (!(MathF.Abs(expected[i] - actual[i]) <= tolerance))
                Assert.Fail($"element {i % 4},{i / 4}: expected {expected[i]}, got {actual[i]}\n{actual}");
    }
}
