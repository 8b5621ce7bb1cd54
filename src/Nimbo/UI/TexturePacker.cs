using System;
using System.Collections.Generic;
using NimboEngine;

namespace AutoAtlas;

/// <summary>
/// Packs textures into one: shelves filled tallest first, in the smallest power-of-two square-ish size that
/// holds them all, never beyond the maximum. Returns each texture's rectangle in texture coordinates (0..1,
/// bottom-up), in input order; a missing texture, or one that does not fit even at the maximum, gets an empty
/// rectangle.
/// </summary>
internal static class TexturePacker
{
    public static Rect[] Pack(Texture2D target, Texture2D?[] textures, int padding, int maxSize)
    {
        var rects = new Rect[textures.Length];
        var order = new List<int>(textures.Length);
        for (int i = 0; i < textures.Length; i++)
            if (textures[i])
                order.Add(i);
        // Tallest first, then widest; ties keep input order so repeated packs of one set agree.
        order.Sort((a, b) =>
        {
            int c = textures[b]!.height.CompareTo(textures[a]!.height);
            if (c == 0)
                c = textures[b]!.width.CompareTo(textures[a]!.width);
            return c != 0 ? c : a.CompareTo(b);
        });
        var placed = new (int x, int y)[textures.Length];
        int width = 1, height = 1;
        bool fits = false;
        for (int size = 1; size <= maxSize * 2 && !fits; size *= 2)
        {
            // Try size × size/2 first, then the square.
            for (int pass = 0; pass < 2 && !fits; pass++)
            {
                width = Math.Min(size, maxSize);
                height = Math.Min(pass == 0 ? Math.Max(1, size / 2) : size, maxSize);
                fits = TryShelves(textures, order, padding, width, height, placed, out _);
            }
            if (width == maxSize && height == maxSize)
                break;
        }
        if (!fits)
        {
            width = height = maxSize;
            TryShelves(textures, order, padding, width, height, placed, out List<int> dropped);
            Debug.LogWarning("Textures do not fit into " + maxSize + " × " + maxSize + "; " + dropped.Count + " left out");
            foreach (int i in dropped)
                placed[i] = (-1, -1);
        }
        target.Reinitialize(width, height, target.format, false);
        var pixels = new Color32[width * height];
        foreach (int i in order)
        {
            (int px, int py) = placed[i];
            Texture2D tex = textures[i]!;
            if (px < 0)
                continue;
            Color32[] src = tex.GetPixels32();
            for (int row = 0; row < tex.height; row++)
                Array.Copy(src, row * tex.width, pixels, (py + row) * width + px, tex.width);
            rects[i] = new Rect((float)px / width, (float)py / height, (float)tex.width / width, (float)tex.height / height);
        }
        target.SetPixels32(pixels);
        target.Apply(false);
        return rects;
    }

    private static bool TryShelves(Texture2D?[] textures, List<int> order, int padding, int width, int height,
        (int x, int y)[] placed, out List<int> dropped)
    {
        dropped = new List<int>();
        int x = 0, y = 0, shelf = 0;
        bool all = true;
        foreach (int i in order)
        {
            Texture2D tex = textures[i]!;
            if (tex.width > width || tex.height > height)
            {
                dropped.Add(i);
                all = false;
                continue;
            }
            if (x + tex.width > width)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }
            if (y + tex.height > height)
            {
                dropped.Add(i);
                all = false;
                continue;
            }
            placed[i] = (x, y);
            x += tex.width + padding;
            shelf = Math.Max(shelf, tex.height);
        }
        return all;
    }
}
