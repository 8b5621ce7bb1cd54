/*
 * Checks Matrix4x4 as a transform and as a container: building from position, rotation and scale,
 * inversion, projections, element layout and plane transforms. Expected points are mostly worked
 * out by another route, such as quaternion and vector arithmetic, so that the matrix code is not
 * compared with itself. Placements feeds the two TRS tests, and the others use fixed matrices.
 * Tolerances widen where large coordinates or inversion add rounding.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Tests;

public class MatrixTests
{
    /// <summary>
    /// Rows hold position, Euler angles in degrees and scale. They go from the trivial case to
    /// uneven scale and finally to a mirrored x axis with a pitch close to vertical.
    /// </summary>
    public static IEnumerable<object[]> Placements => new[]
    {
        new object[] { Vector3.zero, Vector3.zero, Vector3.one },
        new object[] { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.one },
        new object[] { new Vector3(-5, 0.5f, 12), new Vector3(30, -60, 15), new Vector3(2, 3, 0.5f) },
        new object[] { new Vector3(100, -200, 50), new Vector3(89, 10, 170), new Vector3(-1, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TrsTimesInverseIsIdentity(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        MathAssert.Near(Matrix4x4.identity, m * m.inverse, 1e-4f);
        MathAssert.Near(Matrix4x4.identity, m.inverse * m, 1e-4f);

        // Starts as zero so that a correct result can only have been written by the call.
        Matrix4x4 affine = Matrix4x4.zero;
        Assert.True(Matrix4x4.Inverse3DAffine(m, ref affine));
        MathAssert.Near(m.inverse, affine, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TrsScalesThenRotatesThenMoves(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, q, scale);
        Vector3 p = new(0.5f, -1.5f, 2f);
        // The order matters: scaling acts on the object's own axes, then the rotation turns the
        // result, then the position is added.
        Vector3 expected = q * Vector3.Scale(p, scale) + position;

        MathAssert.Near(expected, m.MultiplyPoint(p), 1e-4f);
        MathAssert.Near(expected, m.MultiplyPoint3x4(p), 1e-4f);
        // Directions have no place, so the translation must not appear.
        MathAssert.Near(q * Vector3.Scale(p, scale), m.MultiplyVector(p), 1e-4f);
        // The fourth component of 1 is what brings the translation column in.
        MathAssert.Near(expected, (Vector3)(m * new Vector4(p.x, p.y, p.z, 1f)), 1e-4f);
        MathAssert.Near(m, Matrix4x4.Translate(position) * Matrix4x4.Rotate(q) * Matrix4x4.Scale(scale), 1e-5f);
        // Rotation and translation leave the determinant alone, so it equals the product of the
        // scales; the mirrored row gives −1 × 1 × 4 = −4.
        MathAssert.Near(scale.x * scale.y * scale.z, m.determinant, 1e-3f);
    }

    [Fact]
    public void RotationAndScaleReadBackFromTrs()
    {
        Quaternion q = Quaternion.Euler(20, 130, -40);
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(3, 2, 1), q, new Vector3(2, 0.5f, 3));
        MathAssert.SameRotation(q, m.rotation);
        MathAssert.Near(new Vector3(2, 0.5f, 3), m.lossyScale, 1e-5f);
        Assert.True(m.ValidTRS());
        // A perspective matrix has a last row other than 0, 0, 0, 1, so it cannot come from
        // position, rotation and scale.
        Assert.False(Matrix4x4.Perspective(60, 1, 0.1f, 10).ValidTRS());
    }

    [Fact]
    public void SingularMatrixHasZeroInverse()
    {
        // Zero scale on y flattens space and cannot be undone. The inverse property answers with
        // the zero matrix, while Inverse3DAffine returns false and leaves the caller's matrix as
        // it was.
        Matrix4x4 flat = Matrix4x4.Scale(new Vector3(1, 0, 1));
        Assert.Equal(0f, flat.determinant);
        Assert.Equal(Matrix4x4.zero, flat.inverse);
        Matrix4x4 untouched = Matrix4x4.identity;
        Assert.False(Matrix4x4.Inverse3DAffine(flat, ref untouched));
        Assert.Equal(Matrix4x4.identity, untouched);
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 1f, 100f);
        // Camera space looks down −z: the near plane centre maps to depth −1, the far plane to +1.
        MathAssert.Near(new Vector3(0, 0, -1), p.MultiplyPoint(new Vector3(0, 0, -1)), 1e-5f);
        MathAssert.Near(new Vector3(0, 0, 1), p.MultiplyPoint(new Vector3(0, 0, -100)), 1e-4f);
        // 90° vertical field: at distance 10 the top edge is y = 10 and the right edge x = 20 (aspect 2).
        MathAssert.Near(new Vector3(1, 1, p.MultiplyPoint(new Vector3(0, 0, -10)).z),
            p.MultiplyPoint(new Vector3(20, 10, -10)), 1e-5f);
        // The 3x4 form skips the division by w. Here x is 20 × 0.5 = 10 and w is 10, so x stays 10
        // where MultiplyPoint gives 1.
        Vector3 affineOnly = p.MultiplyPoint3x4(new Vector3(20, 10, -10));
        Assert.NotEqual(1f, affineOnly.x);
    }

    [Fact]
    public void OrthoMapsTheBoxOntoClipSpace()
    {
        // Near and far are given as positive distances but lie along −z, so the near corner has z
        // = −0.1 and maps to depth −1.
        Matrix4x4 o = Matrix4x4.Ortho(-640, 640, -360, 360, 0.1f, 100f);
        MathAssert.Near(new Vector3(-1, -1, -1), o.MultiplyPoint(new Vector3(-640, -360, -0.1f)), 1e-5f);
        MathAssert.Near(new Vector3(1, 1, 1), o.MultiplyPoint(new Vector3(640, 360, -100f)), 1e-5f);
    }

    [Fact]
    public void LookAtPlacesAnObjectFacingTheTarget()
    {
        // The target lies straight ahead along +z, so no turn is needed and the position is
        // checked on its own.
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(1, 2, 3), new Vector3(1, 2, 10), Vector3.up);
        MathAssert.Near(new Vector3(1, 2, 3), m.MultiplyPoint(Vector3.zero));
        MathAssert.Near(Vector3.forward, m.MultiplyVector(Vector3.forward));
        Matrix4x4 side = Matrix4x4.LookAt(Vector3.zero, new Vector3(5, 0, 0), Vector3.up);
        MathAssert.Near(Vector3.right, side.MultiplyVector(Vector3.forward));
        MathAssert.Near(Vector3.up, side.MultiplyVector(Vector3.up));
    }

    [Fact]
    public void ElementsAreColumnMajorWithRowColumnIndexer()
    {
        Matrix4x4 m = Matrix4x4.zero;
        // Row 1, column 3 sits at single index 1 + 3 × 4 = 13, which the next two checks confirm.
        m[1, 3] = 5f;
        Assert.Equal(5f, m.m13);
        Assert.Equal(5f, m[13]);
        m.SetColumn(2, new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetColumn(2));
        // The 2 comes from the column just set and the 5 from the first write, showing that
        // SetColumn left the other columns alone.
        Assert.Equal(new Vector4(0, 0, 2, 5), m.GetRow(1));
        m.SetRow(0, new Vector4(9, 8, 7, 6));
        Assert.Equal(new Vector4(9, 0, 0, 0), m.GetColumn(0));
        Assert.Equal(m.GetRow(1), m.transpose.GetColumn(1));
        // Bad indices must throw, both above and below the valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => m[16]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetColumn(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetRow(-1, Vector4.zero));
    }

    [Fact]
    public void IdentityAndZero()
    {
        Assert.True(Matrix4x4.identity.isIdentity);
        Assert.False(Matrix4x4.zero.isIdentity);
        Assert.True(Matrix4x4.TRS(Vector3.zero, Quaternion.identity, Vector3.one).isIdentity);
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30), Vector3.one);
        Assert.True(m * Matrix4x4.identity == m);
    }

    [Fact]
    public void TransformPlaneKeepsPointsOnThePlane()
    {
        // The roll turns up into left, and the move by 5 along y slides the plane within itself,
        // so the ground y = 0 becomes the plane x = 0. The point (3, 0, −2) goes to (0, 8, −2),
        // which lies on it.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(0, 5, 0), Quaternion.Euler(0, 0, 90), Vector3.one);
        Plane ground = new(Vector3.up, Vector3.zero);
        Plane moved = m.TransformPlane(ground);
        Vector3 pointOnGround = new(3, 0, -2);
        MathAssert.Near(0f, moved.GetDistanceToPoint(m.MultiplyPoint(pointOnGround)), 1e-4f);
        MathAssert.Near(m.MultiplyVector(Vector3.up), moved.normal, 1e-5f);
    }
}
