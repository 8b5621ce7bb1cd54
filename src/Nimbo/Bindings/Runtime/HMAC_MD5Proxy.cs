using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.HMAC_MD5": the 8-byte keyed digest of the game server protocol.</summary>
[ScriptClass(typeof(HMAC_MD5))]
public static partial class HMAC_MD5Proxy
{
    /// <summary>A digest object; it holds no state.</summary>
    [ScriptStatic] private static HMAC_MD5 New() => new HMAC_MD5();

    /// <summary>
    /// MD5 of the first 8 bytes of x and y three times over, folded to 8 bytes; not the standard HMAC. Arrays shorter
    /// than 8 bytes fail with an index error.
    /// </summary>
    [ScriptInstance] private static byte[] HMAC(HMAC_MD5 digest, byte[] x, byte[] y) => digest.HMAC(x, y);
}
