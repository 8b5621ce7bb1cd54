using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Aes": AES encryption in the modes the class library allows.</summary>
[ScriptClass(typeof(Aes))]
public static partial class AesProxy
{
    [ScriptStatic] private static Aes New() => new Aes();

    [ScriptInstance] private static void init(Aes aes, int mode, int padding, byte[] key, byte[] iv) => aes.init(mode, padding, key, iv);

    [ScriptInstance] private static byte[] EncodeToBytes(Aes aes, byte[] data) => aes.EncodeToBytes(data);

    [ScriptInstance] private static string EncodeToHexString(Aes aes, byte[] data) => aes.EncodeToHexString(data);
}
