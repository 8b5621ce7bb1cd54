using System;
using System.Collections.Generic;
using NimboEngine;
using Newtonsoft.Json.Linq;

/// <summary>
/// The glyphs of a font drawn once, at one size, into one texture. Distances are pixels of that size: a glyph's
/// rectangle on the sheet (from the sheet's top-left), where it sits relative to the pen (x to the right, y down
/// from the top of the line) and how far the pen moves on. Labels scale it by their font size over <see cref="size"/>.
/// </summary>
public sealed class UIGlyphSheet
{
    public readonly struct Glyph
    {
        public Glyph(int x, int y, int width, int height, int offsetX, int offsetY, int advance)
        {
            X = x;
            Y = y;
            Width = width;
            Height = height;
            OffsetX = offsetX;
            OffsetY = offsetY;
            Advance = advance;
        }

        public int X { get; }
        public int Y { get; }
        public int Width { get; }
        public int Height { get; }
        public int OffsetX { get; }
        public int OffsetY { get; }
        public int Advance { get; }
    }

    private readonly Dictionary<int, Glyph> glyphs = new();
    private Material? sheetMaterial;

    public UIGlyphSheet(Texture2D texture, int size, int lineHeight, int baseline)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.size = Math.Max(1, size);
        this.lineHeight = Math.Max(1, lineHeight);
        this.baseline = baseline;
    }

    public Texture2D texture { get; }

    /// <summary>The size the glyphs were drawn at.</summary>
    public int size { get; }

    /// <summary>The distance between the tops of two lines.</summary>
    public int lineHeight { get; }

    /// <summary>The distance from the top of a line to its baseline.</summary>
    public int baseline { get; }

    public int count => glyphs.Count;

    /// <summary>Draws the sheet: vertex colour times its texture.</summary>
    public Material material => sheetMaterial != null && NimboEngine.Object.IsAlive(sheetMaterial)
        ? sheetMaterial
        : sheetMaterial = new Material(Shader.Find(UIDrawCall.DefaultShaderName)!) { name = texture.name, mainTexture = texture };

    public void Add(int codepoint, Glyph glyph) => glyphs[codepoint] = glyph;

    public bool TryGet(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>
    /// Reads a glyph list (the JSON format of the content folder) for a sheet texture; a list that breaks a rule
    /// throws <see cref="FormatException"/> naming the rule, and nothing of it is kept.
    /// </summary>
    public static UIGlyphSheet Parse(string json, Texture2D texture)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
        int size = Whole(root, "size", true, 1);
        int lineHeight = Whole(root, "lineHeight", true, 1);
        int baseline = Whole(root, "base", true, 0);
        if (root["glyphs"] is not JArray list)
            throw new FormatException("\"glyphs\" must be a list");
        var sheet = new UIGlyphSheet(texture, size, lineHeight, baseline);
        foreach (JToken item in list)
        {
            if (item is not JObject g)
                throw new FormatException("every glyph must be an object");
            string? ch = g["char"]?.Type == JTokenType.String ? (string?)g["char"] : null;
            if (string.IsNullOrEmpty(ch) || System.Text.Rune.DecodeFromUtf16(ch, out System.Text.Rune rune, out int used) != System.Buffers.OperationStatus.Done || used != ch.Length)
                throw new FormatException("every glyph needs \"char\": one character");
            int x = Whole(g, "x", true, 0), y = Whole(g, "y", true, 0);
            int w = Whole(g, "width", false, 0), h = Whole(g, "height", false, 0);
            if (x + w > texture.width || y + h > texture.height)
                throw new FormatException("the glyph \"" + ch + "\" does not lie inside the " + texture.width + " × " + texture.height + " sheet");
            int ox = Signed(g, "offsetX"), oy = Signed(g, "offsetY");
            int advance = Whole(g, "advance", true, 0);
            if (sheet.glyphs.ContainsKey(rune.Value))
                throw new FormatException("the glyph \"" + ch + "\" is listed twice");
            sheet.Add(rune.Value, new Glyph(x, y, w, h, ox, oy, advance));
        }
        return sheet;
    }

    private static int Whole(JObject o, string key, bool required, int min)
    {
        JToken? t = o[key];
        if (t == null)
        {
            if (required)
                throw new FormatException("\"" + key + "\" is required");
            return 0;
        }
        if (t.Type != JTokenType.Integer || (long)t < min || (long)t > 1 << 20)
            throw new FormatException("\"" + key + "\" must be a whole number of " + min + " or more");
        return (int)t;
    }

    private static int Signed(JObject o, string key)
    {
        JToken? t = o[key];
        if (t == null)
            return 0;
        if (t.Type != JTokenType.Integer || Math.Abs((long)t) > 1 << 20)
            throw new FormatException("\"" + key + "\" must be a whole number");
        return (int)t;
    }
}
