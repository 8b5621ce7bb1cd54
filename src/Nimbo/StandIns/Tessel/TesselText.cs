using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using NimboEngine;

/// <summary>
/// The shared text printer. A label fills the settings below (<see cref="Update()"/> derives the final values),
/// then measures, wraps and prints through the static functions. Text may carry inline symbols when
/// <see cref="encoding"/> is on: [RRGGBB] / [RRGGBBAA] push a colour and [-] pops it, [AA] pushes an alpha,
/// [b] [i] [u] [s] [sub] [sup] [c] switch bold, italic, underline, strike, subscript, superscript and
/// "ignore colours" on and their [/…] forms off, and [url=target]…[/url] marks a link.
/// Lines run downwards from y = 0: line n occupies −n·finalLineHeight … −n·finalLineHeight − fontSize.
/// </summary>
public static partial class TesselText
{
    public enum Alignment
    {
        Automatic,
        Left,
        Center,
        Right,
        Justified,
    }

    public enum SymbolStyle
    {
        None,
        Normal,
        Colored,
    }

    // Settings, filled by whoever prints.
    /// <summary>The dynamic font to print with; setting it (the label does for every print) drops any glyph sheet.</summary>
    public static Font? dynamicFont
    {
        get => sDynamicFont;
        set
        {
            sDynamicFont = value;
            glyphSheet = null;
        }
    }

    /// <summary>A bitmap font's glyph sheet to print with instead of a dynamic font; set it after <see cref="dynamicFont"/>.</summary>
    public static UIGlyphSheet? glyphSheet;

    private static Font? sDynamicFont;
    public static int fontSize = 16;
    public static float fontScale = 1f;
    public static float pixelDensity = 1f;
    public static FontStyle fontStyle = FontStyle.Normal;
    public static Alignment alignment = Alignment.Left;
    public static Color tint = Color.white;
    public static int rectWidth = 1000000;
    public static int rectHeight = 1000000;
    public static int regionWidth = 1000000;
    public static int regionHeight = 1000000;
    public static int maxLines;
    public static bool gradient;
    public static Color gradientBottom = Color.white;
    public static Color gradientTop = Color.white;
    public static bool encoding;
    public static float spacingX;
    public static float spacingY;
    public static bool premultiply;
    public static SymbolStyle symbolStyle = SymbolStyle.Normal;

    // Derived by Update.
    public static int finalSize;
    public static float finalSpacingX;
    public static float finalLineHeight;
    public static float baseline;

    /// <summary>Symbols are only ever images of a bitmap font, which this printer does not draw; kept for callers.</summary>
    public static bool useSymbols;

    private const float SubScale = 0.75f;
    private static readonly List<Color> ColorStack = new();

    /// <summary>Derives the final values from the settings and asks the font for the glyphs of nothing yet.</summary>
    public static void Update() => Update(true);

    public static void Update(bool request)
    {
        finalSize = Math.Max(1, (int)MathF.Round(fontSize * pixelDensity));
        finalSpacingX = spacingX * fontScale;
        finalLineHeight = glyphSheet != null
            ? glyphSheet.lineHeight * SheetScale + spacingY * fontScale
            : (fontSize + spacingY) * fontScale;
        baseline = glyphSheet != null ? glyphSheet.baseline * SheetScale
            : dynamicFont != null ? dynamicFont.GetAscent(finalSize) * GlyphScale : fontSize * 0.8f * fontScale;
        useSymbols = false;
        if (request && dynamicFont != null)
            dynamicFont.RequestCharactersInTexture(")_-", finalSize, fontStyle);
    }

    private static float GlyphScale => fontScale / pixelDensity;

    /// <summary>Sheet pixels to printed units: a sheet drawn at one size prints at any other by scaling.</summary>
    private static float SheetScale => glyphSheet == null ? 1f : fontSize * fontScale / glyphSheet.size;

    /// <summary>Asks the font for every character of the text in the styles its symbols use.</summary>
    public static void Prepare(string? text) => Prepare(text.AsSpan());

