using System;
using System.Text;
using System.Text.Unicode;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Core.Utilities;

/// <summary>Bytes told to be a text's UTF-8 without decoding them: exactly when decoding them gives that text.</summary>
public sealed class Utf8TextTests
{
    [Theory]
    // bytes (as hex), text, whether the bytes are its UTF-8
    [InlineData("", "", true)]
    [InlineData("48 69", "Hi", true)]
    [InlineData("48 69", "Ho", false)]
    [InlineData("48 69 00", "Hi\0", true)]
    [InlineData("C3 A9", "é", true)]
    [InlineData("65 CC 81", "é", false)]
    [InlineData("E5 91 BD E4 B8 AD", "命中", true)]
    [InlineData("E5 91 BD E4 B8 AD", "命令", false)]
    [InlineData("F0 9F 98 80", "😀", true)]
    [InlineData("F0 9F 98 81", "😀", false)]
    // a text longer or shorter than the bytes' text
    [InlineData("E5 91 BD", "命中", false)]
    [InlineData("E5 91 BD E4 B8 AD 21", "命中", false)]
    [InlineData("E5 91 BD E4 B8", "命", false)]
    // bytes that are no UTF-8, and the text decoding them gives ("?" in their place)
    [InlineData("61 FF 62", "a?b", false)]
    [InlineData("C1 81", "A", false)]
    [InlineData("ED A0 80", "\uD800", false)]
    // text with a lone surrogate is the UTF-8 of no bytes
    [InlineData("3F", "\uD800", false)]
    [InlineData("EF BF BD", "\uDC00", false)]
    public void Bytes_are_a_texts_utf8_exactly_when_they_encode_it(string hex, string text, bool expected) =>
        Assert.Equal(expected, Utf8Text.IsEncodingOf(Convert.FromHexString(hex.Replace(" ", "")), text));

    [Fact]
    public void Bytes_are_the_utf8_of_what_they_decode_to_and_of_no_other_text()
    {
        // Texts of ASCII, two-, three- and four-byte characters, their bytes with one byte changed, cut short or
        // made longer, against the texts decoding gives.
        string[] pieces = { "a", "Z", " ", "\0", "é", "ß", "命", "中", "€", "😀", "𝄞" };
        var random = new Random(61);
        for (int n = 0; n < 5000; n++)
        {
            var text = new StringBuilder();
            for (int k = random.Next(0, 12); k > 0; k--)
                text.Append(pieces[random.Next(pieces.Length)]);
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            Assert.True(Utf8Text.IsEncodingOf(bytes, text.ToString()), text.ToString());

            byte[] other = random.Next(3) switch
            {
                0 when bytes.Length > 0 => Changed(bytes, random),
                1 when bytes.Length > 0 => bytes[..^1],
                _ => [.. bytes, (byte)random.Next(256)],
            };
            bool decodes = Utf8.IsValid(other) && Encoding.UTF8.GetString(other) == text.ToString();
            Assert.Equal(decodes, Utf8Text.IsEncodingOf(other, text.ToString()));
        }
    }

    private static byte[] Changed(byte[] bytes, Random random)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
        return copy;
    }
}
