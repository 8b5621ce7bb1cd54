using System;
using System.Numerics;

namespace NimboEngine;

/// <summary>
/// Single-precision math helpers. Results are float arithmetic throughout, so that values handed to scripts are
/// the same bit patterns every time.
/// </summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    public const float Deg2Rad = 0.0174532924f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>The smallest positive float; used as the "nothing to divide by" threshold.</summary>
    public const float Epsilon = float.Epsilon;

    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int value) => value < 0 ? -value : value;
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float power) => MathF.Exp(power);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float p) => MathF.Log(f) / MathF.Log(p);
    public static float Log10(float f) => MathF.Log10(f);

    public static float Min(float a, float b) => a < b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>Smallest of the values; 0 for none.</summary>
    public static float Min(params float[] values)
    {
        if (values.Length == 0)
            return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++)
            if (values[i] < m)
                m = values[i];
        return m;
    }

    public static int Min(params int[] values)
    {
        if (values.Length == 0)
            return 0;
        int m = values[0];
        for (int i = 1; i < values.Length; i++)
            if (values[i] < m)
                m = values[i];
        return m;
    }

    /// <summary>Largest of the values; 0 for none.</summary>
    public static float Max(params float[] values)
    {
        if (values.Length == 0)
            return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++)
            if (values[i] > m)
                m = values[i];
        return m;
    }

    public static int Max(params int[] values)
    {
        if (values.Length == 0)
            return 0;
        int m = values[0];
        for (int i = 1; i < values.Length; i++)
            if (values[i] > m)
                m = values[i];
        return m;
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);

    /// <summary>Nearest whole number; halves go to the even neighbour.</summary>
    public static float Round(float f) => MathF.Round(f);

    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <summary>Nearest int; halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    public static float Clamp01(float value)
    {
        if (value < 0f)
            return 0f;
        return value > 1f ? 1f : value;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Interpolates between angles along the shortest way (t clamped); the result is not reduced.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Shortest signed difference from current to target in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
            delta -= 360f;
        return delta;
    }

    /// <summary>t wrapped into [0, length): also for negative t, unlike the remainder operator.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>t bounced back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite interpolation from → to, easing in and out; t clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>SmoothDamp with no speed limit over the current frame's <see cref="Time.deltaTime"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Infinity, Time.deltaTime);

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>
    /// Critically damped spring step towards target (after "Game Programming Gems 4", ch. 1.10): the change is
    /// limited to maxSpeed × smoothTime, and the result never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        float decay = SpringDecay(ref smoothTime, deltaTime, out float omega);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;

        // Past (or on) the target: stop there rather than swing back. The velocity is plainly zero then; deriving
        // it from a zero time step would give NaN.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = 0f;
        }
        return output;
    }

    /// <summary>
    /// The spring's angular frequency for smoothTime (raised to a small minimum) and its decay over deltaTime:
    /// a cubic Taylor fit of e^(−ω·dt) that stays stable for large steps.
    /// </summary>
    internal static float SpringDecay(ref float smoothTime, float deltaTime, out float omega)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        omega = 2f / smoothTime;
        float k = omega * deltaTime;
        return 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, Infinity, Time.deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>SmoothDamp along the shortest way between angles in degrees.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>Equal within a relative tolerance of 1e-6 (or a few ulps of the smallest float near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>Smallest power of two at or above value (0 for value ≤ 0, 2^30 at most).</summary>
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 0)
            return 0;
        if (value > 1 << 30)
            return 1 << 30;
        return (int)BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>Power of two nearest to value (the higher one on a tie; 0 for value ≤ 0).</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 0)
            return 0;
        if (value >= 1 << 30)
            return 1 << 30;
        int next = (int)BitOperations.RoundUpToPowerOf2((uint)value);
        int previous = next >> 1;
        return value - previous < next - value ? previous : next;
    }

    public static float GammaToLinearSpace(float value)
    {
        if (value <= 0.04045f)
            return value / 12.92f;
        return MathF.Pow((value + 0.055f) / 1.055f, 2.4f);
    }

    public static float LinearToGammaSpace(float value)
    {
        if (value <= 0.0031308f)
            return value * 12.92f;
        return 1.055f * MathF.Pow(value, 1f / 2.4f) - 0.055f;
    }

    /// <summary>
    /// Smooth 2D gradient noise in [0, 1]: the same coordinates always give the same value. Gradient noise over
    /// an integer lattice with a fixed permutation and eight gradient directions, faded with the quintic curve.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx & 255, iy = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        byte[] p = NoisePermutation;
        int a = p[ix] + iy, b = p[ix + 1] + iy;
        float n00 = Gradient(p[a & 511], dx, dy);
        float n10 = Gradient(p[b & 511], dx - 1f, dy);
        float n01 = Gradient(p[(a + 1) & 511], dx, dy - 1f);
        float n11 = Gradient(p[(b + 1) & 511], dx - 1f, dy - 1f);

        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        // The unit gradients bound |n| by √½; scale that onto [0, 1].
        return Clamp01(0.5f + n * 0.70710677f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Gradient(int hash, float x, float y)
    {
        const float d = 0.70710677f;
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * d,
            5 => (x - y) * d,
            6 => (-x + y) * d,
            _ => (-x - y) * d,
        };
    }

    /// <summary>0..255 shuffled by a fixed xorshift sequence, written twice so lookups need no wrap.</summary>
    private static readonly byte[] NoisePermutation = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++)
            table[i] = (byte)i;
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (int i = 0; i < 256; i++)
            table[256 + i] = table[i];
        return table;
    }
}
