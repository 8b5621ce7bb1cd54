/*
 * Samples animation curves and colour gradients as plain values, without stepping an engine frame.
 */
using Xunit;

namespace NimboEngine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(WrapMode.ClampForever, 0f, 0f)]
    [InlineData(WrapMode.ClampForever, 0.5f, 5f)]
    [InlineData(WrapMode.ClampForever, 1f, 10f)]
    [InlineData(WrapMode.ClampForever, 1.5f, 5f)]
    [InlineData(WrapMode.ClampForever, 2f, 0f)]
    [InlineData(WrapMode.ClampForever, 3f, 0f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 3f, 10f)]
    [InlineData(WrapMode.Loop, -0.5f, 5f)]
    [InlineData(WrapMode.PingPong, 3f, 10f)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f)]
    public void A_curve_of_straight_keys_is_exact_at_and_between_its_keys_and_wraps_past_them(WrapMode wrap, float time, float expected)
    {
        // The peak at 1 inside the range 0 to 2 makes the wrapping visible. Loop takes time 3 back
        // to 1 and gives 10, and -0.5 to 1.5 and gives 5. PingPong runs 2.5 backwards to 1.5,
        // which gives 5.
        AnimationCurve c = AnimationCurve.FromPoints(new[] { (0f, 0f), (1f, 10f), (2f, 0f) });
        c.preWrapMode = wrap;
        c.postWrapMode = wrap;

        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    [Fact]
    public void Tangents_bend_the_segment_and_an_infinite_one_makes_a_step()
    {
        var smooth = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        // With flat tangents at both ends the segment follows 3t² - 2t³, so 0.25 gives about
        // 0.156, below the 0.25 of a straight line.
        Assert.True(smooth.Evaluate(0.25f) < 0.25f, "flat tangents ease in");

        // The infinite out tangent holds the value 2 right up to the next key, whose own time
        // already gives 7.
        var step = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_apart_or_holds_them()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });

        Color mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 3);
        Assert.Equal(0.5f, mid.b, 3);
        Assert.Equal(0f, mid.a, 3);
        Assert.Equal(0.5f, g.Evaluate(0.25f).a, 3);

        // Fixed mode does not blend: between two keys the later one counts, so 0.5 is fully blue.
        g.mode = GradientMode.Fixed;
        Assert.Equal(Color.blue.b, g.Evaluate(0.5f).b);
        Assert.Equal(Color.red, g.Evaluate(-1f) with { a = 1f });
    }
}
