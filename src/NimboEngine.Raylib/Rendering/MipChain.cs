using System;
using System.Buffers;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// An RGBA picture with all its mip levels, level after level down to one pixel: each level half the one above
/// (rounded down, at least one pixel), each of its pixels the average of the two by two block it covers (the
/// edge pixel counted twice where the level above is odd). The bytes are lent from a pool until disposed.
/// </summary>
internal readonly struct MipChain : IDisposable
{
    private readonly byte[]? rented;
    private readonly int length;

    private MipChain(byte[] rented, int length, int levels)
    {
        this.rented = rented;
        this.length = length;
        Levels = levels;
    }

    public int Levels { get; }

    public ReadOnlySpan<byte> Bytes => rented is null ? ReadOnlySpan<byte>.Empty : rented.AsSpan(0, length);

    /// <summary>The number of levels from a picture of this size down to one pixel.</summary>
    public static int LevelCount(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));

    public static MipChain Of(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int levels = LevelCount(w, h);
        int total = 0;
        for (int level = 0, lw = w, lh = h; level < levels; level++)
        {
            total += lw * lh * 4;
            (lw, lh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
        }
        byte[] bytes = ArrayPool<byte>.Shared.Rent(total);
        rgba[..(w * h * 4)].CopyTo(bytes);
        int from = 0;
        for (int level = 1, pw = w, ph = h; level < levels; level++)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            int to = from + pw * ph * 4;
            Halve(bytes.AsSpan(from, pw * ph * 4), pw, ph, bytes.AsSpan(to, nw * nh * 4), nw, nh);
            from = to;
            (pw, ph) = (nw, nh);
        }
        return new MipChain(bytes, total, levels);
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    public void Dispose()
    {
        if (rented != null)
            ArrayPool<byte>.Shared.Return(rented);
    }
}
