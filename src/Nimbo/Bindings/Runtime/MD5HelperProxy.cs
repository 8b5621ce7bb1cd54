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
    /// <summary>
    /// The MD5 of the file's bytes as 32 upper-case hexadecimal digits; a file that cannot be opened is a failure,
    /// logged.
    /// </summary>
    [ScriptStatic] private static string ComputeFileHash(string path) => MD5Helper.ComputeFileHash(IOEx.ScriptReadPath(path));

    /// <summary>The MD5 of the string's bytes as 32 upper-case hexadecimal digits.</summary>
    [ScriptStatic] private static string ComputeHash(BytesPtr data) => MD5Helper.ComputeHash(new ReadOnlySpan<byte>((void*)data.Ptr, data.Length));
}
