using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DH64": the 64-bit key exchange of the game server protocol.</summary>
[ScriptClass(typeof(DH64))]
public static partial class DH64Proxy
{
    [ScriptStatic] private static byte[] PrivateKey() => DH64.PrivateKey();

    [ScriptStatic] private static byte[] PublicKey(byte[] privateKey) => DH64.PublicKey(privateKey);

    [ScriptStatic] private static byte[] Secret(byte[] other, byte[] privateKey) => DH64.Secret(other, privateKey);

    [ScriptStatic] private static DH64 New() => new DH64();
}
