/*
 * Lets scripts create a camera texture and start or stop it. New does not call Play, so the script
 * must do that itself.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.WebCamTexture": a texture fed by the default camera.</summary>
[ScriptClass(typeof(WebCamTexture))]
public static partial class WebCamTextureProxy
{
    [ScriptStatic]
    private static WebCamTexture New(int requestedWidth, int requestedHeight, int requestedFPS) =>
        new WebCamTexture(string.Empty, requestedWidth, requestedHeight, requestedFPS);

    /// <summary>
    /// Reads the device list on each call and returns only its length, 0 for an empty list.
    /// </summary>
    [ScriptStatic] private static int GetDevicesCount() => WebCamTexture.devices.Length;

    [ScriptInstance] private static void Play(WebCamTexture texture) => Live(texture).Play();

    [ScriptInstance] private static void Stop(WebCamTexture texture) => Live(texture).Stop();
}
