using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DH64": the 64-bit key exchange of the game server protocol.</summary>
[ScriptClass(typeof(DH64))]
public static partial class DH64Proxy
{
    /// <summary>
    /// A fresh private key of 8 bytes, least significant first, from the system's cryptographic source.
    /// </summary>
    [ScriptStatic] private static byte[] PrivateKey() => DH64.PrivateKey();

    /// <summary>
    /// The 8-byte public key of a private key; a key of fewer than 8 bytes is refused ("A key needs 8 bytes"), bytes
    /// past the eighth are ignored.
    /// </summary>
    [ScriptStatic] private static byte[] PublicKey(byte[] privateKey) => DH64.PublicKey(privateKey);

    /// <summary>
    /// The 8-byte shared secret of the other side's public key and one's own private key; keys of fewer than 8 bytes
    /// are refused.
    /// </summary>
    [ScriptStatic] private static byte[] Secret(byte[] other, byte[] privateKey) => DH64.Secret(other, privateKey);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static DH64 New() => new DH64();
}
