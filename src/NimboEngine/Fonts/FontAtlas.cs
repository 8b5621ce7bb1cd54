using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The texture a dynamic font keeps its glyphs in: shelves of glyphs packed from the top left, one pixel apart.
/// When a request does not fit the texture doubles (up to <see cref="MaxSize"/>) and every glyph is packed anew,
/// which moves them all; that is what the font reports as a rebuilt texture.
/// </summary>
internal sealed class FontAtlas
{
    public const int StartSize = 256;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private Color32[] pixels;
    private int shelfX, shelfY, shelfHeight;

    public FontAtlas(string name)
    {
        Texture = new Texture2D(StartSize, StartSize, TextureFormat.RGBA32, false) { name = name };
        Texture.filterMode = FilterMode.Bilinear;
        Texture.wrapMode = TextureWrapMode.Clamp;
        pixels = new Color32[StartSize * StartSize];
        Clear(pixels);
        Texture.SetPixels32(pixels);
        Texture.Apply(false);
    }

    public Texture2D Texture { get; private set; }

    public int Width => Texture.width;

    public int Height => Texture.height;

    /// <summary>A glyph's bitmap and, once packed, its place (top-left corner, rows counted from the top).</summary>
    public sealed class Slot
    {
        public Slot(GlyphBitmap bitmap) => Bitmap = bitmap;
        public GlyphBitmap Bitmap { get; }
        public int X { get; set; } = -1;
        public int Y { get; set; } = -1;
    }

    /// <summary>Packs the new slots without moving the others; false when they do not all fit.</summary>
    public bool TryAdd(IReadOnlyList<Slot> added)
    {
        int x = shelfX, y = shelfY, h = shelfHeight;
        var places = new (int X, int Y)[added.Count];
        for (int i = 0; i < added.Count; i++)
        {
            if (!Place(added[i].Bitmap, Width, Height, ref x, ref y, ref h, out places[i]))
                return false;
        }
        (shelfX, shelfY, shelfHeight) = (x, y, h);
        for (int i = 0; i < added.Count; i++)
        {
            (added[i].X, added[i].Y) = places[i];
            Blit(added[i]);
        }
        Upload();
        return true;
    }

    /// <summary>
    /// Packs all slots anew, growing the texture as far as needed; false when even the largest texture cannot
    /// hold them (nothing is changed then).
    /// </summary>
    public bool Repack(IReadOnlyList<Slot> all)
    {
        int w = Width, h = Height;
        var sorted = new List<Slot>(all);
        // Tallest first keeps the shelves full.
        sorted.Sort((a, b) => b.Bitmap.height.CompareTo(a.Bitmap.height));
        var places = new (int X, int Y)[sorted.Count];
        while (!Fits(sorted, w, h, places, out _))
        {
            if (w >= MaxSize && h >= MaxSize)
                return false;
            if (w <= h)
                w = Math.Min(MaxSize, w * 2);
            else
                h = Math.Min(MaxSize, h * 2);
        }
        Fits(sorted, w, h, places, out (int X, int Y, int H) shelf);
        (shelfX, shelfY, shelfHeight) = shelf;
        if (w != Width || h != Height)
        {
            Texture.Reinitialize(w, h);
            pixels = new Color32[w * h];
        }
        Clear(pixels);
        for (int i = 0; i < sorted.Count; i++)
        {
            (sorted[i].X, sorted[i].Y) = places[i];
            Blit(sorted[i]);
        }
        Upload();
        return true;
    }

    public (Vector2 BottomLeft, Vector2 TopRight) UV(Slot slot)
    {
        float w = Width, h = Height;
        GlyphBitmap b = slot.Bitmap;
        return (new Vector2(slot.X / w, (Height - slot.Y - b.height) / h),
                new Vector2((slot.X + b.width) / w, (Height - slot.Y) / h));
    }

    private static bool Fits(List<Slot> slots, int w, int h, (int X, int Y)[] places, out (int X, int Y, int H) shelf)
    {
        int x = 0, y = 0, sh = 0;
        shelf = default;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!Place(slots[i].Bitmap, w, h, ref x, ref y, ref sh, out places[i]))
                return false;
        }
        shelf = (x, y, sh);
        return true;
    }

    private static bool Place(GlyphBitmap b, int w, int h, ref int x, ref int y, ref int shelf, out (int X, int Y) place)
    {
        place = (0, 0);
        if (b.width == 0 || b.height == 0)
            return true;
        int bw = b.width + Padding, bh = b.height + Padding;
        if (bw > w || bh > h)
            return false;
        if (x + bw > w)
        {
            y += shelf;
            x = 0;
            shelf = 0;
        }
        if (y + bh > h)
            return false;
        place = (x, y);
        x += bw;
        shelf = Math.Max(shelf, bh);
        return true;
    }

    private void Blit(Slot slot)
    {
        GlyphBitmap b = slot.Bitmap;
        int w = Width, h = Height;
        for (int row = 0; row < b.height; row++)
        {
            // Texture rows run bottom-up, glyph rows top-down.
            int target = (h - 1 - (slot.Y + row)) * w + slot.X;
            for (int col = 0; col < b.width; col++)
                pixels[target + col] = new Color32(255, 255, 255, b.coverage[row * b.width + col]);
        }
    }

    private void Upload()
    {
        Texture.SetPixels32(pixels);
        Texture.Apply(false);
    }

    private static void Clear(Color32[] target) => target.AsSpan().Fill(new Color32(255, 255, 255, 0));
}
