using System;
using SystemExt;

namespace Lua4Nimbo.NimboClass.SystemExt;

/// <summary>
/// Script class "SystemExt.MD5Helper": digests as 32 upper-case hexadecimal digits. A script string is digested
/// as the bytes it holds, read in place.
/// </summary>
[ScriptClass(typeof(MD5Helper))]
public static unsafe partial class MD5HelperProxy
{
    [ScriptStatic] private static string ComputeFileHash(string path) => MD5Helper.ComputeFileHash(IOEx.ScriptReadPath(path));

    [ScriptStatic] private static string ComputeHash(BytesPtr data) => MD5Helper.ComputeHash(new ReadOnlySpan<byte>((void*)data.Ptr, data.Length));
}
