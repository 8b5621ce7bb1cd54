/*
 * Holds a colour as four floats and provides the arithmetic, interpolation, HSV and sRGB
 * conversions on it. Operations return new values; only the fields and the indexer's setter change
 * a colour in place. Nothing is clamped except the t of Lerp and the channels in HSVToRGB when hdr
 * is false, so results may leave [0, 1]. Conversions to and from Vector4 map r, g, b, a to x, y,
 * z, w, and the == operator goes through them.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// An RGBA colour with float channels, nominally in [0, 1] (larger values are kept, for bright colours).
/// <c>==</c> is tolerant like <see cref="Vector4"/>'s; <see cref="Equals(Color)"/> is exact.
/// </summary>
public struct Color : IEquatable<Color>, IFormattable
{
    /// <summary>
    /// A default Color has all channels at 0, alpha included, so it equals clear and not black.
    /// </summary>
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Alpha is set to 1, so a colour given by three channels is opaque.
    /// </summary>
    public Color(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        a = 1f;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid Color index(" + index.ToString(CultureInfo.InvariantCulture) + ")!"),
        };
        // Only indices 0 to 3 are valid; any other throws and leaves the colour unchanged.
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(index), "Invalid Color index(" + index.ToString(CultureInfo.InvariantCulture) + ")!");
            }
        }
    }

    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Not the pure mix (1, 1, 0): as a Color32 this is (255, 235, 4, 255).
    /// </summary>
    public static Color yellow => new(1f, 0.921568632f, 0.0156862754f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (ITU-R BT.601 weights).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is left out, and the result exceeds 1 for a bright colour.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>The colour with its sRGB-encoded channels decoded to linear light; alpha unchanged.</summary>
    public readonly Color linear =>
        new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    /// <summary>The colour with its linear channels encoded as sRGB; alpha unchanged.</summary>
    public readonly Color gamma =>
        new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.5 with t = 2 a channel becomes 0.8. Alpha is
    /// interpolated like the rest.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Passes hdr as true, so a V above 1 gives channels above 1.
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>
    /// Opaque colour of hue H (in turns: 0 red, 1/3 green, 2/3 blue; wraps outside [0, 1)), saturation S and
    /// value V. Without <paramref name="hdr"/> the channels are clamped to [0, 1].
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        Color c = new(V, V, V, 1f);
        // With no saturation the hue has no effect, and the grey (V, V, V) set above stands.
        if (S != 0f)
        {
            // The hue circle is cut into six sectors; the whole part of h6 picks one and f is the
            // position within it. Repeat also brings negative hues into range: -0.25 becomes 0.75.
            float h6 = Mathf.Repeat(H, 1f) * 6f;
            int sector = (int)MathF.Floor(h6);
            float f = h6 - sector;
            // p is the lowest channel, q falls from V to p across a sector and t rises from p to
            // V. For H = 0.25, S = 1, V = 1: h6 = 1.5, sector 1, f = 0.5, p = 0, q = 0.5, giving
            // (0.5, 1, 0).
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            switch (sector)
            {
                case 0: c.r = V; c.g = t; c.b = p; break;
                case 1: c.r = q; c.g = V; c.b = p; break;
                case 2: c.r = p; c.g = V; c.b = t; break;
                case 3: c.r = p; c.g = q; c.b = V; break;
                case 4: c.r = t; c.g = p; c.b = V; break;
                default:
                    if (sector == 5)
                    {
                        c.r = V; c.g = p; c.b = q;
                    }
                    else
                    {
                        // h6 rounded up to 6: the hue is back at red.
                        c.r = V; c.g = p; c.b = p;
                    }
                    break;
            }
        }
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r);
            c.g = Mathf.Clamp01(c.g);
            c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    /// <summary>Hue (in turns, [0, 1)), saturation and value of the colour; alpha is ignored.</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        float max = MathF.Max(MathF.Max(rgbColor.r, rgbColor.g), rgbColor.b);
        float min = MathF.Min(MathF.Min(rgbColor.r, rgbColor.g), rgbColor.b);
        float delta = max - min;
        V = max;
        // The test avoids dividing by zero for black, whose saturation is given as 0.
        S = max > 0f ? delta / max : 0f;
        // Equal channels have no hue; returning 0 here also keeps delta from being a zero divisor
        // below.
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        // The exact comparison works because max is a copy of one of the channels. The largest
        // channel sets the base (0, 2 or 4 sixths) and the other two shift it by up to one: (0.5,
        // 1, 0) gives 2 - 0.5 = 1.5, and so H = 0.25.
        if (max == rgbColor.r)
            h = (rgbColor.g - rgbColor.b) / delta;
        else if (max == rgbColor.g)
            h = 2f + (rgbColor.b - rgbColor.r) / delta;
        else
            h = 4f + (rgbColor.r - rgbColor.g) / delta;
        h /= 6f;
        // Reds that lean to blue come out negative: (1, 0, 0.5) gives -0.5 / 6, which wraps to
        // about 0.917.
        if (h < 0f)
            h += 1f;
        // Adding 1 to a tiny negative hue can round to exactly 1, which is red again, so it is
        // returned as 0.
        H = h >= 1f ? 0f : h;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    /// <summary>
    /// Alpha takes part in the operators: subtracting two opaque colours gives alpha 0, and
    /// multiplying by 0.5 halves alpha too.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float b) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator *(float b, Color a) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    /// <summary>
    /// Float division does not throw for a zero b; the channels become infinite or NaN.
    /// </summary>
    public static Color operator /(Color a, float b) => new(a.r / b, a.g / b, a.b / b, a.a / b);

    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? other) => other is Color c && Equals(c);
    /// <summary>
    /// Hashes the exact channels, in step with Equals. Two colours that are only nearly the same
    /// can be == and still hash differently, so a dictionary treats them as separate keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Three decimals unless a format is given: red prints as "RGBA(1.000, 0.000, 0.000,
        // 1.000)".
        if (string.IsNullOrEmpty(format))
            format = "F3";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", " +
               b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}
