using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Texture2D": new textures, encoded images loaded into them and pixel blocks copied between them.</summary>
[ScriptClass(typeof(Texture2D))]
public static partial class Texture2DProxy
{
    [ScriptStatic] private static Texture2D New(int width, int height) => new(width, height);

    [ScriptStatic]
    private static Texture2D New2(int width, int height, TextureFormat format, bool mipmap, bool linear) => new(width, height, format, mipmap, linear);

    /// <summary>
    /// Copies a block of the source's top level into the destination's and applies the destination (mip maps
    /// rebuilt, still readable). The block is read whole first, so one texture may be both, blocks overlapping.
    /// The engine refuses blocks outside either texture and too few colours for the destination block.
    /// </summary>
    [ScriptStatic]
    public static void CopyPixels(Texture2D? srcTex, int srcX, int srcY, int srcWidth, int srcHeight,
        Texture2D? destTex, int destX, int destY, int destWidth, int destHeight)
    {
        Color[] block = Live(srcTex).GetPixels(srcX, srcY, srcWidth, srcHeight);
        Texture2D dest = Live(destTex);
        dest.SetPixels(destX, destY, destWidth, destHeight, block);
        dest.Apply(true, false);
    }

    [ScriptInstance] private static bool LoadImage(Texture2D texture, byte[] data, bool markNonReadable) => Live(texture).LoadImage(data, markNonReadable);
}
