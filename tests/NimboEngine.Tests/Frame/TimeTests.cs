/*
 * Pins down the engine clock: how Engine.Step moves scaled, unscaled and fixed time, which
 * settings Time accepts, and how many fixed steps one frame may run. Tests set the static Time
 * properties, step by a chosen number of seconds and read the clock back, or let small probe
 * components read it while the frame is running. The expected totals count from zero, so the tests
 * need a clock that starts afresh.
 */
using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Frame;

public class TimeTests : EngineTest
{
    [Fact]
    public void The_clock_advances_by_each_frame()
    {
        Engine.Step(0.125f);
        Engine.Step(0.25f);

        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.25f, Time.deltaTime);
        // 0.125 + 0.25 is exact in binary floating point, so no tolerance is needed.
        Assert.Equal(0.375f, Time.time);
        Assert.Equal(0.375f, Time.unscaledTime);
        Assert.Equal(0.375f, Time.timeSinceLevelLoad);
    }

    /// <summary>
    /// Scaled delta is the frame time, cut to the cap, times the scale: 0.25 at scale 0.5 gives
    /// 0.125. In the last row a frame of 2 s is cut to a third of a second, while unscaled time
    /// keeps the full 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.25f, 0.125f, 0.25f)]
    [InlineData(0f, 0.25f, 0f, 0.25f)]
    [InlineData(1f, 2f, 1f / 3f, 2f)]
    public void Scaled_time_follows_the_scale_and_the_cap(float scale, float dt, float expectedDelta, float expectedUnscaled)
    {
        Time.timeScale = scale;
        Engine.Step(dt);

        Assert.Equal(expectedDelta, Time.deltaTime, 6);
        Assert.Equal(expectedUnscaled, Time.unscaledDeltaTime, 6);
        Assert.Equal(expectedDelta, Time.time, 6);
    }

    [Fact]
    public void Inside_a_fixed_step_the_clock_reads_the_fixed_step()
    {
        Time.fixedDeltaTime = 0.1f;
        var probe = new GameObject("probe").AddComponent<FixedClockProbe>();

        // A frame of 0.25 s holds two whole steps of 0.1 s, which see the times 0.1 and 0.2; the
        // remaining 0.05 s is not enough for a third.
        Engine.Step(0.25f);

        Assert.Equal(new[] { 0.1f, 0.2f }, probe.Times.ToArray());
        Assert.Equal(0.1f, probe.Delta);
        Assert.False(Time.inFixedTimeStep);
        Assert.Equal(0.2f, Time.fixedTime, 6);
    }

    [Fact]
    public void The_smoothed_delta_moves_toward_the_frame_delta()
    {
        Engine.Step(0.1f);
        // With no earlier frame to smooth against, the first delta is taken as it is. The next
        // one, 0.3, may only pull the value part of the way.
        Assert.Equal(0.1f, Time.smoothDeltaTime, 6);
        Engine.Step(0.3f);
        Assert.InRange(Time.smoothDeltaTime, 0.1f, 0.3f);
    }

    [Fact]
    public void Real_time_comes_from_the_substituted_source()
    {
        Time.SetRealtimeSource(() => 12.5);
        Assert.Equal(12.5f, Time.realtimeSinceStartup);
        // Null takes the substitute away. The reading is then no longer predictable, so only its
        // sign is checked.
        Time.SetRealtimeSource(null);
        Assert.True(Time.realtimeSinceStartupAsDouble >= 0);
    }

    [Fact]
    public void Rendering_counts_frames_drawn()
    {
        var backend = new CountingBackend();
        PlatformServices.Install(new PlatformServices { Renderer = backend });
        Step(2);

        Assert.Equal(2, backend.Frames);
        Assert.Equal(2, Time.renderedFrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Impossible_clock_settings_are_refused(float value)
    {
        // NaN makes every ordered comparison false, so a check that only asks whether a value is
        // too small or too large would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Step(value));
        Assert.Equal(1f, Time.timeScale);
    }

    public enum ClockSetting
    {
        TimeScale,
        FixedStep,
        MaximumDelta,
    }

    /// <summary>
    /// Both ends of each range are accepted, and the refused values include some lying just
    /// outside. The two intervals share one range, 0.0001 to 10; the scale may also be 0.
    /// </summary>
    [Theory]
    [InlineData(ClockSetting.TimeScale, 0f, true)]
    [InlineData(ClockSetting.TimeScale, 100f, true)]
    [InlineData(ClockSetting.TimeScale, 100.5f, false)]
    [InlineData(ClockSetting.TimeScale, 2147483648f, false)]
    [InlineData(ClockSetting.TimeScale, -0.001f, false)]
    [InlineData(ClockSetting.FixedStep, 0.0001f, true)]
    [InlineData(ClockSetting.FixedStep, 10f, true)]
    [InlineData(ClockSetting.FixedStep, 0.00005f, false)]
    [InlineData(ClockSetting.FixedStep, 1e-30f, false)]
    [InlineData(ClockSetting.FixedStep, 10.5f, false)]
    [InlineData(ClockSetting.MaximumDelta, 0.0001f, true)]
    [InlineData(ClockSetting.MaximumDelta, 10f, true)]
    [InlineData(ClockSetting.MaximumDelta, 0f, false)]
    [InlineData(ClockSetting.MaximumDelta, 1e30f, false)]
    [InlineData(ClockSetting.MaximumDelta, float.PositiveInfinity, false)]
    [InlineData(ClockSetting.MaximumDelta, float.NaN, false)]
    public void Clock_settings_stay_within_what_a_game_can_use(ClockSetting setting, float value, bool accepted)
    {
        float before = Read(setting);
        void Set() => Write(setting, value);

        if (accepted)
        {
            Set();
            Assert.Equal(value, Read(setting));
        }
        else
        {
            var refused = Assert.Throws<ArgumentOutOfRangeException>(Set);
            Assert.Contains(setting == ClockSetting.TimeScale ? "from 0 to 100" : "from 0.0001 to 10", refused.Message);
            // A refused value must leave the setting as it was, not clamp it to the nearest bound.
            Assert.Equal(before, Read(setting));
        }
    }

    [Fact]
    public void A_frame_runs_a_bounded_number_of_fixed_steps_and_drops_the_lag_beyond()
    {
        // The widest settings: a frame of 10 s at a hundredfold scale owes ten million steps of 0.1 ms.
        Time.timeScale = Time.MaxTimeScale;
        // Without the raised cap the 10 s frame would be shortened before the scale applies, and
        // fewer steps would be owed.
        Time.maximumDeltaTime = Time.MaxInterval;
        Time.fixedDeltaTime = Time.MinInterval;
        var counter = new GameObject("counter").AddComponent<FixedStepCounter>();

        Engine.Step(10f);

        Assert.Equal(Time.MaxFixedStepsPerFrame, counter.Steps);
        // The fixed clock jumped over the dropped steps and keeps following the scaled clock.
        Assert.InRange(Time.timeAsDouble - Time.fixedTimeAsDouble, 0.0, Time.MinInterval);
        // A frame of zero length adds no time, so a large count here would mean that the dropped
        // steps were still owed. One step is allowed, as the remaining lag may be as long as a
        // whole step.
        counter.Steps = 0;
        Engine.Step(0f);
        Assert.InRange(counter.Steps, 0, 1);
    }

    /// <summary>
    /// Read and Write must map each setting to the same property. The last arm of both stands for
    /// MaximumDelta, so a new enum value without its own arm would silently test that one.
    /// </summary>
    private static float Read(ClockSetting setting) => setting switch
    {
        ClockSetting.TimeScale => Time.timeScale,
        ClockSetting.FixedStep => Time.fixedDeltaTime,
        _ => Time.maximumDeltaTime,
    };

    private static void Write(ClockSetting setting, float value)
    {
        switch (setting)
        {
            case ClockSetting.TimeScale:
                Time.timeScale = value;
                break;
            case ClockSetting.FixedStep:
                Time.fixedDeltaTime = value;
                break;
            default:
                Time.maximumDeltaTime = value;
                break;
        }
    }

    [Fact]
    public void A_frame_cannot_start_inside_a_frame()
    {
        // The inner step is refused with an exception inside Update, which is recorded in Errors
        // while the outer step carries on.
        new GameObject("nested").AddComponent<StepsInUpdate>();
        Step();
        Assert.Contains(Errors, e => e.Contains("inside a frame"));
    }

    private sealed class FixedClockProbe : OstraBehaviour
    {
        public readonly System.Collections.Generic.List<float> Times = new();
        public float Delta;

        protected override void FixedUpdate()
        {
            // One entry for each fixed step, whereas Delta keeps only the last step's value.
            Times.Add(Time.time);
            Delta = Time.deltaTime;
        }
    }

    private sealed class FixedStepCounter : OstraBehaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private sealed class CountingBackend : NimboEngine.Rendering.IRenderBackend
    {
        public int Frames;

        public void Render(NimboEngine.Rendering.RenderFrame frame) => Frames++;

        public void WarmupShaders()
        {
        }

        public bool SetPass(Material material, int pass) => false;
    }

    private sealed class StepsInUpdate : OstraBehaviour
    {
        protected override void Update() => Engine.Step(0.1f);
    }
}
