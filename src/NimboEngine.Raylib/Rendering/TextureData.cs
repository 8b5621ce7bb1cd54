using System;
using System.Runtime.InteropServices;

namespace NimboEngine.Raylib.Rendering;

/// <summary>Reads the pixels of engine textures in the row order the device wants (bottom row first).</summary>
internal static class TextureData
{
    /// <summary>
    /// The texture's own pixels as RGBA bytes, bottom row first, as the device takes them; the view is valid until
    /// the texture's pixels change.
    /// </summary>
    internal static bool TryGetRgba(NimboEngine.Texture texture, out ReadOnlySpan<byte> rgba, out int width, out int height)
    {
        rgba = default;
        width = texture.width;
        height = texture.height;
        if (texture is not NimboEngine.Texture2D t2d || width <= 0 || height <= 0)
            return false;
        // The pixels stay with the texture even once it is no longer readable: that is what the device copy is for.
        ReadOnlySpan<Color32> pixels = t2d.PixelData;
        if (pixels.Length != width * height)
            return false;
        // A pixel is laid out r, g, b, a: the device's order.
        rgba = MemoryMarshal.AsBytes(pixels);
        return true;
    }
}
