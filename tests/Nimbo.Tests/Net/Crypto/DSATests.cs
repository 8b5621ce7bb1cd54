/*
 * Checks DSA signature verification against certificates that are generated for the run.
 * DsaCertificates creates the keys and certificates once and keeps them in a dictionary; DSATests
 * points the verifier's static TextAssetBytes hook at that dictionary, so resource names such as
 * "certs/dsa.der" resolve in memory. Signatures come from two independent signers, the openssl
 * command and the .NET runtime, both brought to the same 40-byte form of r followed by s. Tests
 * that need the DSA key are marked as needing openssl, while the missing-resource and wrong-key
 * tests run without it.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Formats.Asn1;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using CryptoDSA = Lua4Nimbo.Crypto.DSA;

namespace Nimbo.Tests.Net.Crypto;

/// <summary>A DSA key and certificates made by openssl once for the DSA tests, served as resources.</summary>
public sealed class DsaCertificates : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Dictionary<string, byte[]> _resources = new();

    public DsaCertificates()
    {
        // The RSA certificate is made in process and before the openssl check, so the wrong-key
        // test has its resource on machines without openssl.
        using (RSA rsa = RSA.Create(2048))
        {
            var request = new CertificateRequest("CN=rsa", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using X509Certificate2 rsaCert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            _resources["certs/rsa.der"] = rsaCert.RawData;
        }

        // Without openssl the fixture stays usable but holds only the RSA certificate, and KeyPem
        // stays empty.
        if (ProgramFactAttribute.Find("openssl") == null)
            return;
        // A 160-bit subgroup, which is what gives the 40-byte signatures the game's certificates use.
        OpenSsl("genpkey -genparam -algorithm DSA -pkeyopt dsa_paramgen_bits:1024 -pkeyopt dsa_paramgen_q_bits:160 -out params.pem");
        // The commands must keep this order, as each reads a file written by an earlier one:
        // parameters, key, DER certificate, then its PEM copy.
        OpenSsl("genpkey -paramfile params.pem -out key.pem");
        OpenSsl("req -x509 -new -key key.pem -subj /CN=nimbo-test -days 2 -outform DER -out cert.der");
        OpenSsl("x509 -inform DER -in cert.der -outform PEM -out cert.pem");
        KeyPem = File.ReadAllText(_folder["key.pem"]);
        _resources["certs/dsa.der"] = File.ReadAllBytes(_folder["cert.der"]);
        _resources["certs/dsa.pem"] = File.ReadAllBytes(_folder["cert.pem"]);
    }

    public string KeyPem { get; } = "";

    /// <summary>
    /// An unknown path gives null rather than an exception; MissingResourceAndWrongKeyTypeFail
    /// depends on that to reach the verifier's own error.
    /// </summary>
    public byte[]? Resource(string path) => _resources.TryGetValue(path, out byte[]? bytes) ? bytes : null;

    /// <summary>Signs with the openssl command (DER signature), converted to r then s, 20 bytes each.</summary>
    public byte[] SignWithOpenSsl(byte[] content)
    {
        File.WriteAllBytes(_folder["content.bin"], content);
        OpenSsl("dgst -sha1 -sign key.pem -out sig.der content.bin");
        // DER stores r and s as integers of varying length inside a sequence, so they have to be
        // read out and brought to fixed width.
        var reader = new AsnReader(File.ReadAllBytes(_folder["sig.der"]), AsnEncodingRules.DER).ReadSequence();
        BigInteger r = reader.ReadInteger();
        BigInteger s = reader.ReadInteger();
        return Fixed20(r).Concat(Fixed20(s)).ToArray();
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// ToByteArray drops leading zero bytes, so a 19-byte value gets one zero in front to keep s
    /// starting at offset 20. The 160-bit subgroup keeps r and s within 20 bytes; a longer value
    /// would make the array size negative and throw.
    /// </summary>
    private static byte[] Fixed20(BigInteger value)
    {
        byte[] bytes = value.ToByteArray(isUnsigned: true, isBigEndian: true);
        return new byte[20 - bytes.Length].Concat(bytes).ToArray();
    }

    private void OpenSsl(string arguments)
    {
        var start = new ProcessStartInfo("openssl", arguments)
        {
            WorkingDirectory = _folder.Path,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using Process process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A failed command becomes an exception carrying its error text, so setup stops there
        // instead of continuing with a missing file.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"openssl {arguments} failed: {error}");
    }
}

/// <summary>
/// xUnit shares one DsaCertificates among the tests of this class but runs the constructor again
/// for each test.
/// </summary>
public class DSATests : IClassFixture<DsaCertificates>
{
    private static readonly byte[] Content = Encoding.UTF8.GetBytes("version 1.2.3 manifest");
    private readonly DsaCertificates _certs;

    public DSATests(DsaCertificates certs)
    {
        _certs = certs;
        // The hook belongs to the type, not to an instance, and has to be set before a CryptoDSA
        // is constructed from a resource name.
        CryptoDSA.TextAssetBytes = certs.Resource;
    }

    /// <summary>
    /// The IEEE P1363 format is r and s joined at fixed width, 20 + 20 = 40 bytes here, so no
    /// conversion from DER is needed.
    /// </summary>
    private byte[] SignInProcess(byte[] content)
    {
        using DSA key = DSA.Create();
        key.ImportFromPem(_certs.KeyPem);
        return key.SignData(content, HashAlgorithmName.SHA1, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    [ProgramFact("openssl")]
    public void AcceptsValidSignaturesFromEitherSignerAndEitherEncoding()
    {
        byte[] fromOpenSsl = _certs.SignWithOpenSsl(Content);
        byte[] fromRuntime = SignInProcess(Content);
        Assert.Equal(40, fromRuntime.Length);
        foreach (string resource in new[] { "certs/dsa.der", "certs/dsa.pem" })
        {
            // Both resources hold the same certificate in different encodings, so the same two
            // signatures must pass with either.
            var dsa = new CryptoDSA(resource);
            Assert.True(dsa.Verify(Content, fromOpenSsl));
            Assert.True(dsa.Verify(Content, fromRuntime));
        }
    }

    [ProgramFact("openssl")]
    public void RejectsWrongContentOrTamperedSignatureWithoutLogging()
    {
        var dsa = new CryptoDSA("certs/dsa.der");
        byte[] signature = SignInProcess(Content);
        byte[] tampered = (byte[])signature.Clone();
        // Flipping one bit inside r keeps the length at 40, so this reaches the signature check
        // itself and not the length error of the malformed case.
        tampered[5] ^= 1;
        using var log = new LogCapture();
        Assert.False(dsa.Verify(Encoding.UTF8.GetBytes("version 1.2.4 manifest"), signature));
        Assert.False(dsa.Verify(Content, tampered));
        Assert.Empty(log.Lines);
    }

    [ProgramFact("openssl")]
    public void MalformedSignatureIsLoggedAndFalse()
    {
        var dsa = new CryptoDSA("certs/dsa.der");
        using var log = new LogCapture();
        // One byte short is treated as a format error: the result is still false, but unlike a
        // plain mismatch it also logs one error line that mentions 40.
        Assert.False(dsa.Verify(Content, SignInProcess(Content)[..39]));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains("40", line.Text);
    }

    [Fact]
    public void MissingResourceAndWrongKeyTypeFail()
    {
        var missing = Assert.Throws<FileNotFoundException>(() => new CryptoDSA("certs/none.der"));
        Assert.Equal("x509 certification read fail", missing.Message);
        // The RSA certificate is found and is well formed, so the failure comes from its key not
        // being a DSA key.
        Assert.Throws<InvalidCastException>(() => new CryptoDSA("certs/rsa.der"));
    }
}
