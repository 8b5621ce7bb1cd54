using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Valtoro.Update;

/// <summary>
/// The header of an update package: int32 size H (counting itself and the terminator), then per file a UTF-8 path
/// with a 7-bit-group length prefix, its 16-byte MD5, int32 start and int32 end (exclusive), then one 0x00 byte (an
/// empty path). All integers little-endian; the file data follows from offset H.
/// </summary>
internal static class PackageHeader
{
    /// <summary>Every file, and the package as a whole, must be shorter than this.</summary>
    public const int MaxLength = int.MaxValue;

    /// <summary>Bytes taken by the header size and the terminator.</summary>
    public const int FixedSize = 5;

    private const int EntryFixedSize = 16 + 4 + 4;

    public static readonly UTF8Encoding PathEncoding = new(encoderShouldEmitUTF8Identifier: false);

    public static int PrefixSize(int pathByteCount)
    {
        uint n = (uint)pathByteCount;
        int size = 1;
        while (n >= 0x80)
        {
            n >>= 7;
            size++;
        }

        return size;
    }

    public static long EntrySize(int pathByteCount) => PrefixSize(pathByteCount) + (long)pathByteCount + EntryFixedSize;

    /// <summary>Writes one entry at the start of <paramref name="into"/> and returns the bytes written.</summary>
    public static int WriteEntry(Span<byte> into, ReadOnlySpan<byte> path, ReadOnlySpan<byte> md5, int start, int end)
    {
        int at = 0;
        uint n = (uint)path.Length;
        while (n >= 0x80)
        {
            into[at++] = (byte)(n | 0x80);
            n >>= 7;
        }

        into[at++] = (byte)n;
        path.CopyTo(into.Slice(at));
        at += path.Length;
        md5.CopyTo(into.Slice(at, 16));
        at += 16;
        BinaryPrimitives.WriteInt32LittleEndian(into.Slice(at), start);
        BinaryPrimitives.WriteInt32LittleEndian(into.Slice(at + 4), end);
        return at + 8;
    }

    /// <summary>
    /// Parses the entries that follow the header size, appending each to <paramref name="into"/> as it is read, so
    /// that a failure leaves the entries read before it. Bytes after the terminator are ignored.
    /// </summary>
    public static void Parse(ReadOnlySpan<byte> bytes, List<UpdatePackageRequest.FileHeader> into)
    {
        int at = 0;
        while (true)
        {
            int length = ReadPrefix(bytes, ref at);
            if (length == 0)
                return;
            if (length > bytes.Length - at)
                throw Truncated();
            string path = PathEncoding.GetString(bytes.Slice(at, length));
            at += length;
            if (bytes.Length - at < EntryFixedSize)
                throw Truncated();
            byte[] md5 = bytes.Slice(at, 16).ToArray();
            int start = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 16));
            int end = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 20));
            at += EntryFixedSize;
            into.Add(new UpdatePackageRequest.FileHeader(path, md5, start, end));
        }
    }

    private static int ReadPrefix(ReadOnlySpan<byte> bytes, ref int at)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
                throw Truncated();
            byte b = bytes[at++];
            if (shift == 28 && b > 0x0F)
                break;
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue)
                    break;
                return (int)value;
            }
        }

        throw new InvalidDataException("Malformed path length in the package header");
    }

    private static EndOfStreamException Truncated() =>
        new("The package header ends before its terminator");
}
