/*
 * Lends scripts pooled render textures: each one obtained from either getter is handed back with
 * ReleaseTemporary once the script has finished with it.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RenderTexture": temporary render textures taken from and returned to the engine's pool.</summary>
[ScriptClass(typeof(RenderTexture))]
public static partial class RenderTextureProxy
{
    /// <summary>
    /// Same as GetTemporaryEx with the default format, the default read/write mode and an
    /// antiAliasing of 1.
    /// </summary>
    [ScriptStatic]
    private static RenderTexture GetTemporary(int width, int height, int depthBuffer) =>
        RenderTexture.GetTemporary(width, height, depthBuffer, RenderTextureFormat.Default, RenderTextureReadWrite.Default, 1);

    [ScriptStatic]
    private static RenderTexture GetTemporaryEx(int width, int height, int depthBuffer, RenderTextureFormat format,
        RenderTextureReadWrite readWrite, int antiAliasing) =>
        RenderTexture.GetTemporary(width, height, depthBuffer, format, readWrite, antiAliasing);

    /// <summary>
    /// Nil passes LiveOrNull and reaches the engine as null.
    /// </summary>
    [ScriptStatic] private static void ReleaseTemporary(RenderTexture? texture) => RenderTexture.ReleaseTemporary(LiveOrNull(texture));
}