    internal static void Prepare(ReadOnlySpan<char> text)
    {
        if (dynamicFont == null || text.IsEmpty)
            return;
        dynamicFont.RequestCharactersInTexture(text, finalSize, fontStyle);
        if (!encoding)
            return;
        bool bold = text.Contains("[b]", StringComparison.Ordinal), italic = text.Contains("[i]", StringComparison.Ordinal);
        if (bold)
            dynamicFont.RequestCharactersInTexture(text, finalSize, fontStyle | FontStyle.Bold);
        if (italic)
            dynamicFont.RequestCharactersInTexture(text, finalSize, fontStyle | FontStyle.Italic);
        if (bold && italic)
            dynamicFont.RequestCharactersInTexture(text, finalSize, FontStyle.BoldAndItalic);
        if (text.Contains("[sub]", StringComparison.Ordinal) || text.Contains("[sup]", StringComparison.Ordinal))
            dynamicFont.RequestCharactersInTexture(text, SubSize, fontStyle);
    }

    /// <summary>The advance of a character with the current settings (spacing not included); 0 without a glyph.</summary>
    public static float GetGlyphWidth(int ch, int prev) => GetGlyphWidth(ch, prev, fontStyle);

    private static float GetGlyphWidth(int ch, int prev, FontStyle style)
    {
        _ = prev;
        if (glyphSheet != null)
            return glyphSheet.TryGet(ch, out UIGlyphSheet.Glyph g) ? g.Advance * SheetScale : 0f;
        return Glyph(ch, finalSize, style, out CharacterInfo info) ? info.advance * GlyphScale : 0f;
    }

    /// <summary>Sub- and superscript glyphs are made smaller rather than scaled down, so they stay sharp.</summary>
    private static int SubSize => Math.Max(1, (int)MathF.Round(finalSize * SubScale));

    private static float SubGlyphWidth(int ch, FontStyle style) =>
        glyphSheet != null ? GetGlyphWidth(ch, 0, style) * SubScale :
        Glyph(ch, SubSize, style, out CharacterInfo info) ? info.advance * GlyphScale : 0f;

    private static bool Glyph(int ch, int size, FontStyle style, out CharacterInfo info)
    {
        info = default;
        if (dynamicFont == null)
            return false;
        if (dynamicFont.GetCharacterInfo(ch, out info, size, style))
            return true;
        // A glyph nobody asked for yet: ask now, as little as possible.
        dynamicFont.RequestCharactersInTexture(char.ConvertFromUtf32(ch), size, style);
        return dynamicFont.GetCharacterInfo(ch, out info, size, style);
    }

    // ---- Symbols -------------------------------------------------------------------------------------------------

    public static bool IsHex(char ch) => ch is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    private static int HexValue(char ch) =>
        ch <= '9' ? ch - '0' : ch <= 'F' ? ch - 'A' + 10 : ch - 'a' + 10;

    /// <summary>Two hex digits at the offset as 0–255; 0xFF when they are not hex.</summary>
    public static int HexToDecimal(char high, char low) =>
        IsHex(high) && IsHex(low) ? HexValue(high) * 16 + HexValue(low) : 0xFF;

    public static float ParseAlpha(string text, int offset) => ParseAlpha(text.AsSpan(), offset);

    private static float ParseAlpha(ReadOnlySpan<char> text, int offset) =>
        Mathf.Clamp01(HexToDecimal(text[offset], text[offset + 1]) / 255f);

    public static Color ParseColor24(string text, int offset) => ParseColor24(text.AsSpan(), offset);

    private static Color ParseColor24(ReadOnlySpan<char> text, int offset) => new(
        HexToDecimal(text[offset], text[offset + 1]) / 255f,
        HexToDecimal(text[offset + 2], text[offset + 3]) / 255f,
        HexToDecimal(text[offset + 4], text[offset + 5]) / 255f, 1f);

    public static Color ParseColor32(string text, int offset) => ParseColor32(text.AsSpan(), offset);

    private static Color ParseColor32(ReadOnlySpan<char> text, int offset)
    {
        Color c = ParseColor24(text, offset);
        c.a = HexToDecimal(text[offset + 6], text[offset + 7]) / 255f;
        return c;
    }

    public static Color ParseColor(string text, int offset = 0) =>
        text.Length - offset >= 8 ? ParseColor32(text, offset) : ParseColor24(text, offset);

    /// <summary>"RRGGBB" of the colour.</summary>
    public static string EncodeColor(Color c) => EncodeColor24(c);

    /// <summary>The text between a colour symbol of the colour and [-].</summary>
    public static string EncodeColor(string text, Color c) => "[" + EncodeColor24(c) + "]" + text + "[-]";

