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
    /// <summary>
    /// Reads the entry on a worker; <c>done</c> runs once on the main thread with the bytes when the file exists and
    /// its MD5 (32 upper-case hexadecimal digits) equals <c>md5</c> exactly, otherwise with nil. A file of another
    /// digest is deleted, unless <c>reserved</c>. It never runs inside the call: it waits for the worker to finish the
    /// read (after the earlier calls on the same entry) and then for the next run of the main-thread queue (once a
    /// frame), so the frame it comes in depends on the thread pool and the disk, not on a count of frames: continue
    /// in <c>done</c> rather than waiting a number of frames. A name no file can have (a part of over 255 bytes, a path
    /// of over 4,095) is logged and answered nil the same way.
    /// </summary>
    [ScriptStatic]
    private static void Get(string name, string md5, Action<byte[]?> done, bool reserved) => Cache.Get(name, md5, done, reserved);

    /// <summary>
    /// Writes the entry on a worker, replacing it whole; calls on one entry run in the order they were made. A failed
    /// write, a name no file can have among them, is logged later, on the main thread; the call itself never fails
    /// for it.
    /// </summary>
    [ScriptStatic] private static void Set(string name, byte[] data) => Cache.Set(name, data);

    /// <summary>
    /// As <c>Set</c>, and gives at once the bytes' MD5 as 32 upper-case hexadecimal digits, the form <c>Get</c>
    /// compares.
    /// </summary>
    [ScriptStatic] private static string? SetEx(string name, byte[] data) => Cache.SetEx(name, data);

    /// <summary>
    /// Deletes at once every file under the cache folder ("") or under its subfolder <c>folder</c>, at every depth;
    /// folders stay, a missing folder is no error, and a file that cannot be deleted is skipped.
    /// </summary>
    [ScriptStatic] private static void Clear(string folder) => Cache.Clear(folder);
}
