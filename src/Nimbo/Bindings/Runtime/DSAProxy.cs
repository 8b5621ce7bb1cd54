using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DSA": signature checks against a shipped certificate.</summary>
[ScriptClass(typeof(DSA))]
public static partial class DSAProxy
{
    /// <summary>
    /// Loads the certificate from the resource path (a DER or PEM file shipped as "name.bytes" in the resources); a
    /// missing resource fails with "x509 certification read fail", a certificate without a DSA key fails too.
    /// </summary>
    [ScriptStatic] private static DSA New(string certificate) => new DSA(certificate);

    /// <summary>
    /// True when the signature (r then s, 20 bytes each, most significant first) signs the SHA-1 digest of the content.
    /// Any failure inside, a signature of another length included, is logged and gives false.
    /// </summary>
    [ScriptInstance] private static bool Verify(DSA dsa, byte[] content, byte[] signature) => dsa.Verify(content, signature);
}
