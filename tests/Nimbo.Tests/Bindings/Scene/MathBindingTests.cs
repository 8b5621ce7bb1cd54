/*
 * Evaluates script calls on the engine's math classes and compares what they return, as text, with
 * expected numbers. The constructor binds the globals Q, M, V3 and V2 first, because the calls in
 * the test data refer to them. Vectors, quaternions and Euler angles cross as loose numbers, not
 * objects, so results come back as several values and the positions in error texts count single
 * numbers. Numbers renders results to three decimals, while Eval gives a script expression's value
 * as it stands.
 */
using Xunit;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Rotation, scalar and vector math from scripts, against known values.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class MathBindingTests : System.IDisposable
{
    private readonly SceneStage s = new();

    public MathBindingTests() =>
        s.Run("Q = S('NimboEngine.Quaternion') M = S('NimboEngine.Mathf') V3 = S('NimboEngine.Vector3') V2 = S('NimboEngine.Vector2')");

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Angles take the shorter way and are not wrapped afterwards: 350 to 10 is +20, so halfway is
    /// 360, while 0 to 190 is -170, so halfway is -85. DeltaAngle gives +180 for a half turn in
    /// either direction. A t above 1 is clamped except in the Unclamped forms: 0 to 90 at t 2 gives
    /// 90, or 180 unclamped. LookRotation of a zero direction gives the identity, and the Inverse
    /// forms undo the turn, so 90 becomes 270.
    /// </summary>
    [Theory]
    [InlineData("Q.SlerpAngleIndep(350, 10, 0.5)", "360.000")]
    [InlineData("Q.SlerpAngleIndep(10, 350, 1)", "-10.000")]
    [InlineData("Q.SlerpAngleIndep(0, 180, 0.5)", "90.000")]
    [InlineData("Q.SlerpAngleIndep(0, 190, 0.5)", "-85.000")]
    [InlineData("Q.SlerpAngleIndep(0, 90, 2)", "90.000")]
    [InlineData("Q.SlerpEulerIndep(0, 0, 0, 0, 90, 0, 2)", "0.000 90.000 0.000")]
    [InlineData("Q.SlerpUnclampedEulerIndep(0, 0, 0, 0, 90, 0, 2)", "0.000 180.000 0.000")]
    [InlineData("Q.SlerpEulerIndep(0, 350, 0, 0, 10, 0, 0.5)", "0.000 360.000 0.000")]
    [InlineData("M.DeltaAngle(350, 10)", "20.000")]
    [InlineData("M.DeltaAngle(10, 350)", "-20.000")]
    [InlineData("M.DeltaAngle(0, 180)", "180.000")]
    [InlineData("M.DeltaAngle(0, -180)", "180.000")]
    [InlineData("M.LerpAngle(350, 10, 0.5)", "360.000")]
    [InlineData("M.Lerp(0, 10, 1.5)", "10.000")]
    [InlineData("M.SmoothStep(0, 10, 0.5)", "5.000")]
    [InlineData("Q.EulerMulVector3(0, 90, 0, 0, 0, 1)", "1.000 0.000 0.000")]
    [InlineData("Q.EulerMulEuler(0, 90, 0, 0, 90, 0)", "0.000 180.000 0.000")]
    [InlineData("Q.EulerMulQuaternion(0, 90, 0, 0, 0, 0, 1)", "0.000 0.707 0.000 0.707")]
    [InlineData("Q.GetEulerAngles(Q.Euler(30, 90, 0))", "30.000 90.000 0.000")]
    [InlineData("Q.LookRotation(0, 0, 0)", "0.000 0.000 0.000 1.000")]
    [InlineData("Q.LookRotationEuler(1, 0, 0)", "0.000 90.000 0.000")]
    [InlineData("Q.LookRotationEulerInverse(1, 0, 0)", "0.000 270.000 0.000")]
    [InlineData("Q.LookRotationUpwardsEulerInverse(0, 0, 1, 1, 0, 0)", "0.000 0.000 90.000")]
    [InlineData("Q.GetIdentity()", "0.000 0.000 0.000 1.000")]
    [InlineData("Q.Slerp(0, 0, 0, 1, 0, 1, 0, 0, 0.5)", "0.000 0.707 0.000 0.707")]
    [InlineData("Q.Slerp(0, 0, 0, 1, 0, 1, 0, 0, 7)", "0.000 1.000 0.000 0.000")]
    [InlineData("Q.SlerpEuler(0, 0, 0, 0, 90, 0, 0.5)", "0.000 45.000 0.000")]
    [InlineData("Q.SlerpUnclampedEuler(0, 0, 0, 0, 90, 0, 1.5)", "0.000 135.000 0.000")]
    [InlineData("Q.LerpEuler(0, 0, 0, 0, 90, 0, 1)", "0.000 90.000 0.000")]
    [InlineData("Q.LerpUnclampedEuler(10, 20, 30, 0, 90, 0, 0)", "10.000 20.000 30.000")]
    [InlineData("V3.Angle(1, 0, 0, 0, 1, 0)", "90.000")]
    [InlineData("V2.Angle(1, 0, -1, 0)", "180.000")]
    [InlineData("V3.Project(3, 4, 0, 2, 0, 0)", "3.000 0.000 0.000")]
    [InlineData("V3.Slerp(1, 0, 0, 0, 0, 2, 0.5)", "1.061 0.000 1.061")]
    public void Known_values(string call, string expected)
    {
        // Three decimals hide rounding noise: the last case, halfway between lengths 1 and 2 at 45
        // degrees, is 1.5 * 0.7071 and reads 1.061.
        Assert.Equal(expected, s.Numbers(call));
    }

    [Fact]
    public void Euler_angles_turn_z_first_then_x_then_y()
    {
        // x 90 turns +z onto -y; y 90 afterwards leaves that; z 90 first turns +x onto +y, then x 90 onto +z.
        Assert.Equal("0.000 -1.000 0.000", s.Numbers("Q.EulerMulVector3(90, 90, 0, 0, 0, 1)"));
        // The last turn, y 90, takes +z onto +x, hence 1 0 0. Turning y first and z last would
        // give -1 0 0, so this case tells the orders apart.
        Assert.Equal("1.000 0.000 0.000", s.Numbers("Q.EulerMulVector3(90, 90, 90, 1, 0, 0)"));
    }

    [Fact]
    public void SetEulerAngles_has_no_visible_effect_and_still_checks_its_arguments()
    {
        // The quaternion is passed as four plain numbers and nothing is returned, so the caller
        // has no value in which a change could show.
        Assert.Equal("0", s.Eval("pack(Q.SetEulerAngles(0, 0, 0, 1, 10, 20, 30)).n"));
        // The quaternion fills positions 1 to 4, so the incomplete vector is reported at 5, where
        // it starts, and not at the missing seventh number.
        s.Fails("Q.SetEulerAngles(0, 0, 0, 1, 10, 20)", BindingHost.ClassMismatch("LUA_TNUMBER", 5, 6, "NimboEngine.Vector3"));
        s.Fails("Q.Slerp(0, 0, 0, 1, 0, 1, 0)", BindingHost.ClassMismatch("LUA_TNUMBER", 5, 7, "NimboEngine.Quaternion"));
        s.Fails("V2.Angle(1, 0, 'x')", BindingHost.ClassMismatch("LUA_TSTRING", 3, 3, "NimboEngine.Vector2"));
    }

    /// <summary>
    /// Each half-way case has a top byte of 127.5, cut to 127 or 0x7F in both directions, so the
    /// fraction is dropped from the final value and not from the difference. Values of t below 0 or
    /// above 1 give the nearer end colour. Results above 0x7FFFFFFF must stay positive, which is
    /// why the parameters are long.
    /// </summary>
    [Theory]
    [InlineData(0xFF0000FFL, 0x000000FFL, 0.5, 0x7F0000FFL)]
    [InlineData(0x000000FFL, 0xFF0000FFL, 0.5, 0x7F0000FFL)]
    [InlineData(0x000000FFL, 0xFF0000FFL, -1, 0x000000FFL)]
    [InlineData(0x000000FFL, 0xFF0000FFL, 2, 0xFF0000FFL)]
    [InlineData(0x10203040L, 0x90A0B0C0L, 1, 0x90A0B0C0L)]
    public void LerpColor32_drops_the_fraction_and_pushes_an_unsigned_colour(long a, long b, double t, long expected)
    {
        // The invariant culture keeps the decimal point. A culture that writes 0,5 would turn t
        // into two script arguments.
        Assert.Equal(expected.ToString(), s.Eval($"M.LerpColor32({a}, {b}, {t.ToString(System.Globalization.CultureInfo.InvariantCulture)})"));
    }

    [Fact]
    public void SmoothDamp_takes_one_step_as_smoothing_time_below_the_current_value()
    {
        // Falling: the quotient is negative, so the step (0.1) is the smoothing time; rising far, the quotient (10) is.
        s.Run("down, vdown = M.SmoothDamp(10, 0, 0, 1, 0.1) up, vup = M.SmoothDamp(0, 10, 0, 1, 0.1)");
        // SmoothDampAngle takes the smoothing time as its fourth argument and serves as the
        // reference. Falling, (0 - 10) / 1 is -10, so 0.1 is used; rising, (10 - 0) / 1 is 10. A
        // gap of 10 degrees is too small to wrap, so angle and plain value agree.
        Assert.Equal(s.Numbers("M.SmoothDampAngle(10, 0, 0, 0.1, 1, 0.1)"), s.Numbers("down, vdown"));
        Assert.Equal(s.Numbers("M.SmoothDampAngle(0, 10, 0, 10, 1, 0.1)"), s.Numbers("up, vup"));
        // Both moves span 10 units, so different amounts covered show that the smoothing times
        // differ.
        Assert.NotEqual(s.Numbers("10 - down"), s.Numbers("up"));
        // At the target with a zero fourth argument the quotient would be 0 / 0, and the result
        // must still be the value and zero velocity.
        Assert.Equal("5.000 0.000", s.Numbers("M.SmoothDamp(5, 5, 0, 0, 0.1)"));
        Assert.Equal("2", s.Eval("pack(M.SmoothDampAngle(350, 10, 0, 0.3, 100, 0.02)).n"));
    }

    [Fact]
    public void Vector3_SmoothDamp_gives_the_value_then_the_velocity()
    {
        s.Run("r = pack(V3.SmoothDamp(0, 0, 0, 10, 0, 0, 0, 0, 0, 0.5))");
        // Three numbers of position come first, then three of velocity, so r[4] is the velocity
        // along x.
        Assert.Equal("6", s.Eval("r.n"));
        Assert.Equal("0.000 0.000", s.Numbers("r[2], r[3]"));
        // The target lies at x 10, so neither x nor its velocity may be negative; zero is
        // accepted.
        Assert.True(double.Parse(s.Eval("r[1]")) >= 0 && double.Parse(s.Eval("r[4]")) >= 0);
    }

    [Fact]
    public void Values_of_the_math_classes_and_the_random_points()
    {
        // The constants are single-precision values widened to double, so the digits depart from
        // pi / 180 after about the eighth.
        Assert.Equal("0.01745329238474369 57.295780181884766 9.999999747378752e-06",
            s.Eval("string.format('%.17g %.17g %.16g', M.Deg2Rad, M.Rad2Deg, V3.kEpsilon)"));
        // The enum table maps both ways, from name to number and from number to name.
        Assert.Equal("0 1 World Self", s.Eval("S('Space').World .. ' ' .. S('Space').Self .. ' ' .. S('Space')[0] .. ' ' .. S('Space')[1]"));
        s.Run("R = S('NimboEngine.Random') x, y = R.GetInsideUnitCircle() a, b, c = R.GetOnUnitSphere() i, j, k = R.GetInsideUnitSphere()");
        // Points on the sphere need a tolerance because their squared length is rounded, while
        // points inside need only stay within 1.
        Assert.Equal("true true true", s.Eval("tostring(x*x + y*y <= 1) .. ' ' .. tostring(math.abs(a*a + b*b + c*c - 1) < 1e-4) .. ' ' .. tostring(i*i + j*j + k*k <= 1)"));
    }
}
