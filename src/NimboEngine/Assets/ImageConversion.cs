namespace NimboEngine;

/// <summary>Image file encoding and decoding for textures, as extension methods.</summary>
public static class ImageConversion
{
    public static byte[] EncodeToPNG(this Texture2D tex) => tex.EncodeToPNG();

    public static bool LoadImage(this Texture2D tex, byte[] data) => tex.LoadImage(data, false);

    public static bool LoadImage(this Texture2D tex, byte[] data, bool markNonReadable) => tex.LoadImage(data, markNonReadable);
}
