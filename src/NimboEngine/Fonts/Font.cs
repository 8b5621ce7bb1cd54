using System;
using System.Collections.Generic;
using System.IO;

namespace NimboEngine;

/// <summary>
/// A dynamic font: glyphs are made on request (<see cref="RequestCharactersInTexture(string, int, FontStyle)"/>)
/// at any size and style and kept in one texture that grows as needed. When the texture is rebuilt every glyph
/// moves, so whoever holds texture coordinates of this font listens to <see cref="textureRebuilt"/> and asks for
/// its characters again.
/// </summary>
public class Font : Object
{
    public const int MinSize = 1;
    public const int MaxSize = 1024;
    private const int DefaultSize = 16;
    private const string Digits = "0123456789";

    private readonly FontFile? face;
    private readonly Dictionary<long, FontAtlas.Slot> glyphs = new();
    private FontAtlas? atlas;
    private Material? fontMaterial;
    private int defaultSize = DefaultSize;
    private static bool warnedNoRasterizer;

    public Font()
        : this("Font")
    {
    }

    public Font(string name)
    {
        base.name = name ?? string.Empty;
        fontNames = new[] { base.name };
    }

    private protected Font(string name, int size)
        : this(name)
    {
        defaultSize = ClampSize(size);
    }

    private Font(string name, FontFile face, int size)
        : this(name, size)
    {
        this.face = face;
    }

    /// <summary>Draws the outlines of loaded faces; the window back end sets it. Without one, glyphs are boxes.</summary>
    public static IGlyphRasterizer? rasterizer { get; set; }

    /// <summary>Raised after a font's texture was rebuilt: every glyph of that font has moved.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>Glyphs are made at any size on request.</summary>
    public bool dynamic => true;

    /// <summary>The size used when a request gives none (0).</summary>
    public int fontSize => defaultSize;

    public string[] fontNames { get; set; }

    /// <summary>The family name the face gives itself; empty for fonts without one.</summary>
    public string familyName => face?.FamilyName ?? string.Empty;

    public int ascent => GetAscent(0);

    public int lineHeight => GetLineHeight(0);

    /// <summary>The glyph texture (white, coverage in alpha).</summary>
    public Texture2D mainTexture => Atlas.Texture;

    /// <summary>Draws text of this font: vertex colour times the glyph texture.</summary>
    public Material material
    {
        get
        {
            if (fontMaterial is null || !IsAlive(fontMaterial))
            {
                fontMaterial = new Material(Shader.Register("Unlit/Transparent Colored", 3000, 1, "_MainTex"))
                { name = name + " Material", mainTexture = Atlas.Texture };
            }
            return fontMaterial;
        }
        set => fontMaterial = value;
    }

    /// <summary>Every glyph made so far.</summary>
    public CharacterInfo[] characterInfo
    {
        get
        {
            var all = new CharacterInfo[glyphs.Count];
            int i = 0;
            foreach (KeyValuePair<long, FontAtlas.Slot> glyph in glyphs)
                all[i++] = Info(glyph.Key, glyph.Value);
            return all;
        }
    }

    private FontAtlas Atlas => atlas ??= new FontAtlas(name + " Texture");

    /// <summary>Height above the baseline of the tallest glyphs at that size (0: the font's own size).</summary>
    public int GetAscent(int size) => LineMetrics(Effective(size)).Ascent;

    /// <summary>Depth below the baseline of the deepest glyphs, as a positive number.</summary>
    public int GetDescent(int size) => LineMetrics(Effective(size)).Descent;

    /// <summary>The distance between baselines that the face asks for.</summary>
    public int GetLineHeight(int size) => LineMetrics(Effective(size)).LineHeight;

    /// <summary>Whether the face has a glyph of its own for the character.</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => Maps(codepoint);

    /// <summary>
    /// Makes sure every character of the text has its glyph in the texture at that size and style. New glyphs
    /// go into free space; when there is none the texture grows, every glyph is placed anew and
    /// <see cref="textureRebuilt"/> is raised (after the request is complete).
    /// </summary>
    public void RequestCharactersInTexture(string characters) => RequestCharactersInTexture(characters, 0, FontStyle.Normal);

    public void RequestCharactersInTexture(string characters, int size) => RequestCharactersInTexture(characters, size, FontStyle.Normal);

    public void RequestCharactersInTexture(string characters, int size, FontStyle style) =>
        RequestCharactersInTexture(characters.AsSpan(), size, style);

