using System;
using System.Globalization;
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
    /// Sets mode, padding, key and IV in that order; a value the platform refuses throws (in this class's words), and
    /// what was set before it stays set. Modes are the numbers of <see cref="CipherMode"/> (CBC, ECB and CFB work here; OFB and CTS are
    /// refused), paddings those of <see cref="PaddingMode"/>.
    /// </summary>
    public void init(int mode, int padding, byte[] key, byte[] iv)
    {
        if (mode is not ((int)CipherMode.CBC or (int)CipherMode.ECB or (int)CipherMode.CFB))
            throw new ArgumentException("the AES cipher mode " + mode + " is none this platform encrypts with: use CBC (1), ECB (2) or CFB (4)");
        Rm.Mode = (CipherMode)mode;
        if (!Enum.IsDefined((PaddingMode)padding))
            throw new ArgumentException("the AES padding " + padding + " is none of None (1), PKCS7 (2), Zeros (3), ANSIX923 (4) and ISO10126 (5)");
        Rm.Padding = (PaddingMode)padding;
        if (key == null || !Rm.ValidKeySize(key.Length * 8))
            throw new ArgumentException("an AES key is 16, 24 or 32 bytes long, not " + Length(key));
        Rm.Key = key;
        if (iv == null || iv.Length != Rm.BlockSize / 8)
            throw new ArgumentException("an AES IV is 16 bytes long, not " + Length(iv));
        Rm.IV = iv;
    }

    private static string Length(byte[]? bytes) => bytes == null ? "nil" : bytes.Length.ToString(CultureInfo.InvariantCulture);

    /// <summary>Encrypts all of <paramref name="raw"/> as one message, starting again from the IV on every call.</summary>
    public byte[] EncodeToBytes(byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        using ICryptoTransform encryptor = Rm.CreateEncryptor();
        return encryptor.TransformFinalBlock(raw, 0, raw.Length);
    }

    public string EncodeToHexString(byte[] raw) => MD5.ByteArrayToString(EncodeToBytes(raw));
}
