using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Texture": the size of any texture; only a render texture can be resized.</summary>
[ScriptClass(typeof(Texture))]
public static partial class TextureProxy
{
    [ScriptInstance] private static int GetWidth(Texture texture) => Live(texture).width;

    [ScriptInstance] private static void SetWidth(Texture texture, int width) => Live(texture).width = width;

    [ScriptInstance] private static int GetHeight(Texture texture) => Live(texture).height;

    [ScriptInstance] private static void SetHeight(Texture texture, int height) => Live(texture).height = height;
}