    public static string EncodeColor24(Color c)
    {
        Color32 v = c;
        return v.r.ToString("X2", CultureInfo.InvariantCulture) + v.g.ToString("X2", CultureInfo.InvariantCulture) + v.b.ToString("X2", CultureInfo.InvariantCulture);
    }

    public static string EncodeColor32(Color c)
    {
        Color32 v = c;
        return v.r.ToString("X2", CultureInfo.InvariantCulture) + v.g.ToString("X2", CultureInfo.InvariantCulture) + v.b.ToString("X2", CultureInfo.InvariantCulture) + v.a.ToString("X2", CultureInfo.InvariantCulture);
    }

    public static string EncodeAlpha(float a) => ((int)MathF.Round(Mathf.Clamp01(a) * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Skips one symbol at the index (state thrown away); false when there is none there.</summary>
    public static bool ParseSymbol(string text, ref int index)
    {
        int sub = 0;
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false, ignoreSymbol = false;
        return ParseSymbol(text, ref index, null, false, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor, ref ignoreSymbol, out _);
    }

    /// <summary>
    /// Reads the symbol at the index, if there is one: moves the index past it, applies it to the state and the
    /// colour stack (which may be null when only skipping) and returns true. Otherwise nothing changes.
    /// </summary>
    public static bool ParseSymbol(string text, ref int index, List<Color>? colors, bool premultiply,
        ref int sub, ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor) =>
        ParseSymbol(text.AsSpan(), ref index, colors, premultiply, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor);

    // Layout runs over spans of reused buffers: nothing here makes a string.
    internal static bool ParseSymbol(ReadOnlySpan<char> text, ref int index, List<Color>? colors, bool premultiply,
        ref int sub, ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor)
    {
        int length = text.Length;
        if (index + 3 > length || text[index] != '[')
            return false;

        if (text[index + 2] == ']')
        {
            switch (text[index + 1])
            {
                case '-':
                    if (colors != null && colors.Count > 1)
                        colors.RemoveAt(colors.Count - 1);
                    index += 3;
                    return true;
                case 'b': bold = true; index += 3; return true;
                case 'i': italic = true; index += 3; return true;
                case 'u': underline = true; index += 3; return true;
                case 's': strike = true; index += 3; return true;
                case 'c': ignoreColor = true; index += 3; return true;
            }
        }

        if (index + 4 > length)
            return false;
        if (text[index + 3] == ']')
        {
            if (text[index + 1] == '/')
            {
                switch (text[index + 2])
                {
                    case 'b': bold = false; index += 4; return true;
                    case 'i': italic = false; index += 4; return true;
                    case 'u': underline = false; index += 4; return true;
                    case 's': strike = false; index += 4; return true;
                    case 'c': ignoreColor = false; index += 4; return true;
                }
            }
            if (IsHex(text[index + 1]) && IsHex(text[index + 2]))
            {
                if (colors != null && colors.Count > 0)
                {
                    Color c = colors[colors.Count - 1];
                    c.a = ParseAlpha(text, index + 1);
                    colors.Add(c);
                }
                index += 4;
                return true;
            }
        }

        if (index + 5 <= length && text[index + 4] == ']')
        {
            ReadOnlySpan<char> tag = text.Slice(index, 5);
            if (tag.SequenceEqual("[sub]")) { sub = 1; index += 5; return true; }
            if (tag.SequenceEqual("[sup]")) { sub = 2; index += 5; return true; }
        }

        if (index + 6 <= length && text[index + 5] == ']')
        {
            ReadOnlySpan<char> tag = text.Slice(index, 6);
            if (tag.SequenceEqual("[/sub]") || tag.SequenceEqual("[/sup]")) { sub = 0; index += 6; return true; }
            if (tag.SequenceEqual("[/url]")) { index += 6; return true; }
        }

        if (text.Slice(index + 1).StartsWith("url="))
        {
            int close = text.Slice(index + 5).IndexOf(']');
            if (close != -1)
            {
                index = index + 5 + close + 1;
                return true;
            }
            // An unclosed link draws as text rather than swallowing the rest.
            return false;
        }

        if (index + 8 <= length && text[index + 7] == ']' && AllHex(text, index + 1, 6))
        {
            if (colors != null)
            {
                Color c = ParseColor24(text, index + 1);
                c.a = colors.Count > 0 ? colors[colors.Count - 1].a : 1f;
                colors.Add(premultiply && c.a != 1f ? Color.Lerp(Color.clear, c, c.a) : c);
            }
            index += 8;
            return true;
        }

        if (index + 10 <= length && text[index + 9] == ']' && AllHex(text, index + 1, 8))
        {
            if (colors != null)
            {
                Color c = ParseColor32(text, index + 1);
                colors.Add(premultiply && c.a != 1f ? Color.Lerp(Color.clear, c, c.a) : c);
            }
            index += 10;
            return true;
        }
        return false;
    }

    private static bool AllHex(ReadOnlySpan<char> text, int from, int count)
    {
        for (int i = from; i < from + count; i++)
            if (!IsHex(text[i]))
                return false;
        return true;
    }

    /// <summary>The text without its symbols; text that only looks like a symbol stays.</summary>
    public static string StripSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? string.Empty;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '[' && ParseSymbol(text, ref i))
                continue;
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    // ---- Layout -------------------------------------------------------------------------------------------------

    /// <summary>One visible character as laid out: where its pen starts, on which line, and how it looks.</summary>
    private struct Placed
    {
        public int Index;
        public int Codepoint;
        public float X;
        public float Advance;
        public int Line;
        public int Column;
        public FontStyle Style;
        public Color Color;
        public int Sub;
        public bool Underline;
        public bool Strike;
    }

    private static readonly List<Placed> Layout = new();
    private static readonly List<float> LineWidths = new();

    /// <summary>
    /// Lays the text out in <see cref="Layout"/>: symbols are applied, newlines and the region width start new
    /// lines (a character that does not fit moves down whole). Returns the number of lines.
    /// </summary>
    private static int Walk(ReadOnlySpan<char> text)
    {
        Layout.Clear();
        LineWidths.Clear();
        ColorStack.Clear();
        ColorStack.Add(Color.white);
        int sub = 0;
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false, ignoreSymbol = false;
        float x = 0f;
        int line = 0;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c == '\n')
            {
                LineWidths.Add(Math.Max(0f, x - finalSpacingX));
                x = 0f;
                line++;
                i++;
                continue;
            }
            if (c < ' ')
            {
                i++;
                continue;
            }
            if (encoding && c == '[' && ParseSymbol(text, ref i, ColorStack, premultiply, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor, ref ignoreSymbol, out _, out _))
                continue;
            System.Text.Rune.DecodeFromUtf16(text.Slice(i), out System.Text.Rune rune, out int used);
            FontStyle style = fontStyle | (bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0);
            float advance = sub != 0 ? SubGlyphWidth(rune.Value, style) : GetGlyphWidth(rune.Value, 0, style);
            float step = advance + finalSpacingX;
            if (x > 0f && MathF.Round(x + advance) > regionWidth)
            {
                LineWidths.Add(Math.Max(0f, x - finalSpacingX));
                x = 0f;
                line++;
            }
            Layout.Add(new Placed
            {
                Index = i, Codepoint = rune.Value, X = x, Advance = advance, Line = line, Style = style,
                Color = ignoreColor ? Color.white : ColorStack[ColorStack.Count - 1],
                Sub = sub, Underline = underline, Strike = strike,
            });
            x += step;
            i += used;
        }
        LineWidths.Add(Math.Max(0f, x - finalSpacingX));
        CountColumns();
        return line + 1;
    }

    /// <summary>Width of the widest line and height of all lines, with the current settings.</summary>
    public static Vector2 CalculatePrintedSize(string? text) => CalculatePrintedSize(text.AsSpan());

    internal static Vector2 CalculatePrintedSize(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return Vector2.zero;
        Prepare(text);
        int lines = Walk(text);
        float width = 0f;
        foreach (float w in LineWidths)
            width = Math.Max(width, w);
        return new Vector2(width, lines * finalLineHeight - spacingY * fontScale);
    }

    /// <summary>How far right a line of that width moves for the alignment within <see cref="rectWidth"/>.</summary>
    private static float AlignOffset(float lineWidth) => alignment switch
    {
        Alignment.Center => Mathf.Round((rectWidth - lineWidth) * 0.5f),
        Alignment.Right => rectWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>Appends a quad per visible character (and per underline and strike run) in the given buffers.</summary>
    public static void Print(string? text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols) =>
        Print(text.AsSpan(), verts, uvs, cols);

    internal static void Print(ReadOnlySpan<char> text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        UIGlyphSheet? sheet = glyphSheet;
        if (text.IsEmpty || (dynamicFont == null && sheet == null))
            return;
        Prepare(text);
        Walk(text);
        bool haveLine;
        Vector2 lineUV;
        if (sheet != null)
        {
            haveLine = sheet.TryGet('_', out UIGlyphSheet.Glyph bar) && bar.Width > 0 && bar.Height > 0;
            lineUV = haveLine ? SheetUV(sheet, bar.X + bar.Width * 0.5f, bar.Y + bar.Height * 0.5f) : Vector2.zero;
        }
        else
        {
            haveLine = Glyph('_', finalSize, fontStyle, out CharacterInfo lineGlyph) && lineGlyph.glyphWidth > 0;
            lineUV = haveLine ? (lineGlyph.uvBottomLeft + lineGlyph.uvTopRight) * 0.5f : Vector2.zero;
        }
        float scale = GlyphScale;
        foreach (Placed p in Layout)
        {
            float left = LeftOf(p);
            float top = -p.Line * finalLineHeight;
            float baselineY = top - baseline;
            int size = finalSize;
            if (p.Sub != 0)
            {
                size = SubSize;
                baselineY += p.Sub == 1 ? -fontSize * fontScale * 0.1f : fontSize * fontScale * 0.35f;
            }
            Color color = tint * p.Color;
            if (premultiply)
                color = new Color(color.r * color.a, color.g * color.a, color.b * color.a, color.a);
            if (sheet != null)
            {
                // A character the sheet lacks was laid out with no width and draws nothing.
                if (sheet.TryGet(p.Codepoint, out UIGlyphSheet.Glyph sg) && sg.Width > 0 && sg.Height > 0)
                {
                    float s = SheetScale * (p.Sub != 0 ? SubScale : 1f);
                    float x0 = left + sg.OffsetX * s, x1 = x0 + sg.Width * s;
                    float y1 = baselineY + (sheet.baseline - sg.OffsetY) * s, y0 = y1 - sg.Height * s;
                    Vector2 bl = SheetUV(sheet, sg.X, sg.Y + sg.Height), tr = SheetUV(sheet, sg.X + sg.Width, sg.Y);
                    Quad(verts, uvs, cols, x0, y0, x1, y1, bl, new Vector2(bl.x, tr.y), tr, new Vector2(tr.x, bl.y), color, top);
                }
            }
            else if (Glyph(p.Codepoint, size, p.Style, out CharacterInfo g) && g.glyphWidth > 0 && g.glyphHeight > 0)
            {
                float x0 = left + g.minX * scale, x1 = left + g.maxX * scale;
                float y0 = baselineY + g.minY * scale, y1 = baselineY + g.maxY * scale;
                Quad(verts, uvs, cols, x0, y0, x1, y1, g.uvBottomLeft, g.uvTopLeft, g.uvTopRight, g.uvBottomRight, color, top);
            }
            if ((p.Underline || p.Strike) && haveLine)
            {
                float thickness = Math.Max(1f, MathF.Round(fontSize * fontScale / 16f));
                float y = p.Underline ? top - fontSize * fontScale + thickness * 1.5f : top - fontSize * fontScale * 0.5f;
                if (p.Underline)
                    LineQuad(verts, uvs, cols, left, left + p.Advance + finalSpacingX, y, thickness, lineUV, color);
                if (p.Strike)
                    LineQuad(verts, uvs, cols, left, left + p.Advance + finalSpacingX, top - fontSize * fontScale * 0.5f, thickness, lineUV, color);
            }
        }
    }

    /// <summary>Texture coordinates (from the bottom left) of a point given in sheet pixels from the top left.</summary>
    private static Vector2 SheetUV(UIGlyphSheet sheet, float x, float y) =>
        new(x / sheet.texture.width, 1f - y / sheet.texture.height);

    private static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, float x0, float y0, float x1, float y1,
        Vector2 uvBL, Vector2 uvTL, Vector2 uvTR, Vector2 uvBR, Color color, float lineTop)
    {
        verts.Add(new Vector3(x0, y0));
        verts.Add(new Vector3(x0, y1));
        verts.Add(new Vector3(x1, y1));
        verts.Add(new Vector3(x1, y0));
        uvs.Add(uvBL);
        uvs.Add(uvTL);
        uvs.Add(uvTR);
        uvs.Add(uvBR);
        if (gradient)
        {
            // The gradient spans the line: its top row takes the top colour, the line's bottom the bottom one.
            float lineHeight = Math.Max(1f, fontSize * fontScale);
            Color bottom = color * Color.Lerp(gradientTop, gradientBottom, Mathf.Clamp01((lineTop - y0) / lineHeight));
            Color top = color * Color.Lerp(gradientTop, gradientBottom, Mathf.Clamp01((lineTop - y1) / lineHeight));
            cols.Add(bottom);
            cols.Add(top);
            cols.Add(top);
            cols.Add(bottom);
            return;
        }
        cols.Add(color);
        cols.Add(color);
        cols.Add(color);
        cols.Add(color);
    }

    private static void LineQuad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, float x0, float x1, float y,
        float thickness, Vector2 uv, Color color)
    {
        float half = thickness * 0.5f;
        Quad(verts, uvs, cols, x0, y - half, x1, y + half, uv, uv, uv, uv, color, y);
    }

    /// <summary>The visible characters of the text as laid out, each with the left edge of its cell after alignment.</summary>
    private static IEnumerable<(Placed Character, float Left)> LaidOut(string? text)
    {
        if (string.IsNullOrEmpty(text))
            yield break;
        Prepare(text);
        Walk(text);
        foreach (Placed p in Layout)
            yield return (p, LeftOf(p));
    }

    /// <summary>
    /// Two positions per visible character, its left and right edge at the middle of its line, with the index of
    /// the character in the text: what the nearest-character lookup searches.
    /// </summary>
    public static void PrintApproximateCharacterPositions(string? text, List<Vector3> verts, List<int> indices)
    {
        foreach ((Placed p, float left) in LaidOut(text))
        {
            float middle = -p.Line * finalLineHeight - fontSize * fontScale * 0.5f;
            verts.Add(new Vector3(left, middle));
            verts.Add(new Vector3(left + p.Advance, middle));
            indices.Add(p.Index);
            indices.Add(p.Index);
        }
    }

    /// <summary>Same as the approximate form; kept under the toolkit's other name.</summary>
    public static void PrintCharacterPositions(string? text, List<Vector3> verts, List<int> indices) =>
        PrintApproximateCharacterPositions(text, verts, indices);

    /// <summary>Four corners per visible character (bottom-left, top-left, top-right, bottom-right of its cell).</summary>
    public static void PrintExactCharacterPositions(string? text, List<Vector3> verts, List<int> indices)
    {
        foreach ((Placed p, float left) in LaidOut(text))
        {
            float top = -p.Line * finalLineHeight, bottom = top - fontSize * fontScale;
            float right = left + p.Advance + finalSpacingX;
            verts.Add(new Vector3(left, bottom));
            verts.Add(new Vector3(left, top));
            verts.Add(new Vector3(right, top));
            verts.Add(new Vector3(right, bottom));
            indices.Add(p.Index);
        }
    }

    /// <summary>The index of the character whose cell holds the point, or −1.</summary>
    public static int GetExactCharacterIndex(List<Vector3> verts, List<int> indices, Vector2 pos)
    {
        for (int i = 0; i < indices.Count; i++)
        {
            Vector3 bl = verts[i * 4], tr = verts[i * 4 + 2];
            if (pos.x >= bl.x && pos.x < tr.x && pos.y >= bl.y && pos.y <= tr.y)
                return indices[i];
        }
        return -1;
    }

    /// <summary>The index of the character edge nearest to the point (the right edge counts as the next one).</summary>
    public static int GetApproximateCharacterIndex(List<Vector3> verts, List<int> indices, Vector2 pos)
    {
        float best = float.MaxValue;
        int found = 0;
        for (int i = 0; i < verts.Count; i++)
        {
            float dx = pos.x - verts[i].x, dy = (pos.y - verts[i].y) * 1000f;
            float d = dx * dx + dy * dy;
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        return found < indices.Count ? indices[found] + (found % 2 == 1 ? 1 : 0) : 0;
    }
}
