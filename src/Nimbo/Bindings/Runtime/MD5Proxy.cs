using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.MD5": MD5 digests as bytes or lower-case hexadecimal.</summary>
[ScriptClass(typeof(MD5))]
public static partial class MD5Proxy
{
    [ScriptStatic] private static MD5 New() => new MD5();

    [ScriptInstance] private static string ToHexString(MD5 md5, byte[] data) => md5.ToHexString(data);

    [ScriptInstance] private static byte[] ToBytes(MD5 md5, byte[] data) => md5.ToBytes(data);
}
