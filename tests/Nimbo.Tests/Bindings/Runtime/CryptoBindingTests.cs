/*
 * Compares the cryptographic functions as Lua scripts call them with the host's own C# results,
 * with the .NET library, or with known answers. The constructor binds the script classes to short
 * Lua globals that the tests share, and binary data crosses over through SetBytes and GetBytes.
 * Certificates come from a reader held in a static member of the DSA class: the constructor points
 * it at the fixture, and Dispose puts the resource reader back.
 */
using System;
using System.Linq;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lua4Nimbo;
using Lua4Nimbo.Crypto;
using Nimbo.TestSupport;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Net.Crypto;
using Nimbo.Tests.Support;
using Xunit;
using CryptoDSA = Lua4Nimbo.Crypto.DSA;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class CryptoBindingTests : IDisposable, IClassFixture<DsaCertificates>
{
    private readonly BindingHost s = new();
    /// <summary>
    /// A class fixture: xUnit creates it once and hands the same object to the constructor for each
    /// test, so the certificates are not made anew every time.
    /// </summary>
    private readonly DsaCertificates certs;

    public CryptoBindingTests(DsaCertificates certs)
    {
        this.certs = certs;
        // Must be set before a script calls DSA.New, which finds its certificate by name through
        // this reader.
        CryptoDSA.TextAssetBytes = certs.Resource;
        s.Run(@"RC4 = S('RC4') DH = S('Lua4Nimbo.Crypto.DH64') AES = S('Lua4Nimbo.Crypto.Aes')
MD5 = S('Lua4Nimbo.Crypto.MD5') B64 = S('Lua4Nimbo.Crypto.Base64') DJB = S('Lua4Nimbo.Crypto.DJBHash')
JS = S('Lua4Nimbo.Crypto.JSHash') DSA = S('Lua4Nimbo.Crypto.DSA') HM = S('Lua4Nimbo.Crypto.HMAC_MD5')
Mode = S('System.Security.Cryptography.CipherMode') Pad = S('System.Security.Cryptography.PaddingMode')");
    }

    public void Dispose()
    {
        // The reader is static and outlives this test, so the one that reads engine resources is
        // put back.
        CryptoDSA.TextAssetBytes = CryptoDSA.ResourceBytes;
        s.Dispose();
    }

    [Fact]
    public void A_script_deciphers_what_the_host_enciphered()
    {
        byte[] plain = Encoding.UTF8.GetBytes("login:ada;time:1700000000");
        // The host's Transform changes the array in place, so it works on a copy and `plain` stays
        // usable for the comparison. The script's Transform returns a new string instead, and the
        // second assert checks that `ct` is untouched.
        byte[] cipher = (byte[])plain.Clone();
        new RC4(RC4.BuildKeys(42)).Transform(cipher, cipher.Length);
        s.SetBytes("ct", cipher);
        s.Run("keys = RC4.BuildKeys(42) r = RC4.New(keys) pt = r:Transform(ct, #ct)");
        Assert.Equal(plain, s.GetBytes("pt"));
        Assert.Equal(cipher, s.GetBytes("ct"));
        Assert.Equal(RC4.BuildKeys(42), s.GetBytes("keys"));
    }

    /// <summary>
    /// Both ends derive the key from the seed alone, so they must agree on zero, on negative seeds
    /// and at both ends of the int range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Key_derivation_matches_the_host_for_every_seed(int seed)
    {
        s.Run($"keys = RC4.BuildKeys({seed})");
        Assert.Equal(RC4.BuildKeys(seed), s.GetBytes("keys"));
    }

    [Fact]
    public void Transform_of_a_prefix_leaves_the_rest_and_the_keystream_moves_by_the_length()
    {
        // `a` and `b` start with equal keystreams. Length 0 must not advance `a`, or the first
        // three bytes of `whole` would differ from those of `part`. `part` is three enciphered
        // bytes followed by the plain "def", and a fresh cipher with the same key turns `whole`
        // back into the text.
        s.Run(@"a = RC4.New('secret') b = RC4.New('secret')
same = a:Transform('abcdef', 0)
part = b:Transform('abcdef', 3)
whole = a:Transform('abcdef', 6)
back = RC4.New('secret'):Transform(whole, 6)");
        Assert.Equal("abcdef", s.Eval("same"));
        Assert.Equal("def", s.Eval("part:sub(4)"));
        Assert.Equal(s.Eval("hex(whole:sub(1, 3))"), s.Eval("hex(part:sub(1, 3))"));
        Assert.Equal("abcdef", s.Eval("back"));
        // Four bytes are asked of a three-byte text, and the host's index error has to reach the
        // caller with its own message.
        s.Fails("a:Transform('abc', 4)", new IndexOutOfRangeException().Message);
    }

    [Fact]
    public void Key_exchange_agrees_and_matches_an_independent_exponentiation()
    {
        // Each side combines the other's public key with its own private key, so the two secrets
        // must be equal. The key for `pub` is the bytes 1 to 8 followed by "extra", which must
        // have no effect, as only the first eight bytes count.
        s.Run(@"pa = DH.PrivateKey() pb = DH.PrivateKey()
sa = DH.Secret(DH.PublicKey(pb), pa) sb = DH.Secret(DH.PublicKey(pa), pb)
pub = DH.PublicKey('\1\2\3\4\5\6\7\8extra')");
        Assert.Equal("8 8", s.Eval("#pa .. ' ' .. #sa"));
        Assert.Equal(s.Eval("hex(sa)"), s.Eval("hex(sb)"));
        // Recomputes the public key as 5^priv mod (2^64 - 59). BigInteger reads and writes
        // little-endian bytes here, so the byte 1 is the lowest of the private number.
        var p = BigInteger.Pow(2, 64) - 59;
        var priv = new BigInteger(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, isUnsigned: true);
        byte[] expected = BigInteger.ModPow(5, priv, p).ToByteArray(isUnsigned: true);
        // ToByteArray drops leading zero bytes, which are the last ones in little-endian order;
        // the resize restores them so that the length is 8 for any result.
        Array.Resize(ref expected, 8);
        Assert.Equal(expected, s.GetBytes("pub"));
        // Seven bytes are one too few for a key.
        s.Fails("DH.PublicKey('1234567')");
        s.Run("d = DH.New()");
        // The key functions belong to the class table only, so an object made by New does not
        // offer them.
        Assert.Equal("userdata nil", s.Eval("type(d) .. ' ' .. tostring(d.PublicKey)"));
    }

    [Fact]
    public void Aes_enciphers_as_the_class_library_does_in_the_mode_given_by_number()
    {
        byte[] key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        byte[] iv = new byte[16];
        // Seventeen bytes are one more than an AES block, so PKCS7 adds fifteen and the result is
        // two blocks. This exercises both the chaining and the padding.
        byte[] raw = Encoding.ASCII.GetBytes("seventeen bytes!!");
        using var reference = System.Security.Cryptography.Aes.Create();
        reference.Key = key;
        byte[] expected = reference.EncryptCbc(raw, iv, PaddingMode.PKCS7);
        s.SetBytes("key", key);
        s.SetBytes("iv", iv);
        s.SetBytes("raw", raw);
        // The modes are passed as the numbers in the script's enum tables, so this also checks
        // that those numbers select CBC and PKCS7.
        s.Run("a = AES.New() a:init(Mode.CBC, Pad.PKCS7, key, iv) ct = a:EncodeToBytes(raw) hx = a:EncodeToHexString(raw)");
        Assert.Equal(expected, s.GetBytes("ct"));
        Assert.Equal(Convert.ToHexString(expected).ToLowerInvariant(), s.Eval("hx"));
        // Five bytes are not a valid AES key length, so init has to fail here and not at the first
        // encoding.
        s.Fails("AES.New():init(Mode.CBC, Pad.PKCS7, 'short', iv)");
        // The colon call puts the object itself at index 1, so the first real argument is reported
        // as index 2.
        s.Fails("a:EncodeToBytes(nil)", "栈数据 type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING");
    }

    [Fact]
    public void Aes_before_init_enciphers_silently_under_a_key_of_its_own()
    {
        // The repeated call on `a` shows that the chain starts afresh each time; if it went on
        // from the previous block, `again` would differ from `ea`.
        s.Run(@"a, b = AES.New(), AES.New()
ea = a:EncodeToBytes('') eb = b:EncodeToBytes('') again = a:EncodeToBytes('')");
        Assert.Empty(s.Host.Errors);
        // CBC with PKCS7: one block for no bytes; each new cipher a key of its own, the same on every call.
        Assert.Equal("16|true|true", s.Eval("#ea .. '|' .. tostring(ea ~= eb) .. '|' .. tostring(ea == again)"));
    }

    [Fact]
    public void Digests_and_encodings_give_the_known_answers()
    {
        s.Run("m = MD5.New()");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", s.Eval("m:ToHexString('abc')"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", s.Eval("hex(m:ToBytes('abc'))"));
        // Lua's decimal escapes give the bytes 00 ff 80, whose 6-bit groups 0, 15, 62 and 0 read
        // "AP+A". The zero byte shows that strings cross by length and do not end at a zero, and
        // the "+" pins the standard alphabet.
        Assert.Equal("AP+A", s.Eval("B64.Encode('\\0\\255\\128')"));
        Assert.Equal("00ff80", s.Eval("hex(B64.Decode('AP+A'))"));
        s.Fails("B64.Decode('not base64!')");
        s.Fails("B64.Encode(nil)", "栈数据 type: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING");
        s.Fails("m:ToBytes({})", "栈数据 type: LUA_TTABLE / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING");
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("hello world")]
    [InlineData("a much longer text whose hash wraps around many times 0123456789")]
    public void String_hashes_are_the_hosts_unsigned_values(string text)
    {
        // The text is pasted into a single-quoted Lua literal, so new cases must not contain
        // quotes or backslashes.
        s.Run($"d = DJB.Sum('{text}') j = JS.Sum('{text}')");
        Assert.Equal(DJBHash.Sum(text).ToString(), s.Eval("d"));
        Assert.Equal(JSHash.Sum(text).ToString(), s.Eval("j"));
        // The decimal texts alone would not tell how the values are stored; math.type confirms
        // that they are integers and not floats.
        Assert.Equal("integer integer", s.Eval("math.type(d) .. ' ' .. math.type(j)"));
    }

    [Fact]
    public void A_hash_with_its_top_bit_set_stays_non_negative()
    {
        // Searches generated texts for one whose hash is at least 0x80000000. Passed on as a
        // signed 32-bit number, such a hash would show up negative in Lua. If no text in the range
        // qualified, First would throw and the test would fail rather than pass unchecked.
        string text = Enumerable.Range(0, 200).Select(i => "a longer key number " + i).First(t => DJBHash.Sum(t) >= 0x80000000u);
        Assert.Equal(DJBHash.Sum(text).ToString(), s.Eval($"DJB.Sum('{text}')"));
    }

    [Fact]
    public void The_keyed_digest_matches_the_host_and_refuses_short_input()
    {
        byte[] x = Encoding.ASCII.GetBytes("12345678");
        byte[] y = Encoding.ASCII.GetBytes("abcdefgh");
        s.Run("h = HM.New() d = h:HMAC('12345678', 'abcdefgh')");
        // Both inputs are eight bytes long, the shortest this test knows to work; the call below
        // shows that seven bytes in the first input are refused.
        Assert.Equal(new HMAC_MD5().HMAC(x, y), s.GetBytes("d"));
        s.Fails("h:HMAC('1234567', 'abcdefgh')");
        // The object and one text make two stack entries, so the missing second text is reported
        // at index 3 with top 2.
        s.Fails("h:HMAC('12345678')", "栈数据 type: LUA_TNONE / idx: 3 / top: 2 类型不匹配！期望：LUA_TSTRING");
    }

    /// <summary>
    /// The two refusals come from different places: an unknown name passes the argument check and
    /// fails when the certificate is read, while nil is stopped at the argument check.
    /// </summary>
    [Fact]
    public void A_missing_certificate_fails_the_signature_checker()
    {
        s.Fails("DSA.New('certs/none.der')", "x509 certification read fail");
        s.Fails("DSA.New(nil)", "栈数据 type: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING");
    }

    [ProgramFact("openssl")]
    public void A_script_verifies_a_signature_made_by_openssl()
    {
        byte[] content = Encoding.UTF8.GetBytes("manifest 1.2.3");
        s.SetBytes("content", content);
        s.SetBytes("sig", certs.SignWithOpenSsl(content));
        // One checker serves all three calls. Changed content and a malformed signature must both
        // come back as false and not as an error, so that a script can simply test the result.
        s.Run("v = DSA.New('certs/dsa.der') ok = v:Verify(content, sig) bad = v:Verify(content .. 'x', sig) short = v:Verify(content, 'x')");
        Assert.Equal("true false false", s.Eval("tostring(ok) .. ' ' .. tostring(bad) .. ' ' .. tostring(short)"));
    }

    [ProgramFact("openssl")]
    public void The_certificate_is_read_from_the_engine_resources()
    {
        using var resources = new TempFolder();
        resources.Write("certs/shipped.bytes", certs.Resource("certs/dsa.der")!);
        NimboEngine.Resources.Folder = resources.Path;
        // Undoes the constructor's replacement, so that this test goes through the engine's
        // resource folder. The file is stored as "shipped.bytes" but asked for without its
        // extension.
        CryptoDSA.TextAssetBytes = CryptoDSA.ResourceBytes;
        try
        {
            byte[] content = Encoding.UTF8.GetBytes("manifest 1.2.3");
            s.SetBytes("content", content);
            s.SetBytes("sig", certs.SignWithOpenSsl(content));
            Assert.Equal("true", s.Eval("tostring(DSA.New('certs/shipped'):Verify(content, sig))"));
            s.Fails("DSA.New('certs/absent')", "x509 certification read fail");
        }
        finally
        {
            // The resource folder is static as well, and the temporary folder behind it is deleted
            // when the method ends.
            NimboEngine.Resources.Folder = null!;
        }
    }

    /// <summary>
    /// The table name is what scripts use, and the type name is what the refusal prints; for RC4
    /// the two differ.
    /// </summary>
    [Theory]
    [InlineData("Lua4Nimbo.Crypto.Aes", "init", "Lua4Nimbo.Crypto.Aes")]
    [InlineData("Lua4Nimbo.Crypto.Aes", "EncodeToBytes", "Lua4Nimbo.Crypto.Aes")]
    [InlineData("Lua4Nimbo.Crypto.Aes", "EncodeToHexString", "Lua4Nimbo.Crypto.Aes")]
    [InlineData("Lua4Nimbo.Crypto.MD5", "ToHexString", "Lua4Nimbo.Crypto.MD5")]
    [InlineData("Lua4Nimbo.Crypto.MD5", "ToBytes", "Lua4Nimbo.Crypto.MD5")]
    [InlineData("Lua4Nimbo.Crypto.DSA", "Verify", "Lua4Nimbo.Crypto.DSA")]
    [InlineData("Lua4Nimbo.Crypto.HMAC_MD5", "HMAC", "Lua4Nimbo.Crypto.HMAC_MD5")]
    [InlineData("RC4", "Transform", "Lua4Nimbo.RC4")]
    public void Instance_functions_refuse_an_object_of_another_class(string table, string function, string type)
    {
        s.Run("other = DH.New()");
        // Calling through __Instance with a dot lets the test choose the object at index 1. The
        // three texts fill the places after it, so only the object is wrong and top is 4.
        s.Fails($"__ImportClass['{table}'].__Instance.{function}(other, 'a', 'b', 'c')",
            "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 4 类型不匹配！期望：" + type);
        s.Fails($"__ImportClass['{table}'].__Instance.{function}()",
            "栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：" + type);
    }

    [Theory]
    [InlineData("!!!")]
    [InlineData("not base64!")]
    [InlineData("AP-_")]
    [InlineData("APA")]
    public void Base64_decode_refuses_text_that_is_not_Base64_in_its_own_words(string text)
    {
        // Another alphabet (the address-safe "-" and "_"), stray signs, and text cut short all get the same refusal.
        s.Fails("B64.Decode('" + text + "')",
            "the text is not Base64: only A-Z, a-z, 0-9, \"+\" and \"/\", filled up with \"=\" to a multiple of 4 characters (spaces and line breaks are skipped)");
        // A valid text still decodes after the refusal.
        Assert.Equal("00ff80", s.Eval("hex(B64.Decode('AP+A'))"));
    }

    [Theory]
    [InlineData("Lua4Nimbo.Crypto.Base64")]
    [InlineData("Lua4Nimbo.Crypto.DJBHash")]
    [InlineData("Lua4Nimbo.Crypto.JSHash")]
    [InlineData("Lua4Nimbo.Crypto.MD5")]
    [InlineData("Lua4Nimbo.Crypto.HMAC_MD5")]
    public void New_gives_an_object_of_the_class(string table)
    {
        s.Run($"o = S('{table}').New()");
        Assert.Equal("userdata", s.Eval("type(o)"));
        // The class table itself is the metatable of its objects, so this comparison identifies
        // the class and not just the kind of value.
        Assert.Equal("true", s.Eval($"getmetatable(o) == __ImportClass['{table}']"));
    }
}