    public void RequestCharactersInTexture(ReadOnlySpan<char> characters, int size, FontStyle style)
    {
        if (characters.IsEmpty)
            return;
        int s = Effective(size);
        // Text is asked for every time it is laid out; most of the time every glyph is there already.
        if (HasAll(characters, s, style))
            return;
        var wanted = new List<int>();
        var seen = new HashSet<int>();
        for (int i = 0; i < characters.Length; i++)
        {
            System.Text.Rune.DecodeFromUtf16(characters.Slice(i), out System.Text.Rune rune, out int used);
            i += used - 1;
            int cp = rune.Value;
            if (cp < 0x20 && cp != '\t')
                continue;
            if (!glyphs.ContainsKey(Key(cp, s, style)) && seen.Add(cp))
                wanted.Add(cp);
        }
        // The first glyphs of a size and style bring the digits with them: a count or a time shown later (a score
        // going up) then finds its glyphs made, and the frame that shows it makes none.
        if (!glyphs.ContainsKey(Key(Digits[0], s, style)))
        {
            foreach (char digit in Digits)
            {
                if (Maps(digit) && seen.Add(digit))
                    wanted.Add(digit);
            }
        }
        if (wanted.Count == 0)
            return;

        GlyphBitmap[] made = Rasterize(s, wanted.ToArray());
        var added = new List<FontAtlas.Slot>(made.Length);
        for (int i = 0; i < made.Length && i < wanted.Count; i++)
        {
            var slot = new FontAtlas.Slot(Styled(made[i], style, s));
            // A glyph larger than the largest texture would never fit: it keeps its advance but draws nothing.
            if (slot.Bitmap.width + 1 > FontAtlas.MaxSize || slot.Bitmap.height + 1 > FontAtlas.MaxSize)
                slot = new FontAtlas.Slot(new GlyphBitmap(wanted[i], 0, 0, slot.Bitmap.advance, 0, 0, Array.Empty<byte>()));
            glyphs[Key(wanted[i], s, style)] = slot;
            added.Add(slot);
        }
        if (Atlas.TryAdd(added))
            return;
        var all = new List<FontAtlas.Slot>(glyphs.Values);
        if (!Atlas.Repack(all))
        {
            // Even the largest texture cannot hold everything: keep only what this request asked for.
            glyphs.Clear();
            for (int i = 0; i < added.Count; i++)
                glyphs[Key(wanted[i], s, style)] = added[i];
            if (!Atlas.Repack(added))
                throw new InvalidOperationException("The characters asked for do not fit into one font texture");
        }
        textureRebuilt?.Invoke(this);
    }

