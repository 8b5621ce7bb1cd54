using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Texture": the size of any texture; only a render texture can be resized.</summary>
[ScriptClass(typeof(Texture))]
public static partial class TextureProxy
{
    [ScriptInstance] private static int GetWidth(Texture texture) => texture.width;

    [ScriptInstance] private static void SetWidth(Texture texture, int width) => texture.width = width;

    [ScriptInstance] private static int GetHeight(Texture texture) => texture.height;

    [ScriptInstance] private static void SetHeight(Texture texture, int height) => texture.height = height;
}
