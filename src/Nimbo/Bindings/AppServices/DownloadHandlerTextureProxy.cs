/*
 * Gives scripts the texture held by a download handler, read at each call; the result may be null.
 */
using NimboEngine;
using NimboEngine.Networking;

namespace Lua4Nimbo.NimboClass.NimboEngine.Networking;

/// <summary>Script class "NimboEngine.Networking.DownloadHandlerTexture".</summary>
[ScriptClass(typeof(DownloadHandlerTexture))]
public static partial class DownloadHandlerTextureProxy
{
    [ScriptInstance] private static Texture2D? GetTexture(DownloadHandlerTexture handler) => handler.texture;
}
