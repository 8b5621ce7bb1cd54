namespace NimboEngine;

/// <summary>The uncompressed 8-bit formats whose pixels a texture can hold; compressed and wide formats are not.</summary>
internal static class TextureFormatInfo
{
    internal static bool IsSupported(TextureFormat format) => BytesPerPixel(format) > 0;

    /// <summary>Bytes of one pixel in the raw data, 0 for a format the engine does not hold.</summary>
    internal static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 or TextureFormat.R8 => 1,
        TextureFormat.RG16 => 2,
        TextureFormat.RGB24 => 3,
        TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.BGRA32 => 4,
        _ => 0,
    };
}
