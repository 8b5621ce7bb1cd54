using System;
using System.Diagnostics;

namespace NimboEngine;

/// <summary>
/// The engine clock. <see cref="Engine.Step"/> advances it once per frame by the frame's delta; the fixed-rate
/// clock follows the scaled clock in steps of <see cref="fixedDeltaTime"/>. Real time comes from a stopwatch that
/// starts with the process, or from a source that tests substitute.
/// </summary>
public static class Time
{
    private const float DefaultFixedDeltaTime = 0.02f;
    private const float DefaultMaximumDeltaTime = 1f / 3f;
    private const float SmoothingFactor = 0.2f;

    private static readonly Stopwatch clock = Stopwatch.StartNew();
    private static Func<double>? realtimeSource;

    private static double scaledTime;
    private static double unscaledTimeValue;
    private static double fixedTimeValue;
    private static double fixedUnscaledTimeValue;
    private static double levelLoadTime;
    private static double fixedAccumulator;
    private static float frameDelta;
    private static float unscaledFrameDelta;
    private static float smoothDelta;
    private static float fixedDelta = DefaultFixedDeltaTime;
    private static float maximumDelta = DefaultMaximumDeltaTime;
    private static float scale = 1f;

    /// <summary>Seconds the last frame took, scaled and capped by <see cref="maximumDeltaTime"/>; inside a
    /// fixed-rate step, the fixed step.</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDelta : frameDelta;

    /// <summary>Seconds the last frame took, neither scaled nor capped.</summary>
    public static float unscaledDeltaTime => inFixedTimeStep ? fixedDelta : unscaledFrameDelta;

    /// <summary>A smoothed <see cref="deltaTime"/> (exponential average over the recent frames).</summary>
    public static float smoothDeltaTime => smoothDelta;

    /// <summary>Scaled seconds since the start; inside a fixed-rate step, the fixed clock.</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble => inFixedTimeStep ? fixedTimeValue : scaledTime;

    /// <summary>The frame's scaled clock, also inside a fixed-rate step (scaled-time waits are measured on it).</summary>
    internal static double FrameTime => scaledTime;

    public static float unscaledTime => (float)unscaledTimeValue;

    public static double unscaledTimeAsDouble => unscaledTimeValue;

    /// <summary>The time of the last fixed-rate step (scaled).</summary>
    public static float fixedTime => (float)fixedTimeValue;

    public static double fixedTimeAsDouble => fixedTimeValue;

    public static float fixedUnscaledTime => (float)fixedUnscaledTimeValue;

    /// <summary>Scaled seconds since the last scene load.</summary>
    public static float timeSinceLevelLoad => (float)(timeAsDouble - levelLoadTime);

    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number of seconds");
            fixedDelta = value;
        }
    }

    /// <summary>The largest <see cref="deltaTime"/> a frame may have, so one long stall does not turn into a
    /// burst of fixed-rate steps.</summary>
    public static float maximumDeltaTime
    {
        get => maximumDelta;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the maximum frame time must be a positive number of seconds");
            maximumDelta = value;
        }
    }

    public static float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be zero or a positive finite number");
            scale = value;
        }
    }

    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => realtimeSource?.Invoke() ?? clock.Elapsed.TotalSeconds;

    /// <summary>Frames begun since the start; the first frame is frame 1.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Frames handed to the render backend since the start.</summary>
    public static int renderedFrameCount { get; private set; }

    /// <summary>True while the fixed-rate step runs (FixedUpdate and the routines waiting for it).</summary>
    public static bool inFixedTimeStep { get; private set; }

    /// <summary>Replaces the real-time clock (null restores the stopwatch); tests drive real-time waits with it.</summary>
    public static void SetRealtimeSource(Func<double>? source) => realtimeSource = source;

    internal static void BeginFrame(float dt)
    {
        frameCount++;
        unscaledFrameDelta = dt;
        unscaledTimeValue += dt;
        float capped = dt > maximumDelta ? maximumDelta : dt;
        frameDelta = capped * scale;
        scaledTime += frameDelta;
        fixedAccumulator += frameDelta;
        smoothDelta = frameCount == 1 ? frameDelta : smoothDelta + (frameDelta - smoothDelta) * SmoothingFactor;
    }

    /// <summary>Advances the fixed clock by one step when it lags the scaled clock; false when it has caught up.</summary>
    internal static bool TryBeginFixedStep()
    {
        // The lag is kept as its own sum so that float steps that do not add up exactly in binary (0.1 + 0.1 ...)
        // still give one fixed step per fixed interval of frame time.
        if (fixedAccumulator < fixedDelta * (1.0 - 1e-4))
            return false;
        fixedAccumulator -= fixedDelta;
        fixedTimeValue += fixedDelta;
        fixedUnscaledTimeValue += fixedDelta;
        inFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    internal static void CountRenderedFrame() => renderedFrameCount++;

    internal static void MarkLevelLoaded() => levelLoadTime = scaledTime;

    internal static void Reset()
    {
        scaledTime = unscaledTimeValue = fixedTimeValue = fixedUnscaledTimeValue = levelLoadTime = fixedAccumulator = 0;
        frameDelta = unscaledFrameDelta = smoothDelta = 0f;
        fixedDelta = DefaultFixedDeltaTime;
        maximumDelta = DefaultMaximumDeltaTime;
        scale = 1f;
        frameCount = 0;
        renderedFrameCount = 0;
        inFixedTimeStep = false;
        realtimeSource = null;
    }
}
