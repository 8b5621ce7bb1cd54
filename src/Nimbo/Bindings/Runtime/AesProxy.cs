using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Aes": AES encryption in the modes the class library allows.</summary>
[ScriptClass(typeof(Aes))]
public static partial class AesProxy
{
    /// <summary>
    /// A cipher with the platform's defaults: CBC, PKCS7 and a random key and IV of its own. Encrypting before
    /// <c>init</c> is no error and gives bytes that no one can decipher, so call <c>init</c> first.
    /// </summary>
    [ScriptStatic] private static Aes New() => new Aes();

    /// <summary>
    /// Sets mode, padding, key and IV, in that order; a value the platform refuses fails, and what was set before it
    /// stays. The mode is a <c>CipherMode</c> number (CBC, ECB and CFB work, CFB with 128-bit feedback; OFB and CTS are
    /// refused), the padding a <c>PaddingMode</c> number; the key has 16, 24 or 32 bytes, the IV 16.
    /// </summary>
    [ScriptInstance] private static void init(Aes aes, int mode, int padding, byte[] key, byte[] iv) => aes.init(mode, padding, key, iv);

    /// <summary>
    /// Encrypts all of the data as one message, starting from the IV again on every call. There is no decryption.
    /// </summary>
    [ScriptInstance] private static byte[] EncodeToBytes(Aes aes, byte[] data) => aes.EncodeToBytes(data);

    /// <summary>As <c>EncodeToBytes</c>, as lower-case hexadecimal text.</summary>
    [ScriptInstance] private static string EncodeToHexString(Aes aes, byte[] data) => aes.EncodeToHexString(data);
}
