using System;
using System.Globalization;

namespace Misc;

/// <summary>
/// A slot and generation pair without the 4,096-slot limit of <see cref="FastId"/>. A count of 0 is the null id and
/// is never live.
/// </summary>
public readonly partial struct FastId64 : IEquatable<FastId64>
{
    public readonly int Serial;
    public readonly uint Count;

    public FastId64(int serial, uint count)
    {
        Serial = serial;
        Count = count;
    }

    public static implicit operator bool(FastId64 id) => id.Count != 0;

    public static bool operator ==(FastId64 a, FastId64 b) => a.Serial == b.Serial && a.Count == b.Count;

    public static bool operator !=(FastId64 a, FastId64 b) => !(a == b);

    public bool Equals(FastId64 other) => this == other;

    public override bool Equals(object? obj) => obj is FastId64 other && this == other;

    public override int GetHashCode() => HashCode.Combine(Serial, Count);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:X08}/{1:X08}", Serial, Count);
}
