using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.MD5": MD5 digests as bytes or lower-case hexadecimal.</summary>
[ScriptClass(typeof(MD5))]
public static partial class MD5Proxy
{
    /// <summary>A digest object; it holds no state.</summary>
    [ScriptStatic] private static MD5 New() => new MD5();

    /// <summary>The MD5 of the bytes as 32 lower-case hexadecimal digits.</summary>
    [ScriptInstance] private static string ToHexString(MD5 md5, byte[] data) => md5.ToHexString(data);

    /// <summary>The MD5 of the bytes as 16 bytes.</summary>
    [ScriptInstance] private static byte[] ToBytes(MD5 md5, byte[] data) => md5.ToBytes(data);
}
