using System;
using System.IO;
using StbImageSharp;

namespace NimboEngine;

// Images in the resources folder load as textures with readable CPU pixels.
public static partial class Resources
{
    private const string NotAnImage = "not an image this engine can read";

    private static void RegisterImageLoaders()
    {
        foreach (string extension in new[] { ".png", ".jpg", ".jpeg" })
            RegisterLoader(extension, typeof(Texture2D), LoadImage, ImageProblem, (_, bytes) => Texture2D.Decode(bytes) == null ? NotAnImage : null);
    }

    private static Object LoadImage(string fullPath)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { name = Path.GetFileNameWithoutExtension(fullPath) };
        if (!texture.LoadImage(File.ReadAllBytes(fullPath)))
        {
            Object.DestroyImmediate(texture);
            throw new IOException(NotAnImage);
        }
        return texture;
    }

    /// <summary>
    /// Why <see cref="LoadImage"/> would refuse the file, from its header alone as the image decoder reads it (its
    /// kind and size); null when the header is one the texture takes. The pixels are not decoded.
    /// </summary>
    private static string? ImageProblem(string fullPath, Stream stream)
    {
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or IOException))
        {
            // As for a whole decode: whatever the decoder makes of a broken header is a refusal.
            info = null;
        }
        return info is { } image && Texture2D.TakesImageSize(image.Width, image.Height) ? null : NotAnImage;
    }
}
