using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>Resizes textures in place with nearest-neighbour (point) sampling.</summary>
public static class TextureScale
{
    /// <summary>The size a resize by <paramref name="factor"/> gives: each side times the factor, rounded up.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, double factor) =>
        (Math.Max(1, (int)Math.Ceiling(width * factor)), Math.Max(1, (int)Math.Ceiling(height * factor)));

    /// <summary>Resizes by <paramref name="factor"/>; the texture keeps its format.</summary>
    public static void Scale(Texture2D texture, double factor)
    {
        ArgumentNullException.ThrowIfNull(texture);
        (int w, int h) = ScaledSize(texture.width, texture.height, factor);
        Point(texture, w, h);
    }

    /// <summary>Resizes to <paramref name="width"/> × <paramref name="height"/>, each target pixel taking the source pixel under its centre.</summary>
    public static void Point(Texture2D texture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size: " + width + " x " + height);
        int sw = texture.width, sh = texture.height;
        Color32[] source = texture.GetPixels32();
        var target = new Color32[width * height];
        var columns = new int[width];
        for (int x = 0; x < width; x++)
            columns[x] = Math.Min(sw - 1, (int)((x + 0.5) * sw / width));
        for (int y = 0; y < height; y++)
        {
            int row = Math.Min(sh - 1, (int)((y + 0.5) * sh / height)) * sw;
            int t = y * width;
            for (int x = 0; x < width; x++)
                target[t + x] = source[row + columns[x]];
        }
        texture.Reinitialize(width, height);
        texture.SetPixels32(target);
        texture.Apply();
    }
}