    private bool HasAll(ReadOnlySpan<char> characters, int size, FontStyle style)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            System.Text.Rune.DecodeFromUtf16(characters.Slice(i), out System.Text.Rune rune, out int used);
            i += used - 1;
            int cp = rune.Value;
            if ((cp >= 0x20 || cp == '\t') && !glyphs.ContainsKey(Key(cp, size, style)))
                return false;
        }
        return true;
    }

    /// <summary>The placement of a character requested earlier; false (and an empty info) when it was not.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info) => GetCharacterInfo((int)ch, out info, 0, FontStyle.Normal);

    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size) => GetCharacterInfo((int)ch, out info, size, FontStyle.Normal);

    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style) => GetCharacterInfo((int)ch, out info, size, style);

    /// <summary>As for a char, for any code point (those above the basic plane included).</summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size, FontStyle style)
    {
        int s = Effective(size);
        long key = Key(codepoint, s, style);
        if (!glyphs.TryGetValue(key, out FontAtlas.Slot? slot))
        {
            info = default;
            return false;
        }
        info = Info(key, slot);
        info.size = size;
        return true;
    }

    /// <summary>Loads a TrueType/OpenType face (.ttf, .otf, or the first face of a .ttc).</summary>
    public static Font LoadFromFile(string path, int size = DefaultSize)
    {
        ArgumentNullException.ThrowIfNull(path);
        return LoadFromMemory(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), size);
    }

    public static Font LoadFromMemory(byte[] data, string name, int size = DefaultSize) =>
        new(name, FontFile.Parse(data), size);

    /// <summary>
    /// A font made from a face installed on this machine: the first of the names found (by file name or family
    /// name), else the system's font that covers the most scripts, else box glyphs of fixed size.
    /// </summary>
    public static Font CreateDynamicFontFromOSFont(string fontname, int size) =>
        CreateDynamicFontFromOSFont(new[] { fontname }, size);

    public static Font CreateDynamicFontFromOSFont(string[] fontnames, int size)
    {
        ArgumentNullException.ThrowIfNull(fontnames);
        string name = fontnames.Length > 0 && !string.IsNullOrEmpty(fontnames[0]) ? fontnames[0] : "Font";
        string? path = SystemFonts.Find(fontnames);
        Font font;
        if (path is null)
        {
            Debug.LogWarning("No font of this machine can be read; \"" + name + "\" draws boxes");
            font = new FixedMetricsFont(name, size);
        }
        else
        {
            font = new Font(name, FontFile.Parse(File.ReadAllBytes(path)), size);
        }
        font.fontNames = (string[])fontnames.Clone();
        return font;
    }

    /// <summary>Family names of the faces installed on this machine.</summary>
    public static string[] GetOSInstalledFontNames() => SystemFonts.FamilyNames();

    public static string[] GetPathsToOSFonts() => SystemFonts.Paths();

    // The glyph source. A face draws through the rasteriser; FixedMetricsFont draws its own boxes.
    private protected virtual (int Ascent, int Descent, int LineHeight) LineMetrics(int size)
    {
        if (face is null)
            return FixedMetricsFont.Metrics(size);
        float scale = (float)size / (face.Ascender - face.Descender);
        int up = (int)MathF.Round(face.Ascender * scale);
        int down = (int)MathF.Round(-face.Descender * scale);
        return (up, down, Math.Max(1, (int)MathF.Round((face.Ascender - face.Descender + face.LineGap) * scale)));
    }

    private protected virtual bool Maps(int codepoint) => face is null || face.HasGlyph(codepoint);

    private protected virtual GlyphBitmap[] Rasterize(int size, int[] codepoints)
    {
        if (face is null)
            return FixedMetricsFont.Boxes(size, codepoints);
        if (rasterizer is null)
        {
            if (!warnedNoRasterizer)
                Debug.LogWarning("No glyph rasteriser is set: text of font \"" + name + "\" draws as boxes");
            warnedNoRasterizer = true;
            return FixedMetricsFont.Boxes(size, codepoints);
        }
        GlyphBitmap[] made = rasterizer.Rasterize(face.Data, size, codepoints);
        if (made.Length != codepoints.Length)
            throw new InvalidOperationException("The glyph rasteriser returned " + made.Length + " glyphs for " + codepoints.Length);
        return made;
    }

    private static int ClampSize(int size) => Math.Clamp(size, MinSize, MaxSize);

    private int Effective(int size) => size <= 0 ? defaultSize : ClampSize(size);

    private static long Key(int codepoint, int size, FontStyle style) =>
        ((long)codepoint << 16) | ((long)(size & 0x3FFF) << 2) | ((long)style & 3);

    private CharacterInfo Info(long key, FontAtlas.Slot slot)
    {
        int size = (int)((key >> 2) & 0x3FFF);
        GlyphBitmap b = slot.Bitmap;
        int top = LineMetrics(size).Ascent - b.offsetY;
        (Vector2 bl, Vector2 tr) = b.width > 0 && b.height > 0 ? Atlas.UV(slot) : (Vector2.zero, Vector2.zero);
        return new CharacterInfo
        {
            index = (int)(key >> 16),
            size = size,
            style = (FontStyle)(key & 3),
            advance = b.advance,
            minX = b.offsetX,
            maxX = b.offsetX + b.width,
            maxY = top,
            minY = top - b.height,
            uvBottomLeft = bl,
            uvTopRight = tr,
            uvBottomRight = new Vector2(tr.x, bl.y),
            uvTopLeft = new Vector2(bl.x, tr.y),
        };
    }

    /// <summary>Bold thickens each stroke by a pixel to the right; italic leans the rows, the top one furthest.</summary>
    private static GlyphBitmap Styled(GlyphBitmap b, FontStyle style, int size)
    {
        if ((style & FontStyle.Bold) != 0 && b.width > 0)
        {
            int w = b.width + 1;
            var thick = new byte[w * b.height];
            for (int r = 0; r < b.height; r++)
                for (int c = 0; c < w; c++)
                {
                    byte here = c < b.width ? b.coverage[r * b.width + c] : (byte)0;
                    byte left = c > 0 ? b.coverage[r * b.width + c - 1] : (byte)0;
                    thick[r * w + c] = Math.Max(here, left);
                }
            b = new GlyphBitmap(b.codepoint, b.offsetX, b.offsetY, b.advance + 1, w, b.height, thick);
        }
        else if ((style & FontStyle.Bold) != 0)
        {
            b = new GlyphBitmap(b.codepoint, b.offsetX, b.offsetY, b.advance + 1, 0, 0, b.coverage);
        }
        if ((style & FontStyle.Italic) != 0 && b.width > 0 && b.height > 1)
        {
            const float Slant = 0.2f;
            int extra = (int)MathF.Round((b.height - 1) * Slant);
            int w = b.width + extra;
            var leaning = new byte[w * b.height];
            for (int r = 0; r < b.height; r++)
            {
                int shift = (int)MathF.Round((b.height - 1 - r) * Slant);
                Array.Copy(b.coverage, r * b.width, leaning, r * w + shift, b.width);
            }
            b = new GlyphBitmap(b.codepoint, b.offsetX, b.offsetY, b.advance, w, b.height, leaning);
        }
        return b;
    }
}
