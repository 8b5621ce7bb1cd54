/*
 * Tests how fonts make glyphs on request and pack them into a texture that grows. Glyphs have to
 * be requested before GetCharacterInfo finds them, and they are kept by character, size and style.
 * FixedMetricsFont has metrics that follow from the size alone, so the expected numbers can be
 * computed by hand. When the texture grows, older glyphs move and textureRebuilt is raised, so a
 * CharacterInfo fetched earlier is out of date. AssertCovered ties a glyph's coordinates to real
 * pixels in the texture.
 */
using System;
using System.Collections.Generic;
using System.Text;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Fonts;

public class FontTests : EngineTest
{
    [Theory]
    [InlineData('A', 20, 10)]
    [InlineData('你', 20, 20)]
    [InlineData('ア', 16, 16)]
    [InlineData('!', 7, 3)]
    [InlineData('x', 1, 1)]
    public void Fixed_metrics_glyphs_follow_the_rule(char c, int size, int advance)
    {
        var font = new FixedMetricsFont("Fixed", 16);
        // A lookup does not create the glyph; it fails until the character has been requested.
        Assert.False(font.GetCharacterInfo(c, out _, size, FontStyle.Normal));

        font.RequestCharactersInTexture(c.ToString(), size);

        Assert.True(font.GetCharacterInfo(c, out CharacterInfo info, size, FontStyle.Normal));
        // Wide characters advance by the full size and narrow ones by half of it, rounded down but
        // at least 1: 20 gives 10, 7 gives 3, and 1 gives 1 and not 0.
        Assert.Equal(advance, info.advance);
        Assert.Equal((0, advance), (info.minX, info.maxX));
        // A fifth of the size, rounded down, lies below the baseline and the rest above. Size 20
        // runs from -4 to 16, size 7 from -1 to 6, so the height always equals the size.
        Assert.Equal((-(size / 5), size - size / 5), (info.minY, info.maxY));
        Assert.Equal(font.GetAscent(size), info.maxY);
        Assert.Equal(size, font.GetLineHeight(size));
        AssertCovered(font, info);
    }

    [Fact]
    public void A_space_advances_but_draws_nothing()
    {
        var font = new FixedMetricsFont("Fixed", 16);
        font.RequestCharactersInTexture(" ");
        Assert.True(font.GetCharacterInfo(' ', out CharacterInfo info));
        Assert.Equal(8, info.advance);
        Assert.Equal(0, info.glyphWidth);
    }

    [Fact]
    public void Size_zero_means_the_fonts_own_size_and_styles_are_kept_apart()
    {
        var font = new FixedMetricsFont("Fixed", 24);
        // Size 0 stands for the font's own 24, which is why the glyph is then found under 24. It
        // is found in bold only, as a style is not substituted by another.
        font.RequestCharactersInTexture("a", 0, FontStyle.Bold);
        Assert.True(font.GetCharacterInfo('a', out CharacterInfo bold, 24, FontStyle.Bold));
        Assert.False(font.GetCharacterInfo('a', out _, 24, FontStyle.Normal));
        // Made-up bold thickens the stroke by a pixel and moves the pen on by one more.
        Assert.Equal(13, bold.advance);
        Assert.Equal(13, bold.glyphWidth);

        font.RequestCharactersInTexture("a", 24, FontStyle.Italic);
        Assert.True(font.GetCharacterInfo('a', out CharacterInfo italic, 24, FontStyle.Italic));
        Assert.Equal(12, italic.advance);
        // The slant widens the drawn glyph but not the advance, so neighbouring italic letters may
        // overlap.
        Assert.True(italic.glyphWidth > 12);
    }

    [Fact]
    public void Requests_that_fit_leave_the_texture_alone_and_those_that_do_not_grow_it()
    {
        var font = new FixedMetricsFont("Fixed", 16);
        var rebuilt = new List<Font>();
        void OnRebuilt(Font f) => rebuilt.Add(f);
        // The event is static and would keep this handler, and through it the list, alive after
        // the test, hence the removal in the finally block.
        Font.textureRebuilt += OnRebuilt;
        try
        {
            font.RequestCharactersInTexture("Hello", 16);
            Assert.Empty(rebuilt);
            Assert.Equal((256, 256), (font.mainTexture.width, font.mainTexture.height));
            font.GetCharacterInfo('H', out CharacterInfo before, 16, FontStyle.Normal);

            // 200 ideographs of 64 pixels need far more than 256 × 256.
            var many = new StringBuilder();
            for (int i = 0; i < 200; i++)
                many.Append((char)(0x4E00 + i));
            font.RequestCharactersInTexture(many.ToString(), 64);

            // A single request raises the event once, even if the texture has to grow by more than
            // one step.
            Assert.Equal(new[] { font }, rebuilt);
            // Each glyph takes 64 pixels and a gap of 1, so 200 need at least 845,000 pixels; the
            // first texture has 65,536.
            Assert.True(font.mainTexture.width * font.mainTexture.height >= 200 * 65 * 65);
            // Every glyph was placed anew, the early ones included, and still points at its own pixels.
            Assert.True(font.GetCharacterInfo('H', out CharacterInfo after, 16, FontStyle.Normal));
            Assert.NotEqual(before.uvTopLeft, after.uvTopLeft);
            AssertCovered(font, after);
            Assert.True(font.GetCharacterInfo((char)(0x4E00 + 199), out CharacterInfo last, 64, FontStyle.Normal));
            AssertCovered(font, last);

            // Asking again for what is there changes nothing.
            uint updates = font.mainTexture.updateCount;
            font.RequestCharactersInTexture(many.ToString(), 64);
            Assert.Single(rebuilt);
            Assert.Equal(updates, font.mainTexture.updateCount);
        }
        finally
        {
            Font.textureRebuilt -= OnRebuilt;
        }
    }

