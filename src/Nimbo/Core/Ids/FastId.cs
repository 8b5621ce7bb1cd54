using System;
using System.Globalization;

namespace Misc;

/// <summary>
/// A 32-bit id naming one of 4,096 slots together with a generation count, so that an id whose slot was freed and
/// handed out again is recognised as stale. The value 0 is the null id and is never live.
/// </summary>
public readonly partial struct FastId : IEquatable<FastId>
{
    public const int SerialBits = 12;
    public const int Max = 1 << SerialBits;
    public const int SerialMask = Max - 1;
    public const int CountBits = 32 - SerialBits;

    /// <summary>Slot in the low 12 bits, generation count above them.</summary>
    public readonly uint Value;

    /// <summary>Packs without masking: the caller keeps the serial below 4,096 and the count below 2^20.</summary>
    public FastId(uint serial, uint count) => Value = serial | (count << SerialBits);

    public FastId(uint id) => Value = id;

    public int Serial => (int)(Value & SerialMask);

    public static implicit operator uint(FastId id) => id.Value;

    public static implicit operator bool(FastId id) => id.Value != 0;

    public static bool operator ==(FastId a, FastId b) => a.Value == b.Value;

    public static bool operator !=(FastId a, FastId b) => a.Value != b.Value;

    public bool Equals(FastId other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is FastId other && Value == other.Value;

    public override int GetHashCode() => (int)Value;

    public override string ToString() => Value.ToString("X08", CultureInfo.InvariantCulture);
}
