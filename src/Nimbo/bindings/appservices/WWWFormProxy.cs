/*
 * Lets Lua scripts fill in a form POST and drive a camera texture, each function forwarding to the
 * engine object it is given. New makes the object, and the instance functions then take it as
 * their first argument. The binding keeps no state, so fields and playback live in the engine
 * objects.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.WWWForm": text and file fields of a form POST.</summary>
[ScriptClass(typeof(WWWForm))]
public static partial class WWWFormProxy
{
    [ScriptStatic] private static WWWForm New() => new WWWForm();

    [ScriptInstance] private static void AddBinaryData(WWWForm form, string fieldName, byte[] contents, string fileName, string mimeType) =>
        form.AddBinaryData(fieldName, contents, fileName, mimeType);

    [ScriptInstance] private static void AddField(WWWForm form, string fieldName, string value) => form.AddField(fieldName, value);
}

/// <summary>Script class "NimboEngine.WebCamTexture": a texture fed by the default camera.</summary>
[ScriptClass(typeof(WebCamTexture))]
public static partial class WebCamTextureProxy
{
    /// <summary>
    /// Constructs the texture without calling Play, so scripts start it themselves.
    /// </summary>
    [ScriptStatic] private static WebCamTexture New(int requestedWidth, int requestedHeight, int requestedFPS) =>
        new WebCamTexture(string.Empty, requestedWidth, requestedHeight, requestedFPS);

    /// <summary>
    /// Scripts get the count alone; zero means no camera was listed.
    /// </summary>
    [ScriptStatic] private static int GetDevicesCount() => WebCamTexture.devices.Length;

    [ScriptInstance] private static void Play(WebCamTexture texture) => texture.Play();

    [ScriptInstance] private static void Stop(WebCamTexture texture) => texture.Stop();
}
