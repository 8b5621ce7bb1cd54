/*
 * Builds, combines, applies and takes apart 4×4 transforms for placing objects and projecting
 * them. TRS is the base for Rotate, SetTRS and LookAt, and the rotation property reads an
 * orientation back out of the axis columns. Inverse and Determinant share the Minors helper, while
 * TransformPlane goes through Inverse and depends on its zero result for singular input. In a
 * product a * b, b acts on the vector first, so chains read from right to left. As a struct the
 * matrix is copied on assignment, so the indexer setters, SetColumn, SetRow and SetTRS change only
 * the variable they are called on.
 */
using System;
using System.Globalization;
using System.Runtime.InteropServices;

namespace NimboEngine;

/// <summary>
/// A 4×4 float matrix acting on column vectors (<c>M × v</c>). Field mRC is row R, column C; the fields are laid
/// out column after column, the order graphics interfaces expect. Projections follow the usual GL conventions:
/// camera space looks down −z and clip space depth runs from −1 to 1.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declaration order is memory order under the sequential layout: m10 lies 4 bytes after m00,
    /// and m03, the first translation element, at byte 48. Reordering these fields would change
    /// what raw readers of the struct see, even though the indexer, which goes by name, would still
    /// work.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>
    /// Takes columns, not rows: for an affine matrix the first three are the images of the x, y and
    /// z axes with w = 0, and the fourth is the translation with w = 1.
    /// </summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// Inverse returns this value for a singular matrix, so a caller can compare against it to
    /// detect failure; no real inverse is all zeros.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new()
    {
        m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f,
    };

    /// <summary>
    /// Only the combined index is range-checked, so callers must keep row and column each within 0
    /// to 3. For example (1, 2) gives 1 + 2 × 4 = 9, which is m12, but (4, 0) gives 4 and lands on
    /// m01.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element by index in column order (index = row + column × 4).</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid matrix index!"),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), "Invalid matrix index!");
            }
        }
    }

    /// <summary>
    /// In an affine matrix, columns 0 to 2 are the transformed axes, scale included, and column 3
    /// is the position.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid column index!"),
    };

    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new ArgumentOutOfRangeException(nameof(index), "Invalid row index!"),
    };

    /// <summary>
    /// The index is checked before the first write, so a bad one throws and leaves the matrix as it
    /// was.
    /// </summary>
    public void SetColumn(int index, Vector4 column)
    {
        // The cast to uint turns a negative index into a very large number, so one comparison
        // rejects both ends of the range.
        if ((uint)index > 3)
            throw new ArgumentOutOfRangeException(nameof(index), "Invalid column index!");
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        // This check cannot be left to the indexer: row 4 with column 0 would give element index
        // 4, a valid one, and overwrite m01 before a later column threw.
        if ((uint)index > 3)
            throw new ArgumentOutOfRangeException(nameof(index), "Invalid row index!");
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>Transforms a point with the full matrix, including the projective divide by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        // The input is extended with w = 1, which is why the fourth column is added unscaled.
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        // An affine matrix gives w = 1 here, so the result equals that of MultiplyPoint3x4 at
        // extra cost. With a projection, a point whose w comes out as 0 gives infinite or NaN
        // components.
        w = 1f / w;
        return new Vector3(x * w, y * w, z * w);
    }

    /// <summary>Transforms a point with an affine matrix (the bottom row taken as 0, 0, 0, 1).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>Transforms a plane by this (affine) matrix.</summary>
    public readonly Plane TransformPlane(Plane plane)
    {
        // Planes transform by the inverse transpose: n' = (M⁻¹)ᵀ n, and d follows from a point on the plane.
        Matrix4x4 inv = inverse;
        // The plane is treated as the four-vector (normal, distance) and multiplied by the
        // transposed inverse, so each sum below runs down a column of inv. With a translation of
        // (0, 5, 0) and the plane y = 0, inv.m13 is −5, so nd becomes −5 and the result is the
        // plane y = 5.
        Vector3 n = plane.normal;
        float d = plane.distance;
        float nx = inv.m00 * n.x + inv.m10 * n.y + inv.m20 * n.z + inv.m30 * d;
        float ny = inv.m01 * n.x + inv.m11 * n.y + inv.m21 * n.z + inv.m31 * d;
        float nz = inv.m02 * n.x + inv.m12 * n.y + inv.m22 * n.z + inv.m32 * d;
        float nd = inv.m03 * n.x + inv.m13 * n.y + inv.m23 * n.z + inv.m33 * d;
        // A scale changes the length of the new normal, so normal and distance must be divided by
        // the same length. Scaling by 2 turns the plane y = 1 (normal 0, 1, 0, distance −1) into a
        // normal of length 0.5 with distance −1, which becomes distance −2, the plane y = 2.
        float mag = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
        // A singular matrix has a zero inverse and so a zero normal; the input plane is then
        // handed back unchanged rather than dividing by zero.
        if (mag < Mathf.Epsilon)
            return plane;
        // The Plane constructor normalises the normal but stores the distance as given, so the
        // distance has to be divided here.
        return new Plane(new Vector3(nx / mag, ny / mag, nz / mag), nd / mag);
    }

    /// <summary>
    /// Element mRC of the result is row R of a times column C of b, so (a * b) * v equals a * (b *
    /// v). The order matters: Translate * Scale moves by the full offset, while Scale * Translate
    /// scales the offset too.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;

        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;

        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;

        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Keeps w as it comes out, with no divide, so a projection yields clip coordinates. Pass w = 1
    /// for a point and w = 0 for a direction, which cancels the translation column.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Translation × rotation × scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Doubled components give the products of the standard quaternion to matrix formula, the
        // same terms that Quaternion uses to turn a vector. The quaternion must be unit length,
        // since nothing here normalises it and another length would distort the axes.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Matrix4x4 m;
        // Each column is one rotated axis multiplied by its own scale factor, which is what makes
        // the scale act before the rotation. For 90° about y, yy and wy are both 1, so with unit
        // scale the z column is (1, 0, 0): forward turns to the right.
        m.m00 = (1f - (yy + zz)) * s.x; m.m10 = (xy + wz) * s.x; m.m20 = (xz - wy) * s.x; m.m30 = 0f;
        m.m01 = (xy - wz) * s.y; m.m11 = (1f - (xx + zz)) * s.y; m.m21 = (yz + wx) * s.y; m.m31 = 0f;
        m.m02 = (xz + wy) * s.z; m.m12 = (yz - wx) * s.z; m.m22 = (1f - (xx + yy)) * s.z; m.m32 = 0f;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Replaces all sixteen elements, so nothing of the former matrix remains.
    /// </summary>
    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);

    public static Matrix4x4 Scale(Vector3 vector)
    {
        // Starts from zero rather than identity, so m33 must be set by hand; without it each point
        // would come out with w = 0.
        Matrix4x4 m = default;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        m.m33 = 1f;
        return m;
    }

    /// <summary>Perspective projection; fov is the vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the field of view: 90° gives tan 45° = 1, so f = 1, and a wider angle
        // gives a smaller f and smaller images. The angle must lie strictly between 0 and 180.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Negative when zNear is less than zFar, which carries the sign of both depth terms below.
        // Equal planes would divide by zero.
        float depth = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // These two terms map depth so that the planes land on −1 and 1 after the divide by w.
        // With zNear 1 and zFar 3 they are −2 and −3: z = −1 gives −1 over w = 1, and z = −3 gives
        // 3 over w = 3.
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Puts −z into w, the distance ahead of the camera, so the later divide shrinks far
        // things. For this m33 must stay 0.
        m.m32 = -1f;
        return m;
    }

    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Starting from identity keeps the bottom row 0, 0, 0, 1, so w stays 1 and size does not
        // depend on distance.
        Matrix4x4 m = identity;
        // Each axis is scaled to a width of 2 and then shifted to centre on 0. With left 0 and
        // right 10, m00 is 0.2 and m03 is −1, so x = 0 maps to −1 and x = 10 to 1. Each pair of
        // bounds must differ.
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // The minus sign turns the view direction −z into growing depth: z = −zNear maps to −1 and
        // z = −zFar to 1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// The four side bounds are measured on the near plane, so moving zNear alone also changes the
    /// field of view.
    /// </summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = default;
        m.m00 = 2f * zNear / (right - left);
        m.m11 = 2f * zNear / (top - bottom);
        // These terms sit in the z column so that, after the divide by −z, they become a constant
        // sideways shift for an off-centre window. Bounds symmetric about 0 make both zero,
        // leaving the shape that Perspective builds.
        m.m02 = (right + left) / (right - left);
        m.m12 = (top + bottom) / (top - bottom);
        m.m22 = -(zFar + zNear) / (zFar - zNear);
        m.m23 = -2f * zFar * zNear / (zFar - zNear);
        m.m32 = -1f;
        return m;
    }

    /// <summary>
    /// The placement of an object standing at <paramref name="from"/> with its +z axis towards
    /// <paramref name="to"/> and its +y axis as close to <paramref name="up"/> as possible (object to world, like a
    /// transform's local-to-world matrix; invert it for a view matrix).
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
    {
        // LookRotation settles the degenerate cases: equal points give no rotation, and an up
        // vector along the line of sight gives the shortest turn of +z onto it.
        Quaternion q = Quaternion.LookRotation(to - from, up);
        return TRS(from, q, Vector3.one);
    }

    public readonly Matrix4x4 transpose => Transpose(this);

    public static Matrix4x4 Transpose(Matrix4x4 m)
    {
        Matrix4x4 t;
        t.m00 = m.m00; t.m01 = m.m10; t.m02 = m.m20; t.m03 = m.m30;
        t.m10 = m.m01; t.m11 = m.m11; t.m12 = m.m21; t.m13 = m.m31;
        t.m20 = m.m02; t.m21 = m.m12; t.m22 = m.m22; t.m23 = m.m32;
        t.m30 = m.m03; t.m31 = m.m13; t.m32 = m.m23; t.m33 = m.m33;
        return t;
    }

    public readonly float determinant => Determinant(this);

    /// <summary>
    /// Zero means the matrix flattens space and has no inverse; for an affine matrix a negative
    /// value means it mirrors.
    /// </summary>
    public static float Determinant(Matrix4x4 m) => new Minors(m).Determinant;

    /// <summary>The inverse; the zero matrix when the matrix is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        var n = new Minors(m);
        float det = n.Determinant;
        // A NaN or infinite determinant is treated like a singular one, so broken input gives the
        // zero matrix too.
        if (det == 0f || !float.IsFinite(det))
            return zero;
        float k = 1f / det;

        // The result is the adjugate divided by the determinant. Columns 0 and 1 use the c minors
        // with rows 1 and 0 of m, columns 2 and 3 the s minors with rows 3 and 2. For Scale(2, 4,
        // 5), s0 is 8, c5 is 5 and the determinant 40, so r.m00 is 4 × 5 / 40 = 0.5.
        Matrix4x4 r;
        r.m00 = (m.m11 * n.c5 - m.m12 * n.c4 + m.m13 * n.c3) * k;
        r.m01 = (-m.m01 * n.c5 + m.m02 * n.c4 - m.m03 * n.c3) * k;
        r.m02 = (m.m31 * n.s5 - m.m32 * n.s4 + m.m33 * n.s3) * k;
        r.m03 = (-m.m21 * n.s5 + m.m22 * n.s4 - m.m23 * n.s3) * k;

        r.m10 = (-m.m10 * n.c5 + m.m12 * n.c2 - m.m13 * n.c1) * k;
        r.m11 = (m.m00 * n.c5 - m.m02 * n.c2 + m.m03 * n.c1) * k;
        r.m12 = (-m.m30 * n.s5 + m.m32 * n.s2 - m.m33 * n.s1) * k;
        r.m13 = (m.m20 * n.s5 - m.m22 * n.s2 + m.m23 * n.s1) * k;

        r.m20 = (m.m10 * n.c4 - m.m11 * n.c2 + m.m13 * n.c0) * k;
        r.m21 = (-m.m00 * n.c4 + m.m01 * n.c2 - m.m03 * n.c0) * k;
        r.m22 = (m.m30 * n.s4 - m.m31 * n.s2 + m.m33 * n.s0) * k;
        r.m23 = (-m.m20 * n.s4 + m.m21 * n.s2 - m.m23 * n.s0) * k;

        r.m30 = (-m.m10 * n.c3 + m.m11 * n.c1 - m.m12 * n.c0) * k;
        r.m31 = (m.m00 * n.c3 - m.m01 * n.c1 + m.m02 * n.c0) * k;
        r.m32 = (-m.m30 * n.s3 + m.m31 * n.s1 - m.m32 * n.s0) * k;
        r.m33 = (m.m20 * n.s3 - m.m21 * n.s1 + m.m22 * n.s0) * k;
        return r;
    }

    /// <summary>
    /// The 2×2 minors of the top two rows (s) and of the bottom two rows (c); the determinant and the inverse
    /// are both built from them (Laplace expansion by complementary minors).
    /// </summary>
    private readonly struct Minors
    {
        /// <summary>
        /// Indices 0 to 5 stand for the column pairs 01, 02, 03, 12, 13 and 23, in both sets.
        /// Inverse relies on this numbering, so changing it means changing every formula that reads
        /// the minors.
        /// </summary>
        public readonly float s0, s1, s2, s3, s4, s5;
        public readonly float c0, c1, c2, c3, c4, c5;

        public Minors(in Matrix4x4 m)
        {
            s0 = m.m00 * m.m11 - m.m10 * m.m01;
            s1 = m.m00 * m.m12 - m.m10 * m.m02;
            s2 = m.m00 * m.m13 - m.m10 * m.m03;
            s3 = m.m01 * m.m12 - m.m11 * m.m02;
            s4 = m.m01 * m.m13 - m.m11 * m.m03;
            s5 = m.m02 * m.m13 - m.m12 * m.m03;
            c5 = m.m22 * m.m33 - m.m32 * m.m23;
            c4 = m.m21 * m.m33 - m.m31 * m.m23;
            c3 = m.m21 * m.m32 - m.m31 * m.m22;
            c2 = m.m20 * m.m33 - m.m30 * m.m23;
            c1 = m.m20 * m.m32 - m.m30 * m.m22;
            c0 = m.m20 * m.m31 - m.m30 * m.m21;
        }

        /// <summary>
        /// Each s minor is paired with the c minor of the two columns it leaves out, so the indices
        /// add up to 5. The signs alternate by column pair and must stay in this order.
        /// </summary>
        public float Determinant => s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
    }

    /// <summary>Inverse of an affine matrix (bottom row 0, 0, 0, 1); false, and result unchanged, when singular.</summary>
    public static bool Inverse3DAffine(Matrix4x4 input, ref Matrix4x4 result)
    {
        // These three cofactors form the first row of the adjugate and also give the determinant,
        // by expansion down column 0. The bottom row of the input is assumed, not read or checked.
        float c00 = input.m11 * input.m22 - input.m12 * input.m21;
        float c01 = input.m02 * input.m21 - input.m01 * input.m22;
        float c02 = input.m01 * input.m12 - input.m02 * input.m11;
        float det = input.m00 * c00 + input.m10 * c01 + input.m20 * c02;
        if (det == 0f || !float.IsFinite(det))
            return false;
        float k = 1f / det;
        Matrix4x4 r;
        r.m00 = c00 * k;
        r.m01 = c01 * k;
        r.m02 = c02 * k;
        r.m10 = (input.m12 * input.m20 - input.m10 * input.m22) * k;
        r.m11 = (input.m00 * input.m22 - input.m02 * input.m20) * k;
        r.m12 = (input.m02 * input.m10 - input.m00 * input.m12) * k;
        r.m20 = (input.m10 * input.m21 - input.m11 * input.m20) * k;
        r.m21 = (input.m01 * input.m20 - input.m00 * input.m21) * k;
        r.m22 = (input.m00 * input.m11 - input.m01 * input.m10) * k;
        // The inverse translation is the old one turned by the inverted 3×3 block and negated, so
        // that block must be filled in first. A scale of 2 with an x offset of 6 gives a scale of
        // 0.5 and an offset of −3.
        r.m03 = -(r.m00 * input.m03 + r.m01 * input.m13 + r.m02 * input.m23);
        r.m13 = -(r.m10 * input.m03 + r.m11 * input.m13 + r.m12 * input.m23);
        r.m23 = -(r.m20 * input.m03 + r.m21 * input.m13 + r.m22 * input.m23);
        r.m30 = 0f; r.m31 = 0f; r.m32 = 0f; r.m33 = 1f;
        // The only write to the caller's variable, made after the singular check, which is what
        // keeps it unchanged on failure.
        result = r;
        return true;
    }

    /// <summary>
    /// Compares exactly, with no tolerance, so a matrix multiplied by its computed inverse may fail
    /// through rounding alone. Negative zero counts as zero.
    /// </summary>
    public readonly bool isIdentity =>
        m00 == 1f && m11 == 1f && m22 == 1f && m33 == 1f &&
        m10 == 0f && m20 == 0f && m30 == 0f && m01 == 0f && m21 == 0f && m31 == 0f &&
        m02 == 0f && m12 == 0f && m32 == 0f && m03 == 0f && m13 == 0f && m23 == 0f;

    /// <summary>Lengths of the three axis columns: the scale of a matrix built by TRS, ignoring mirroring.</summary>
    public readonly Vector3 lossyScale => new(
        MathF.Sqrt(m00 * m00 + m10 * m10 + m20 * m20),
        MathF.Sqrt(m01 * m01 + m11 * m11 + m21 * m21),
        MathF.Sqrt(m02 * m02 + m12 * m12 + m22 * m22));

    /// <summary>The rotation part of a TRS matrix (scale removed); identity when an axis has no length.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // The z column fixes forward and the y column only guides up; the x column is not
            // read, so a mirrored x scale leaves the rotation as it was. A negative z scale
            // instead shows up as a half turn: Scale(1, 1, −1) gives 180° about y.
            Vector3 f = new Vector3(m02, m12, m22).normalized;
            Vector3 u = new Vector3(m01, m11, m21);
            if (f.sqrMagnitude == 0f || u.sqrMagnitude == 0f)
                return Quaternion.identity;
            // Up crossed with forward gives right in this left-handed space. When the y and z
            // columns are parallel the product is zero and no basis can be formed, hence the
            // identity below.
            Vector3 r = Vector3.Cross(u, f).normalized;
            if (r.sqrMagnitude == 0f)
                return Quaternion.identity;
            // Recomputed from the two unit axes so that up is exactly perpendicular and of unit
            // length, as FromBasis needs, even when the columns are scaled or sheared.
            u = Vector3.Cross(f, r);
            return Quaternion.FromBasis(r, u, f);
        }
    }

    /// <summary>Whether the matrix is a translation, rotation and scale with nothing projective in it.</summary>
    public readonly bool ValidTRS()
    {
        // The bottom row must match exactly; a NaN there fails as well, because it compares
        // unequal to everything.
        if (m30 != 0f || m31 != 0f || m32 != 0f || m33 != 1f)
            return false;
        for (int i = 0; i < 16; i++)
            if (!float.IsFinite(this[i]))
                return false;
        // An axis scaled to zero makes the determinant zero and so fails. The angles between the
        // axes are not examined.
        return determinant != 0f;
    }

    /// <summary>
    /// Each column is compared with the == of Vector4, so any tolerance is the one defined there,
    /// whereas Equals below goes through Vector4.Equals.
    /// </summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) =>
        lhs.GetColumn(0) == rhs.GetColumn(0) && lhs.GetColumn(1) == rhs.GetColumn(1) &&
        lhs.GetColumn(2) == rhs.GetColumn(2) && lhs.GetColumn(3) == rhs.GetColumn(3);

    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? other) => other is Matrix4x4 m && Equals(m);

    /// <summary>
    /// Hashes the same four columns that Equals compares, so the two must change together for the
    /// matrix to work as a dictionary key.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four rows, tab-separated, one per line.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null and empty both select five decimals; any other string is passed on to each float.
        if (string.IsNullOrEmpty(format))
            format = "F5";
        // The invariant culture keeps the decimal point the same on each machine unless the caller
        // passes a provider.
        formatProvider ??= CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder(160);
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Tabs go only between columns, but the line break below follows each row, so the
                // text also ends with one.
                if (column > 0)
                    sb.Append('\t');
                sb.Append(this[row, column].ToString(format, formatProvider));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
