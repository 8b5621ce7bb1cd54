/*
 * Turns raw pixel rows into a complete PNG file in memory. Encode checks the sizes, then writes
 * the signature and the chunks in the order the format requires: IHDR, a single IDAT with all
 * pixel data, IEND. Compress builds the IDAT body, running each row through Filter once per filter
 * type and sending the lowest-scoring line to one zlib stream. WriteChunk frames each body with
 * its length and a checksum.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace NimboEngine;

/// <summary>
/// Writes 8-bit PNG images (grey, grey+alpha, RGB, RGBA). Each scanline gets the filter that leaves the smallest
/// sum of absolute byte values, the usual heuristic that keeps photos and flat UI art both small.
/// </summary>
internal static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes rows given top row first, <paramref name="channels"/> bytes per pixel (1 to 4).</summary>
    internal static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (channels is < 1 or > 4)
            throw new ArgumentOutOfRangeException(nameof(channels));
        // A product beyond int throws here; wrapped, it could pass the length check below.
        int stride = checked(width * channels);
        // Multiplied as long, since 65536 * 65536 would wrap to 0 in int. Surplus pixel bytes are
        // ignored.
        if (pixels.Length < (long)stride * height)
            throw new ArgumentException("Fewer pixel bytes than the image size needs.", nameof(pixels));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.Slice(4), height);
        header[8] = 8;
        // PNG colour type: 2 flags colour and 4 flags alpha, so RGBA is 6. The range check above
        // leaves only 4 for the default arm.
        header[9] = channels switch { 1 => 0, 2 => 4, 3 => 2, _ => 6 };
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(height, pixels, channels, stride));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static byte[] Compress(int height, ReadOnlySpan<byte> pixels, int channels, int stride)
    {
        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before ToArray, because disposal writes the final block
        // and checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            byte[] zeros = new byte[stride];
            // One buffer per filter keeps the best line intact while later filters run; Filter
            // overwrites every byte, so rows can reuse them.
            byte[][] candidates = new byte[5][];
            for (int f = 0; f < 5; f++)
                candidates[f] = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = pixels.Slice(y * stride, stride);
                ReadOnlySpan<byte> above = y == 0 ? zeros : pixels.Slice((y - 1) * stride, stride);
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long score = Filter(f, row, above, channels, candidates[f]);
                    // Strictly less, so a tie keeps the lower filter number.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = f;
                    }
                }
                zlib.Write(candidates[best]);
            }
        }
        return compressed.ToArray();
    }

    private static long Filter(int type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, byte[] line)
    {
        line[0] = (byte)type;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Steps back one whole pixel to the same channel; the first pixel has no left
            // neighbour and uses 0.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predictor = type switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // Wraps modulo 256, which decoders undo: 5 - 10 is stored as 251 and scored as 256 -
            // 251 = 5.
            byte value = (byte)(row[i] - predictor);
            line[i + 1] = value;
            score += value < 128 ? value : 256 - value;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20, 15 the estimate is 15, so c wins. Ties
    /// must prefer a, then b, or decoders rebuild different pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = Crc32(0xFFFFFFFFu, type);
        crc = Crc32(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the uninverted running value so calls can be chained; the caller supplies
    /// the initial and final inversion.
    /// </summary>
    internal static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes eight bit steps per byte value; entry 128 shifts down to 1, then becomes
    /// 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
