/*
 * Holds three ints as a mutable value type, with component-wise arithmetic that stays in whole
 * numbers and exact comparison. The static helpers and operators return new values; the indexer
 * setter, Set and Clamp modify the instance. Vector3 values enter through FloorToInt, CeilToInt or
 * RoundToInt, so the caller has to choose the rounding. Going back to Vector3 is implicit, while
 * going to Vector2Int takes a cast because z is lost.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>A 3D point or size in whole numbers. Equality is exact.</summary>
public struct Vector3Int : IEquatable<Vector3Int>, IFormattable
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>
    /// Places the point in the z = 0 plane, as the cast from Vector2Int also does.
    /// </summary>
    public Vector3Int(int x, int y)
    {
        this.x = x;
        this.y = y;
        z = 0;
    }

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector3Int index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), "Invalid Vector3Int index!");
            }
        }
    }

    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int one => new(1, 1, 1);
    public static Vector3Int up => new(0, 1, 0);
    public static Vector3Int down => new(0, -1, 0);
    public static Vector3Int left => new(-1, 0, 0);
    public static Vector3Int right => new(1, 0, 0);
    public static Vector3Int forward => new(0, 0, 1);
    public static Vector3Int back => new(0, 0, -1);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Enough for comparing lengths without a root. The sum is kept in int, so it must fit in
    /// 2147483647; (1, 2, 2) gives 9, and magnitude then gives 3.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y + z * z;

    public void Set(int newX, int newY, int newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    public void Clamp(Vector3Int min, Vector3Int max)
    {
        // Each axis is limited separately, with both bounds included: (9, 3, -4) between zero and
        // (5, 5, 5) becomes (5, 3, 0).
        x = Mathf.Clamp(x, min.x, max.x);
        y = Mathf.Clamp(y, min.y, max.y);
        z = Mathf.Clamp(z, min.z, max.z);
    }

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).magnitude;

    public static Vector3Int Min(Vector3Int a, Vector3Int b) =>
        new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));

    public static Vector3Int Max(Vector3Int a, Vector3Int b) =>
        new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));

    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// Rounds down on each axis, so (-0.2, 1.9, 2) lands in cell (-1, 1, 2). Cells keep the same
    /// width on both sides of zero, which truncation would not give.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) =>
        new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y), Mathf.FloorToInt(v.z));

    public static Vector3Int CeilToInt(Vector3 v) =>
        new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y), Mathf.CeilToInt(v.z));

    public static Vector3Int RoundToInt(Vector3 v) =>
        new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y), Mathf.RoundToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.x, -a.y, -a.z);
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3Int operator *(Vector3Int a, int d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3Int operator *(int d, Vector3Int a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// The quotient is cut towards zero, not floored: -7 / 2 gives -3. Mapping negative positions
    /// to larger cells this way differs from FloorToInt. A zero d throws.
    /// </summary>
    public static Vector3Int operator /(Vector3Int a, int d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vector3Int lhs, Vector3Int rhs) => lhs.x == rhs.x && lhs.y == rhs.y && lhs.z == rhs.z;
    public static bool operator !=(Vector3Int lhs, Vector3Int rhs) => !(lhs == rhs);

    /// <summary>
    /// Floats hold whole numbers exactly up to 16777216; beyond that neighbours can merge, so
    /// 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    /// <summary>
    /// Casting (1, 2, 3) to Vector2Int and back gives (1, 2, 0).
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? other) => other is Vector3Int v && this == v;
    /// <summary>
    /// Covers the three fields that == compares, so equal values share a hash within one process.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format is passed on to int's own formatting, while a null provider is replaced
        // here to keep the text independent of regional settings.
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " +
               z.ToString(format, formatProvider) + ")";
    }
}
