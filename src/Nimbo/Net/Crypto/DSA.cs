using System;
using System.IO;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Lua4Nimbo.Crypto;

/// <summary>DSA (SHA-1) signature verification against the public key of a certificate shipped as a resource.</summary>
public sealed class DSA
{
    /// <summary>
    /// Reads the raw bytes of the text-asset resource at a path, or gives null when there is none: the engine's
    /// resources (a certificate ships as "name.bytes" under the resources folder). Tests may read from elsewhere.
    /// </summary>
    public static Func<string, byte[]?>? TextAssetBytes { get; set; } = ResourceBytes;

    /// <summary>The raw bytes of the text asset that the engine's resources hold at <paramref name="path"/>.</summary>
    public static byte[]? ResourceBytes(string path) => NimboEngine.Resources.Load<NimboEngine.TextAsset>(path)?.bytes;

    private readonly System.Security.Cryptography.DSA Obj;

    /// <param name="filename">Resource path of a DER or PEM certificate whose key is a DSA key.</param>
    public DSA(string filename)
    {
        byte[]? raw = filename == null ? null : TextAssetBytes?.Invoke(filename);
        if (raw == null)
            throw new FileNotFoundException("x509 certification read fail", filename);
        using X509Certificate2 certificate = X509CertificateLoader.LoadCertificate(raw);
        Obj = certificate.GetDSAPublicKey()
              ?? throw new InvalidCastException("The certificate's public key is not a DSA key");
    }

    /// <summary>
    /// True when <paramref name="signature"/> (r then s, 20 bytes each, most significant byte first) signs the SHA-1
    /// digest of <paramref name="content"/>. A failure inside is logged on the engine log and gives false.
    /// </summary>
    public bool Verify(byte[] content, byte[] signature)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(content);
            ArgumentNullException.ThrowIfNull(signature);
            if (signature.Length != 40)
                throw new CryptographicException($"A DSA signature has 40 bytes, not {signature.Length}");
            return Obj.VerifyData(content, signature, HashAlgorithmName.SHA1, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e)
        {
            NimboEngine.Debug.LogError(e.ToString());
            return false;
        }
    }
}
