/*
 * Pins down the colour maths of Color and Color32: hue, saturation and value in both directions,
 * byte conversion, blending, arithmetic, gamma and text output. The tests are independent and keep
 * no state. xUnit reads HsvCases and runs the round-trip test once per row, while the other tests
 * build their own values. Results that pass through rounding go to MathAssert.Near, and exact ones
 * to Assert.Equal.
 */
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Tests;

public class ColorTests
{
    /// <summary>
    /// Each row holds a colour, then its hue as a fraction of a full turn, its saturation and its
    /// value. In the last row the largest channel is 0.7 and the smallest 0.49, so saturation is
    /// 0.21 / 0.7 = 0.3. Hue is (0.49 − 0.63) / 0.21 / 6 = −0.111, which wraps to 0.889. Greys have
    /// no dominant channel and must report hue 0.
    /// </summary>
    public static IEnumerable<object[]> HsvCases => new[]
    {
        new object[] { Color.red, 0f, 1f, 1f },
        new object[] { Color.green, 1f / 3f, 1f, 1f },
        new object[] { Color.blue, 2f / 3f, 1f, 1f },
        new object[] { new Color(1f, 0f, 1f), 5f / 6f, 1f, 1f },
        new object[] { Color.white, 0f, 0f, 1f },
        new object[] { Color.black, 0f, 0f, 0f },
        new object[] { new Color(0.5f, 0.5f, 0.5f), 0f, 0f, 0.5f },
        new object[] { new Color(0.7f, 0.49f, 0.63f), 0.8888889f, 0.3f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(HsvCases))]
    public void HsvRoundTrips(Color rgb, float h, float s, float v)
    {
        Color.RGBToHSV(rgb, out float outH, out float outS, out float outV);
        MathAssert.Near(h, outH, 1e-5f);
        MathAssert.Near(s, outS, 1e-5f);
        MathAssert.Near(v, outV, 1e-5f);
        // Feeds the computed values back, not the table's, so the two conversions must agree with
        // each other.
        MathAssert.Near(rgb, Color.HSVToRGB(outH, outS, outV), 1e-5f);
    }

    [Fact]
    public void HueWrapsAndHdrIsOptional()
    {
        // Hue 1 is a whole turn and lands on red again; −0.75 wraps up to 0.25.
        MathAssert.Near(Color.red, Color.HSVToRGB(1f, 1f, 1f));
        MathAssert.Near(Color.HSVToRGB(0.25f, 1f, 1f), Color.HSVToRGB(-0.75f, 1f, 1f));
        // A value of 2 passes through by default; the final false argument limits the channels to
        // 1.
        MathAssert.Near(new Color(2f, 2f, 2f), Color.HSVToRGB(0f, 0f, 2f));
        MathAssert.Near(Color.white, Color.HSVToRGB(0f, 0f, 2f, false));
    }

    [Fact]
    public void Color32ConversionClampsAndRounds()
    {
        // The implicit conversion scales by 255: 0.5 gives 127.5, which must become 128, while
        // −0.2 and 1.2 are held to 0 and 255.
        Color32 c = new Color(1f, 0.5f, -0.2f, 1.2f);
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color back = new Color32(255, 51, 0, 128);
        MathAssert.Near(new Color(1f, 0.2f, 0f, 128f / 255f), back);
    }

    /// <summary>
    /// Lerp truncates where the conversion from Color rounds: 0.5 gives 127.5 and then 127, and
    /// 0.999 gives 254.7 and then 254. Factors outside 0 to 1 stop at the end colours.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.999f, 254)]
    public void Color32LerpDropsTheFraction(float t, byte expectedRed)
    {
        Color32 black = new(0, 0, 0, 255), red = new(255, 0, 0, 255);
        Assert.Equal(new Color32(expectedRed, 0, 0, 255), Color32.Lerp(black, red, t));
    }

    [Fact]
    public void ArithmeticAndComparison()
    {
        // The scalar multiplies alpha too, so 1 becomes 0.5.
        Assert.True(new Color(0.2f, 0.4f, 0.6f, 1f) * 0.5f == new Color(0.1f, 0.2f, 0.3f, 0.5f));
        Assert.True(Color.white * Color.red == Color.red);
        Assert.True(Color.Lerp(Color.black, Color.white, 2f) == Color.white);
        MathAssert.Near(1f, Color.white.grayscale, 1e-6f);
        Vector4 asVector = Color.red;
        Assert.Equal(new Vector4(1, 0, 0, 1), asVector);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), (Color)new Vector4(0.2f, 0.3f, 0.4f, 0.5f));
    }

    [Fact]
    public void LinearAndGammaKeepAlpha()
    {
        // An alpha different from the colour channels shows up any curve wrongly applied to it.
        Color c = new(0.5f, 0.1f, 0.9f, 0.25f);
        MathAssert.Near(c, c.linear.gamma, 1e-5f);
        Assert.Equal(0.25f, c.linear.a);
    }

    [Fact]
    public void ToStringShowsChannels()
    {
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        Assert.Equal("RGBA(255, 128, 0, 7)", new Color32(255, 128, 0, 7).ToString());
    }
}
