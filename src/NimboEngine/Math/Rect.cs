/*
 * Stores a rectangle as one corner and a signed size, and works out the far edges, corners and
 * centre from those four floats on each read. Setting x, y, position or center moves the
 * rectangle, while setting an edge or a min/max corner resizes it against the opposite side.
 * Negative sizes are stored as given; callers that may hold them use the allowInverse overloads,
 * which deal with the swapped edges. Two static helpers convert between points and normalised
 * coordinates through Mathf.
 */
using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// An axis-aligned 2D rectangle given by a corner (x, y) and a size. xMin is x and xMax is x + width even when the
/// width is negative (an "inverted" rectangle, which contains nothing unless a test allows inversion).
/// <see cref="Contains(Vector2)"/> takes the rectangle half-open, [xMin, xMax) × [yMin, yMax).
/// </summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    private float xMinValue;
    private float yMinValue;
    private float widthValue;
    private float heightValue;

    public Rect(float x, float y, float width, float height)
    {
        xMinValue = x;
        yMinValue = y;
        widthValue = width;
        heightValue = height;
    }

    public Rect(Vector2 position, Vector2 size)
    {
        xMinValue = position.x;
        yMinValue = position.y;
        widthValue = size.x;
        heightValue = size.y;
    }

    public Rect(Rect source)
    {
        this = source;
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The size is a plain subtraction and the bounds are not sorted: MinMaxRect(5, 0, 2, 1) gives
    /// x 5 and width -3.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) =>
        new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height)
    {
        xMinValue = x;
        yMinValue = y;
        widthValue = width;
        heightValue = height;
    }

    public float x
    {
        readonly get => xMinValue;
        // Shifts the whole rectangle, since the width stays and xMax moves along. The xMin setter
        // writes the same field but holds xMax instead.
        set => xMinValue = value;
    }

    public float y
    {
        readonly get => yMinValue;
        set => yMinValue = value;
    }

    public float width
    {
        readonly get => widthValue;
        set => widthValue = value;
    }

    public float height
    {
        readonly get => heightValue;
        set => heightValue = value;
    }

    public Vector2 position
    {
        readonly get => new(xMinValue, yMinValue);
        set
        {
            xMinValue = value.x;
            yMinValue = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(widthValue, heightValue);
        // The corner (x, y) stays fixed, so a new size also shifts the centre.
        set
        {
            widthValue = value.x;
            heightValue = value.y;
        }
    }

    /// <summary>Moving the centre keeps the size.</summary>
    public Vector2 center
    {
        readonly get => new(xMinValue + widthValue / 2f, yMinValue + heightValue / 2f);
        set
        {
            // Steps back half the current size from the new centre: with width 4, a centre x of 10
            // gives x 8 and xMax 12. When changing both, set the size first, because a later size
            // change moves the centre again.
            xMinValue = value.x - widthValue / 2f;
            yMinValue = value.y - heightValue / 2f;
        }
    }

    /// <summary>Setting a corner keeps the opposite corner in place.</summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    public float xMin
    {
        readonly get => xMinValue;
        set
        {
            // xMax is computed from xMinValue, so it has to be read before that field is
            // overwritten. With x 2 and width 3, setting xMin to 4 keeps xMax at 5 and leaves
            // width 1; setting it to 6 gives width -1.
            float oldXMax = xMax;
            xMinValue = value;
            widthValue = oldXMax - xMinValue;
        }
    }

    public float yMin
    {
        readonly get => yMinValue;
        set
        {
            // Same order as in xMin: the far edge is saved before the field it depends on changes.
            float oldYMax = yMax;
            yMinValue = value;
            heightValue = oldYMax - yMinValue;
        }
    }

    public float xMax
    {
        readonly get => xMinValue + widthValue;
        // Only the width changes. A value left of x is accepted and makes the width negative.
        set => widthValue = value - xMinValue;
    }

    public float yMax
    {
        readonly get => yMinValue + heightValue;
        set => heightValue = value - yMinValue;
    }

    /// <summary>
    /// Leaving out the far edges means that two rectangles sharing an edge don't both claim a point
    /// on it. A zero or negative width or height makes the test fail for every point.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// Ignores z.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>With <paramref name="allowInverse"/>, a rectangle of negative size counts as its mirror image.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        if (!allowInverse)
            return Contains(point);
        // Each axis picks its own comparison by the sign of its size. The stored corner's edge is
        // included and the far edge excluded in both cases: x 5 with width -3 accepts 5 and
        // rejects 2, the range (2, 5].
        bool inX = widthValue < 0f
            ? point.x <= xMinValue && point.x > xMinValue + widthValue
            : point.x >= xMinValue && point.x < xMinValue + widthValue;
        bool inY = heightValue < 0f
            ? point.y <= yMinValue && point.y > yMinValue + heightValue
            : point.y >= yMinValue && point.y < yMinValue + heightValue;
        return inX && inY;
    }

    /// <summary>Whether the interiors meet: rectangles that only share an edge do not overlap.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>
    /// Both rectangles are put in order first, because the plain test assumes that xMin and yMin
    /// are the smaller edges.
    /// </summary>
    public readonly bool Overlaps(Rect other, bool allowInverse) =>
        allowInverse ? OrderMinMax(this).Overlaps(OrderMinMax(other)) : Overlaps(other);

    /// <summary>
    /// Rebuilds the rectangle from its sorted edges, so the size comes out non-negative: x 5 with
    /// width -3 becomes x 2 with width 3. The argument is a copy, so the caller's rectangle is
    /// untouched.
    /// </summary>
    private static Rect OrderMinMax(Rect rect) => MinMaxRect(
        MathF.Min(rect.xMin, rect.xMax), MathF.Min(rect.yMin, rect.yMax),
        MathF.Max(rect.xMin, rect.xMax), MathF.Max(rect.yMin, rect.yMax));

    /// <summary>The point at normalised coordinates (0..1 across, 0..1 up) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>
    /// The reverse of NormalizedToPoint, one axis at a time. Points outside the rectangle and zero
    /// sizes get whatever Mathf.InverseLerp returns for them.
    /// </summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    /// <summary>
    /// Exact comparison of the stored floats, with no tolerance, unlike the == of Vector2. A NaN in
    /// any field makes two rectangles unequal here.
    /// </summary>
    public static bool operator ==(Rect lhs, Rect rhs) =>
        lhs.xMinValue == rhs.xMinValue && lhs.yMinValue == rhs.yMinValue &&
        lhs.widthValue == rhs.widthValue && lhs.heightValue == rhs.heightValue;

    public static bool operator !=(Rect lhs, Rect rhs) => !(lhs == rhs);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so a rectangle equals its own copy even with NaN
    /// fields, as hashed collections need.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        xMinValue.Equals(other.xMinValue) && yMinValue.Equals(other.yMinValue) &&
        widthValue.Equals(other.widthValue) && heightValue.Equals(other.heightValue);

    public override readonly bool Equals(object? other) => other is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(xMinValue, yMinValue, widthValue, heightValue);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null and empty formats both mean two decimals, as in (x:1.00, y:2.00, width:3.00,
        // height:4.00).
        if (string.IsNullOrEmpty(format))
            format = "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(x:" + xMinValue.ToString(format, formatProvider) + ", y:" + yMinValue.ToString(format, formatProvider) +
               ", width:" + widthValue.ToString(format, formatProvider) + ", height:" +
               heightValue.ToString(format, formatProvider) + ")";
    }
}
