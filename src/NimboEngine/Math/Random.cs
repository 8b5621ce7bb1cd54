using System;
using System.Diagnostics;

namespace NimboEngine;

/// <summary>
/// The engine's shared random generator, for the main thread. The generator is Marsaglia's xorshift128: four
/// 32-bit words s0..s3, and each step computes t = s0 ^ (s0 &lt;&lt; 11), shifts the words down (s0 = s1,
/// s1 = s2, s2 = s3) and sets s3 = s3 ^ (s3 &gt;&gt; 19) ^ t ^ (t &gt;&gt; 8), which is also the step's output.
/// <see cref="InitState"/> fills the words from the seed with the linear recurrence
/// s[i+1] = 1812433253 × s[i] + 1 (s0 = seed), so one seed always gives the same sequence. Without a call to
/// InitState the generator starts from a seed taken from the clock.
/// </summary>
public static class Random
{
    /// <summary>A snapshot of the generator, to save and restore a sequence.</summary>
    [Serializable]
    public struct State : IEquatable<State>
    {
        internal uint s0, s1, s2, s3;

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;
        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
    }

    private static State current = Seeded((int)Stopwatch.GetTimestamp());

    public static void InitState(int seed) => current = Seeded(seed);

    /// <summary>The generator's words. An all-zero state, which xorshift can never leave, is replaced by the
    /// state of seed 0.</summary>
    public static State state
    {
        get => current;
        set
        {
            bool allZero = (value.s0 | value.s1 | value.s2 | value.s3) == 0;
            current = allZero ? Seeded(0) : value;
        }
    }

    private static State Seeded(int seed)
    {
        State s;
        s.s0 = (uint)seed;
        s.s1 = s.s0 * 1812433253u + 1u;
        s.s2 = s.s1 * 1812433253u + 1u;
        s.s3 = s.s2 * 1812433253u + 1u;
        return s;
    }

    private static uint NextUInt()
    {
        uint t = current.s0 ^ (current.s0 << 11);
        current.s0 = current.s1;
        current.s1 = current.s2;
        current.s2 = current.s3;
        current.s3 = current.s3 ^ (current.s3 >> 19) ^ t ^ (t >> 8);
        return current.s3;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A float between the two bounds, both included (the bounds may come in either order).</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        float v = minInclusive * (1f - t) + maxInclusive * t;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>
    /// An int from minInclusive up to but not including maxExclusive. Equal bounds give minInclusive; with
    /// maxExclusive below minInclusive the result lies in (maxExclusive, minInclusive].
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
            return minInclusive;
        // Scale a 32-bit draw onto the span by a widening multiply: no modulo, no loop.
        if (minInclusive < maxExclusive)
        {
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
        }
        ulong downSpan = (ulong)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)((NextUInt() * downSpan) >> 32));
    }

    /// <summary>A point on the unit sphere, uniformly distributed.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = value * (2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly distributed over its volume.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A point inside (or on) the unit circle, uniformly distributed over its area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * (2f * MathF.PI);
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion rotation
    {
        get
        {
            // Uniform unit quaternion from three uniform numbers (Shoemake, Graphics Gems III).
            float u1 = value, u2 = value * (2f * MathF.PI), u3 = value * (2f * MathF.PI);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    public static Quaternion rotationUniform => rotation;

    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A colour with hue, saturation, value and alpha each drawn from its range.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathf.Lerp(hueMin, hueMax, value);
        float s = Mathf.Lerp(saturationMin, saturationMax, value);
        float v = Mathf.Lerp(valueMin, valueMax, value);
        Color c = Color.HSVToRGB(h, s, v, true);
        c.a = Mathf.Lerp(alphaMin, alphaMax, value);
        return c;
    }
}
