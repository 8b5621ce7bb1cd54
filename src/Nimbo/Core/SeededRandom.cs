using System;

namespace SystemExt;

/// <summary>
/// The seeded subtractive generator (Knuth's, in its Numerical Recipes form) whose output the game server, the stream
/// cipher's key derivation and the script bundles' key material all rely on bit for bit.
/// </summary>
/// <remarks>
/// It is written out by hand because the runtime's own seeded <see cref="Random"/> is not the same sequence: it starts
/// its second position at 21 instead of 31, maps <see cref="int.MinValue"/> to <see cref="int.MaxValue"/> and never
/// yields <see cref="int.MaxValue"/>. Every byte derived from this class is part of a wire or file format, so do not
/// "fix" the arithmetic. It is not a source of secrets.
/// </remarks>
public sealed class SeededRandom
{
    private const int Modulus = int.MaxValue;
    private const int SeedBase = 161803398;
    private const double Scale = 1.0 / Modulus;

    private readonly int[] _seedArray = new int[56];
    private readonly bool _runtimeQuirks;
    private int _inext;
    private int _inextp;

    public SeededRandom(int seed) : this(seed, runtimeQuirks: false)
    {
    }

    /// <param name="runtimeQuirks">
    /// Reproduces the runtime generator's three deviations instead; only used to check the shared arithmetic against
    /// <see cref="Random"/>, never for anything that leaves the process.
    /// </param>
    internal SeededRandom(int seed, bool runtimeQuirks)
    {
        _runtimeQuirks = runtimeQuirks;
        int s;
        unchecked
        {
            s = seed >= 0 ? seed : -seed;
            if (runtimeQuirks && seed == int.MinValue)
                s = int.MaxValue;
            int mj = SeedBase - s;
            _seedArray[55] = mj;
            int mk = 1;
            for (int i = 1; i < 55; i++)
            {
                int ii = 21 * i % 55;
                _seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                    mk += Modulus;
                mj = _seedArray[ii];
            }

            for (int k = 1; k < 5; k++)
            {
                for (int i = 1; i < 56; i++)
                {
                    _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                    if (_seedArray[i] < 0)
                        _seedArray[i] += Modulus;
                }
            }
        }

        _inext = 0;
        _inextp = runtimeQuirks ? 21 : 31;
    }

    /// <summary>The next raw value of the sequence, 0 to 2147483647.</summary>
    public int Next()
    {
        if (++_inext >= 56)
            _inext = 1;
        if (++_inextp >= 56)
            _inextp = 1;
        int r = unchecked(_seedArray[_inext] - _seedArray[_inextp]);
        if (_runtimeQuirks && r == Modulus)
            r--;
        if (r < 0)
            r += Modulus;
        _seedArray[_inext] = r;
        return r;
    }

    /// <summary>The next value scaled into [0, 1] (1 itself is possible, though rare).</summary>
    public double Sample() => Next() * Scale;

    /// <summary>The next byte: the low 8 bits of trunc(<see cref="Sample"/> × 256).</summary>
    public byte NextByte() => unchecked((byte)(int)(Sample() * 256.0));

    /// <summary>Fills <paramref name="buffer"/> with <see cref="NextByte"/> values, in order.</summary>
    public void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = NextByte();
    }
}
