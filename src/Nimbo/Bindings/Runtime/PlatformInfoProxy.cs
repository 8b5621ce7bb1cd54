using System;
using NimboEngine;
using Platform = global::Lua4Nimbo.PlatformInfo;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "PlatformInfo": the device queries, photos and screenshots of the persistent data folder, and
/// textures from image bytes. Photo names stay inside the persistent data folder; the facade refuses any other.
/// </summary>
[ScriptClass(typeof(Platform), "PlatformInfo")]
public static partial class PlatformInfoProxy
{
    /// <summary>
    /// True unless the local settings' "ignore_sdk" chose the plain edition of the device bridge, which leaves the
    /// maker's SDK alone.
    /// </summary>
    [ScriptStatic] private static bool IsPlatform() => Platform.IsPlatform();

    /// <summary>
    /// The text of a packaged asset, by a path relative to the streaming assets folder that may not leave it; a missing
    /// asset is logged and gives "".
    /// </summary>
    [ScriptStatic] private static string? loadAssetAsString(string name) => Platform.loadAssetAsString(name);

    /// <summary>
    /// Tells the app's activity to let go of the main script state, as a reload does before it starts; the plain
    /// edition does nothing.
    /// </summary>
    [ScriptStatic] private static void ClearLua() => Platform.ClearLua();

    /// <summary>The charge of the machine's first battery, 0 to 100; -1 when it has none or the query fails.</summary>
    [ScriptStatic] private static int GetBatteryPercentage() => Platform.GetBatteryPercentage();

    /// <summary>Does nothing: there is no store to rate the game in.</summary>
    [ScriptStatic] private static void GoScore(string appId) => Platform.GoScore(appId);

    /// <summary>
    /// The machine's stable id (the device's unique identifier); "null" under the plain edition, "" when the query
    /// fails.
    /// </summary>
    [ScriptStatic] private static string? GetSysID() => Platform.GetSysID();

    /// <summary>
    /// Copies the photo of the persistent data folder into the user's pictures folder ($XDG_PICTURES_DIR, else
    /// ~/Pictures), never over a picture already there; a missing photo is logged. The plain edition does nothing.
    /// </summary>
    [ScriptStatic] private static void SavePhoto(string name) => Platform.SavePhoto(name);

    /// <summary>Deletes the photo and its thumbnail ("thumb-" and the name), each where it exists.</summary>
    [ScriptStatic] private static void RemovePhoto(string name) => Platform.RemovePhoto(name);

    /// <summary>
    /// At the end of this frame saves a screenshot as the PNG photo <c>name</c> and a thumbnail "thumb-" + name of at
    /// most 31999 bytes, then calls <c>onFinish</c> with a half-size texture of the screen. While another screenshot
    /// runs, or when this one fails (logged), <c>onFinish</c> gets nil.
    /// </summary>
    [ScriptStatic] private static void CompressPhoto(string name, Action<Texture2D?> onFinish) => Platform.CompressPhoto(name, onFinish);

    /// <summary>True when the file is missing or held open by someone else; false when it can be opened.</summary>
    [ScriptStatic] private static bool IsFileUnavailable(string name) => Platform.IsFileUnavailable(name);

    /// <summary>
    /// A new texture of the PNG or JPEG image, at the image's size. Empty bytes log "Texture2DFromImage Error bytes
    /// empty." and give nil; bytes that are no image log a warning and give a texture without it.
    /// </summary>
    [ScriptStatic] private static Texture2D? Texture2DFromImage(byte[] bytes) => Platform.Texture2DFromImage(bytes);

    /// <summary>Always nil, 0, 0, 0: this platform has no native PNG decoder; use <c>Texture2DFromImage</c>.</summary>
    [ScriptStatic]
    private static (byte[]?, int, int, int) decodePNGIOS(byte[] bytes)
    {
        byte[]? pixels = Platform.decodePNGIOS(bytes, out int w, out int h, out int pixsize);
        return (pixels, w, h, pixsize);
    }

    /// <summary>Replaces the texture's pixels with raw bytes in its own format and size, and uploads them.</summary>
    [ScriptStatic] private static void LoadTex2DRawData(Texture2D tex, byte[] data) => Platform.LoadTex2DRawData(Live(tex), data);
}
