using System;
using NimboEngine;
using Platform = global::Lua4Nimbo.PlatformInfo;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "PlatformInfo": the device queries, photos and screenshots of the persistent data folder, and
/// textures from image bytes. Photo names stay inside the persistent data folder; the facade refuses any other.
/// </summary>
[ScriptClass(typeof(Platform), "PlatformInfo")]
public static partial class PlatformInfoProxy
{
    [ScriptStatic] private static bool IsPlatform() => Platform.IsPlatform();

    [ScriptStatic] private static string? loadAssetAsString(string name) => Platform.loadAssetAsString(name);

    [ScriptStatic] private static void ClearLua() => Platform.ClearLua();

    [ScriptStatic] private static int GetBatteryPercentage() => Platform.GetBatteryPercentage();

    [ScriptStatic] private static void GoScore(string appId) => Platform.GoScore(appId);

    [ScriptStatic] private static string? GetSysID() => Platform.GetSysID();

    [ScriptStatic] private static void SavePhoto(string name) => Platform.SavePhoto(name);

    [ScriptStatic] private static void RemovePhoto(string name) => Platform.RemovePhoto(name);

    [ScriptStatic] private static void CompressPhoto(string name, Action<Texture2D?> onFinish) => Platform.CompressPhoto(name, onFinish);

    [ScriptStatic] private static bool IsFileUnavailable(string name) => Platform.IsFileUnavailable(name);

    [ScriptStatic] private static Texture2D? Texture2DFromImage(byte[] bytes) => Platform.Texture2DFromImage(bytes);

    [ScriptStatic]
    private static (byte[]?, int, int, int) decodePNGIOS(byte[] bytes)
    {
        byte[]? pixels = Platform.decodePNGIOS(bytes, out int w, out int h, out int pixsize);
        return (pixels, w, h, pixsize);
    }

    [ScriptStatic] private static void LoadTex2DRawData(Texture2D tex, byte[] data) => Platform.LoadTex2DRawData(tex, data);
}
