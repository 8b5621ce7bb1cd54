/*
 * Numbers the texture pixel layouts with fixed, gapped values; TextureFormatInfo gives seven of
 * them a byte size and reports the rest as unsupported with 0.
 */
namespace NimboEngine;

/// <summary>Pixel layouts of textures, in the engine's numbering.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    ARGB4444 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    R16 = 9,
    DXT1 = 10,
    DXT5 = 12,
    RGBA4444 = 13,
    BGRA32 = 14,
    RHalf = 15,
    RGHalf = 16,
    RGBAHalf = 17,
    RFloat = 18,
    RGFloat = 19,
    RGBAFloat = 20,
    ETC_RGB4 = 34,
    ETC2_RGB = 45,
    ETC2_RGBA8 = 47,
    /// <summary>
    /// The 16 counts the whole pixel, not one channel, so BytesPerPixel gives 2.
    /// </summary>
    RG16 = 62,
    R8 = 63,
}
