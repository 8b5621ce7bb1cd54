using System;
using System.Security.Cryptography;

namespace Lua4Nimbo.Crypto;

/// <summary>AES encryption with the mode, padding, key and IV that a script chooses; there is no decryption.</summary>
public sealed class Aes
{
    private readonly System.Security.Cryptography.Aes Rm = System.Security.Cryptography.Aes.Create();

    public Aes()
    {
        // The scripts' peers encrypt CFB with a full 128-bit segment (the block-sized feedback of the classic cipher
        // object), not the 8-bit segment that this runtime's AES object defaults to.
        Rm.FeedbackSize = 128;
    }

    /// <summary>
    /// Sets mode, padding, key and IV in that order; a value the platform refuses throws, and what was set before it
    /// stays set. Modes are the numbers of <see cref="CipherMode"/> (CBC, ECB and CFB work here; OFB and CTS are
    /// refused), paddings those of <see cref="PaddingMode"/>.
    /// </summary>
    public void init(int mode, int padding, byte[] key, byte[] iv)
    {
        Rm.Mode = (CipherMode)mode;
        Rm.Padding = (PaddingMode)padding;
        Rm.Key = key;
        Rm.IV = iv;
    }

    /// <summary>Encrypts all of <paramref name="raw"/> as one message, starting again from the IV on every call.</summary>
    public byte[] EncodeToBytes(byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        using ICryptoTransform encryptor = Rm.CreateEncryptor();
        return encryptor.TransformFinalBlock(raw, 0, raw.Length);
    }

    public string EncodeToHexString(byte[] raw) => MD5.ByteArrayToString(EncodeToBytes(raw));
}
