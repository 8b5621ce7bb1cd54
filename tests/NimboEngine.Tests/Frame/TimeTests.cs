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
        Assert.Equal(0.375f, Time.time);
        Assert.Equal(0.375f, Time.unscaledTime);
        Assert.Equal(0.375f, Time.timeSinceLevelLoad);
    }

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
        Assert.Equal(0.1f, Time.smoothDeltaTime, 6);
        Engine.Step(0.3f);
        Assert.InRange(Time.smoothDeltaTime, 0.1f, 0.3f);
    }

    [Fact]
    public void Real_time_comes_from_the_substituted_source()
    {
        Time.SetRealtimeSource(() => 12.5);
        Assert.Equal(12.5f, Time.realtimeSinceStartup);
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
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Step(value));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_frame_cannot_start_inside_a_frame()
    {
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
            Times.Add(Time.time);
            Delta = Time.deltaTime;
        }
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
