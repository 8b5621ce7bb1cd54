using System;
using System.Text;

namespace NimboEngine;

/// <summary>A text or binary file loaded as an asset: <see cref="text"/> reads it as UTF-8, <see cref="bytes"/> as it is.</summary>
public class TextAsset : Object
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset()
        : this(string.Empty)
    {
    }

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        data = Encoding.UTF8.GetBytes(text);
        decoded = text;
    }

    internal TextAsset(byte[] bytes, string assetName)
    {
        data = bytes;
        name = assetName;
    }

    /// <summary>The content as UTF-8 text, without a byte-order mark.</summary>
    public string text => decoded ??= DecodeUtf8(data);

    /// <summary>A copy of the raw content.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public long dataSize => data.LongLength;

    internal ReadOnlySpan<byte> RawBytes => data;

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span.Slice(3);
        return Encoding.UTF8.GetString(span);
    }
}
