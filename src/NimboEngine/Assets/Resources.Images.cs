using System.IO;

namespace NimboEngine;

// Images in the resources folder load as textures with readable CPU pixels.
public static partial class Resources
{
    private static void RegisterImageLoaders()
    {
        foreach (string extension in new[] { ".png", ".jpg", ".jpeg" })
            RegisterLoader(extension, typeof(Texture2D), LoadImage);
    }

    private static Object LoadImage(string fullPath)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { name = Path.GetFileNameWithoutExtension(fullPath) };
        if (!texture.LoadImage(File.ReadAllBytes(fullPath)))
        {
            Object.DestroyImmediate(texture);
            throw new IOException("not an image this engine can read");
        }
        return texture;
    }
}
