namespace NimboEngine.Raylib.Rendering;

/// <summary>Reads the pixels of engine textures in the row order the device wants (bottom row first).</summary>
internal static class TextureData
{
    internal static bool TryGetRgba(NimboEngine.Texture texture, out byte[]? rgba, out int width, out int height)
    {
        rgba = null;
        width = texture.width;
        height = texture.height;
        // 2D textures with CPU pixels arrive with the texture asset type; until then nothing can be uploaded.
        return false;
    }
}
