/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * bytes, ToByte clamps and rounds; going back, each byte is divided by 255. Interpolation works on
 * the bytes directly through LerpChannel, which truncates instead. Equality, Equals and the hash
 * code all use the exact bytes, so they agree with each other.
 */
using System;
using System.Globalization;
using System.Runtime.InteropServices;

namespace NimboEngine;

/// <summary>
/// An RGBA colour with one byte per channel, laid out r, g, b, a in memory (the RGBA32 pixel order).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Color32 : IEquatable<Color32>, IFormattable
{
    /// <summary>
    /// The order of these fields is the memory layout; reordering them would swap channels for code
    /// that reads the struct as raw pixels.
    /// </summary>
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid Color32 index(" + index.ToString(CultureInfo.InvariantCulture) + ")!"),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(index), "Invalid Color32 index(" + index.ToString(CultureInfo.InvariantCulture) + ")!");
            }
        }
    }

    /// <summary>Channels clamped to [0, 1] and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// 255 becomes exactly 1, and converting the result back gives the same byte.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Per channel a + (b − a) × t with the fraction dropped, so a rising channel reaches b only at t = 1.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        LerpChannel(a.r, b.r, t), LerpChannel(a.g, b.g, t), LerpChannel(a.b, b.b, t), LerpChannel(a.a, b.a, t));

    private static byte LerpChannel(byte from, byte to, float t)
    {
        // The difference is taken as int, so a falling channel works too. Truncation lowers both
        // directions: 10 to 20 at t = 0.25 gives 12.5, stored as 12, and 20 to 10 gives 17.5,
        // stored as 17.
        float v = from + (to - from) * t;
        // An unclamped t can leave the byte range, so the value is limited before the cast: 100 to
        // 200 at t = 2 gives 300, stored as 255.
        if (v <= 0f)
            return 0;
        return v >= 255f ? (byte)255 : (byte)v;
    }

    /// <summary>
    /// Clamping comes first so that the cast stays within 0 to 255. Halves round to the even
    /// neighbour: 0.5 gives 127.5, stored as 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    public static bool operator ==(Color32 lhs, Color32 rhs) =>
        lhs.r == rhs.r && lhs.g == rhs.g && lhs.b == rhs.b && lhs.a == rhs.a;

    public static bool operator !=(Color32 lhs, Color32 rhs) => !(lhs == rhs);

    public readonly bool Equals(Color32 other) => this == other;
    public override readonly bool Equals(object? other) => other is Color32 c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // No default format is put in, unlike in Color: without one the bytes print as plain whole
        // numbers, as in "RGBA(255, 0, 0, 255)".
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", " +
               b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}