    [Fact]
    public void The_first_glyphs_of_a_size_and_style_bring_the_digits_so_a_count_shown_later_makes_none()
    {
        var font = new FixedMetricsFont("Fixed", 16);
        // No digit is asked for here. They have to come along with the first glyphs of size 30, so
        // that a counter can change later without new glyphs or a texture upload.
        font.RequestCharactersInTexture("Hits: ", 30);

        foreach (char digit in "0123456789")
        {
            Assert.True(font.GetCharacterInfo(digit, out CharacterInfo info, 30, FontStyle.Normal), digit + " at 30");
            AssertCovered(font, info);
            // Other sizes and styles have theirs made with their own first glyphs, not before.
            Assert.False(font.GetCharacterInfo(digit, out _, 31, FontStyle.Normal));
            Assert.False(font.GetCharacterInfo(digit, out _, 30, FontStyle.Bold));
        }
        uint updates = font.mainTexture.updateCount;
        // The counter is per thread, so work on other threads does not disturb it. It is read
        // right before the request, because the checks above may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        font.RequestCharactersInTexture("Hits: 1234567890", 30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(updates, font.mainTexture.updateCount);

        font.RequestCharactersInTexture("x", 12, FontStyle.Italic);
        Assert.True(font.GetCharacterInfo('7', out _, 12, FontStyle.Italic));
    }

    [Fact]
    public void Characters_above_the_basic_plane_are_one_glyph()
    {
        var font = new FixedMetricsFont("Fixed", 16);
        // This one character takes two chars in the string, D840 and DC00. The font has to join
        // them and file the glyph under the code point 0x20000; half of the pair finds nothing.
        font.RequestCharactersInTexture("\U00020000");
        Assert.True(font.GetCharacterInfo(0x20000, out CharacterInfo info, 16, FontStyle.Normal));
        Assert.Equal(16, info.advance);
        Assert.False(font.GetCharacterInfo('\uD840', out _));
    }

    [Fact]
    public void The_material_draws_the_glyph_texture()
    {
        var font = new FixedMetricsFont("Fixed", 16);
        Assert.Same(font.mainTexture, font.material.mainTexture);
        Assert.Equal("Unlit/Transparent Colored", font.material.shader.name);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0xFF, 0xFF })]
    public void Damaged_font_files_are_refused_plainly(byte[] data)
    {
        // Damaged data has to surface as a FormatException, not as an index or overflow error from
        // within the parser, so callers need to catch just one type.
        Assert.Throws<FormatException>(() => Font.LoadFromMemory(data, "broken"));
    }

    internal static void AssertCovered(Font font, CharacterInfo info)
    {
        Texture2D t = font.mainTexture;
        // The middle of the glyph is sampled, so this suits glyphs that are solid there, as the
        // fixed metrics ones tested here are; a space or a hollow letter would fail.
        float u = (info.uvBottomLeft.x + info.uvTopRight.x) / 2, v = (info.uvBottomLeft.y + info.uvTopRight.y) / 2;
        Assert.InRange(info.uvBottomLeft.x, 0f, 1f);
        Assert.InRange(info.uvTopRight.y, 0f, 1f);
        Assert.True(info.uvTopRight.x > info.uvBottomLeft.x && info.uvTopRight.y > info.uvBottomLeft.y);
        Assert.Equal(1f, t.GetPixel((int)(u * t.width), (int)(v * t.height)).a);
        // Just outside the glyph lies the packing gap, or another glyph: not this one's edge bleeding.
        Assert.Equal(info.glyphWidth, (int)MathF.Round((info.uvTopRight.x - info.uvBottomLeft.x) * t.width));
        // Multiplying by the texture's size turns coordinates back into pixels: a height of 16 in
        // a 256 texture is 0.0625, and gives 16 again. Rounding absorbs the float error that a
        // plain cast could turn into 15.
        Assert.Equal(info.glyphHeight, (int)MathF.Round((info.uvTopRight.y - info.uvBottomLeft.y) * t.height));
    }
}
