using System.Text;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script;

/// <summary>The texts of short script strings kept by their bytes: a text comes back only for exactly its bytes.</summary>
public sealed class ShortStringCacheTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [InlineData("tag")]
    [InlineData("命中 Hits: 3")]
    [InlineData("a\0b")]
    [InlineData("😀 and é")]
    [InlineData("")]
    public void A_text_kept_for_its_bytes_comes_back_itself(string text)
    {
        byte[] bytes = Utf8(text);
        ShortStringCache.Find(bytes, out int slot);
        string kept = new(text.ToCharArray());
        ShortStringCache.Store(slot, kept);

        Assert.Same(kept, ShortStringCache.Find(bytes, out int again));
        Assert.Equal(slot, again);
    }

    [Theory]
    // Another text in the slot of these bytes: one byte off, one longer, one shorter, the same letters in
    // another case, a character encoded otherwise, and a text decoded from bytes that are no UTF-8.
    [InlineData("abc", "abd")]
    [InlineData("abc", "abcd")]
    [InlineData("abcd", "abc")]
    [InlineData("Hits", "hits")]
    [InlineData("命中 Hits", "命令 Hits")]
    [InlineData("é", "e\u0301")]
    [InlineData("a?b", "a\uFFFDb")]
    public void A_slot_holding_another_text_is_no_hit(string bytesOf, string held)
    {
        byte[] bytes = Utf8(bytesOf);
        ShortStringCache.Find(bytes, out int slot);
        ShortStringCache.Store(slot, held);

        Assert.Null(ShortStringCache.Find(bytes, out _));
    }

    [Fact]
    public void A_text_decoded_from_bytes_that_are_no_utf8_is_not_taken_for_them()
    {
        byte[] bytes = { (byte)'a', 0xFF, (byte)'b' };
        ShortStringCache.Find(bytes, out int slot);
        ShortStringCache.Store(slot, "a?b");

        Assert.Null(ShortStringCache.Find(bytes, out _));
    }
}
