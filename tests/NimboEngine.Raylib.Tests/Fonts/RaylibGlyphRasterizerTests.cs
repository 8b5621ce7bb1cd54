/*
 * Checks RaylibGlyphRasterizer through the engine's Font, using a real CJK face. LoadCjk puts the
 * rasteriser in Font's static field and loads the face; the tests then look at the character map,
 * metrics, texture pixels, the rebuild event and captured native output. Glyphs are requested with
 * RequestCharactersInTexture before GetCharacterInfo is asked about them, at the same size.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using NimboEngine.Raylib.Fonts;
using Xunit;

namespace NimboEngine.Raylib.Tests.Fonts;

/// <summary>The CPU rasteriser needs no window; these run headless against the CJK face the project installs.</summary>
public class RaylibGlyphRasterizerTests
{
    private const string CjkFace = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private static Font LoadCjk()
    {
        // Checked before loading, so a machine without the font fails with the way to install it.
        Assert.True(File.Exists(CjkFace), "the CJK font is missing: make deps installs fonts-wqy-microhei");
        Font.rasterizer = new RaylibGlyphRasterizer();
        return Font.LoadFromFile(CjkFace, 32);
    }

    [Theory]
    [InlineData('你')]
    [InlineData('好')]
    [InlineData('H')]
    [InlineData('g')]
    public void Chinese_and_latin_glyphs_have_ink_where_their_coordinates_point(char c)
    {
        Font font = LoadCjk();
        Assert.True(font.HasCharacter(c));
        font.RequestCharactersInTexture(c.ToString(), 32);

        Assert.True(font.GetCharacterInfo(c, out CharacterInfo info, 32, FontStyle.Normal));
        Assert.True(info.advance > 0 && info.glyphWidth > 0 && info.glyphHeight > 0);
        Assert.InRange(info.maxY, 1, font.GetAscent(32) + 2);
        Texture2D t = font.mainTexture;
        // The UV corner is a fraction of the texture, so multiplying by its size gives the glyph's
        // first pixel: 0.25 of a 256-pixel width is column 64.
        int x0 = (int)(info.uvBottomLeft.x * t.width), y0 = (int)(info.uvBottomLeft.y * t.height);
        float ink = 0;
        for (int y = y0; y < y0 + info.glyphHeight; y++)
            for (int x = x0; x < x0 + info.glyphWidth; x++)
                ink += t.GetPixel(x, y).a;
        // Alpha runs from 0 to 1, so a 20 by 20 box must sum to more than 20, a twentieth of its
        // area. Coordinates pointing at an empty part of the texture would give about 0.
        Assert.True(ink > info.glyphWidth * info.glyphHeight * 0.05f, "glyph '" + c + "' has almost no ink: " + ink);
    }

    [Fact]
    public void The_first_face_of_the_collection_names_itself_and_maps_cjk_but_not_everything()
    {
        Font font = LoadCjk();
        Assert.Contains("Micro Hei", font.familyName);
        Assert.True(font.HasCharacter('中'));
        // A private-use code point: a character map that answered yes to everything would fail
        // here.
        Assert.False(font.HasCharacter(0x10FFFD));
        // The em of a 32-pixel face spans ascent plus descent.
        Assert.InRange(font.GetAscent(32) + font.GetDescent(32), 31, 33);
    }

    [Fact]
    public void Many_chinese_glyphs_grow_the_texture_and_report_it()
    {
        Font font = LoadCjk();
        var rebuilt = new List<Font>();
        void OnRebuilt(Font f) => rebuilt.Add(f);
        Font.textureRebuilt += OnRebuilt;
        try
        {
            var text = new StringBuilder();
            for (int i = 0; i < 400; i++)
                text.Append((char)(0x4E00 + i));
            // In 32 by 32 cells, 400 glyphs take 409,600 pixels, far more than the 65,536 of a 256
            // by 256 texture.
            font.RequestCharactersInTexture(text.ToString(), 32);
            Assert.Contains(font, rebuilt);
            Assert.True(font.mainTexture.width > 256 || font.mainTexture.height > 256);
            Assert.True(font.GetCharacterInfo((char)0x4E00, out CharacterInfo first, 32, FontStyle.Normal));
            Assert.True(first.glyphWidth > 0);
        }
        finally
        {
            // The event is static, so a handler left on it would go on hearing about fonts from
            // later tests.
            Font.textureRebuilt -= OnRebuilt;
        }
    }

    [Fact]
    public void Glyphs_taller_than_their_size_come_whole_without_the_loaders_console_notice()
    {
        // The face's box-drawing lines reach past its ascent and descent: the loader would say so for each.
        Font font = LoadCjk();
        const string Tall = "\u2502\u2503\u251C";
        string printed = ConsoleCapture.Of(() =>
        {
            font.RequestCharactersInTexture(Tall, 20);
            // The library's own warnings show again afterwards.
            Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "after the glyphs");
        });

        // An empty capture would pass this check as well; the warning looked for next proves that
        // native output was caught and that warnings are let through again.
        Assert.DoesNotContain("bigger than expected font size", printed, StringComparison.Ordinal);
        Assert.Contains("WARNING: after the glyphs", printed, StringComparison.Ordinal);
        foreach (char c in Tall)
        {
            Assert.True(font.GetCharacterInfo(c, out CharacterInfo info, 20, FontStyle.Normal));
            // More than the requested 20 pixels means the glyph was not cropped to its size.
            Assert.True(info.glyphHeight > 20, "'" + c + "' is " + info.glyphHeight + " pixels high");
        }
    }
}
