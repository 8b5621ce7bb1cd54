/*
 * Checks settings and value types that feed rendering: quality levels, linear fog, curves,
 * gradients, and the points of trail and line renderers. The settings tests write static
 * properties and read them or a computed factor back, without drawing a frame. The trail test does
 * run frames, because a trail gains and loses points as the engine steps.
 */
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class RenderSettingsTests : RenderingFixture
{
    [Fact]
    public void Quality_levels_keep_their_own_settings_and_refuse_an_unknown_index()
    {
        string[] names = QualitySettings.names;
        // The starting level is the third from the end of the list.
        Assert.Equal(names.Length - 3, QualitySettings.GetQualityLevel());
        QualitySettings.antiAliasing = 4;
        QualitySettings.SetQualityLevel(0, true);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // The 4 was stored in the level that was current at the time. Level 0 has its own value,
        // so switching shows 0 again.
        Assert.Equal(0, QualitySettings.antiAliasing);
        // The length is one past the last valid index. The call logs an error and leaves the
        // current level at 0.
        QualitySettings.SetQualityLevel(names.Length, true);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.True(Logged(LogType.Error, "QualitySettings.SetQualityLevel: no quality level"));
        QualitySettings.shadows = ShadowQuality.Disable;
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
    }

    /// <summary>
    /// The kept values are 0, 2, 4 and 8, and a request is rounded down to one of them: 3 becomes
    /// 2, 16 becomes 8, and 1 becomes 0 because it lies below the smallest count of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    public void Anti_aliasing_takes_the_nearest_sample_count_below(int asked, int kept)
    {
        QualitySettings.antiAliasing = asked;
        Assert.Equal(kept, QualitySettings.antiAliasing);
    }

    /// <summary>
    /// A factor of 1 means no fog and 0 full fog. It is (end - distance) / (end - start), held
    /// between 0 and 1: at 15 it is (20 - 15) / 10 = 0.5, at 5 it would be 1.5 and at 30 it would
    /// be -1. With fog off it is 1 at any distance.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 1f)]
    [InlineData(true, 5f, 1f)]
    [InlineData(true, 15f, 0.5f)]
    [InlineData(true, 30f, 0f)]
    public void Linear_fog_runs_from_the_start_to_the_end_distance(bool on, float distance, float factor)
    {
        RenderSettings.fog = on;
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 20f;
        Assert.Equal(factor, RenderSettings.FogFactor(distance), 4);
    }

    [Fact]
    public void Curve_holds_its_end_values_and_passes_through_its_keys()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(2f, 3f));
        Assert.Equal(1f, curve.Evaluate(-5f));
        Assert.Equal(3f, curve.Evaluate(9f));
        Assert.Equal(2f, curve.Evaluate(1f), 4);
        Assert.Equal(1.5f, AnimationCurve.Linear(0f, 1f, 2f, 2f).Evaluate(1f), 4);
    }

    [Fact]
    public void Gradient_blends_between_its_keys()
    {
        var g = new Gradient();
        // Color and alpha have separate key lists and blend independently. Times outside the keys
        // take the nearest end, so time 2 gives blue with alpha 0.
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        Color mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 4);
        Assert.Equal(0.5f, mid.b, 4);
        Assert.Equal(0.5f, mid.a, 4);
        Assert.Equal(Color.red, g.Evaluate(-1f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), g.Evaluate(2f));
    }
}

public class LineAndTrailTests : RenderingFixture
{
    [Fact]
    public void Trail_gathers_a_point_where_its_object_moved_drops_old_ones_and_clears()
    {
        var go = new GameObject("Comet");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        // A frame lasts 1/60 s, about 0.017. After three frames the oldest point is about 0.033 s
        // old and is still kept.
        trail.time = 0.05f;
        for (int i = 0; i < 3; i++)
        {
            go.transform.position = new Vector3(i, 0f, 0f);
            Frame();
        }
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), trail.GetPosition(2));
        Frame();
        Frame();
        // After two more frames without movement the first point is about 0.067 s old and gone.
        // The second is right at the limit of 0.05, so the test asks for fewer than 3 and not for
        // an exact count.
        Assert.True(trail.positionCount < 3, "old points stay");
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Line_colours_and_points_are_kept_as_set()
    {
        LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetColors(Color.red, Color.blue);
        Assert.Equal((Color.red, Color.blue), (line.startColor, line.endColor));
        line.positionCount = 3;
        line.SetPosition(2, Vector3.one);
        Assert.Equal(Vector3.one, line.GetPosition(2));
        // With three positions the last valid index is 2. Setting a position does not extend the
        // line; only positionCount does.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.one));
    }
}
