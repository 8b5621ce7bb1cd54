using System;

namespace NimboEngine.Raylib.Rendering;

/// <summary>Reads the pixels of engine textures in the row order the device wants (bottom row first).</summary>
internal static class TextureData
{
    internal static bool TryGetRgba(NimboEngine.Texture texture, out byte[]? rgba, out int width, out int height)
    {
        rgba = null;
        width = texture.width;
        height = texture.height;
        if (texture is not NimboEngine.Texture2D t2d || width <= 0 || height <= 0)
            return false;
        // The pixels stay with the texture even once it is no longer readable: that is what the device copy is for.
        ReadOnlySpan<Color32> pixels = t2d.PixelData;
        if (pixels.Length != width * height)
            return false;
        rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 p = pixels[i];
            rgba[i * 4] = p.r;
            rgba[i * 4 + 1] = p.g;
            rgba[i * 4 + 2] = p.b;
            rgba[i * 4 + 3] = p.a;
        }
        return true;
    }
}
