using System;
using Cache = global::Lua4Nimbo.DataCache;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "DataCache": entries kept under the cache folder and checked by their digest. Entry names and
/// Clear folders stay inside the cache folder; the cache refuses any other.
/// </summary>
[ScriptClass(typeof(Cache), "DataCache")]
public static partial class DataCacheProxy
{
    [ScriptStatic]
    private static void Get(string name, string md5, Action<byte[]?> done, bool reserved) => Cache.Get(name, md5, done, reserved);

    [ScriptStatic] private static void Set(string name, byte[] data) => Cache.Set(name, data);

    [ScriptStatic] private static string? SetEx(string name, byte[] data) => Cache.SetEx(name, data);

    [ScriptStatic] private static void Clear(string folder) => Cache.Clear(folder);
}
