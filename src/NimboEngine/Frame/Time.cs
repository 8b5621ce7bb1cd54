using System;
using System.Diagnostics;
using System.Globalization;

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

    // The settings a game can use: slow motion down to a standstill and fast forward up to a hundredfold, and
    // intervals from a tenth of a millisecond (a 10 kHz fixed rate) to ten seconds. Outside them a setting could
    // only stall the frame loop, or make it meaningless, so the setters refuse it.

    /// <summary>The largest <see cref="timeScale"/>.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>The shortest <see cref="fixedDeltaTime"/> and <see cref="maximumDeltaTime"/>.</summary>
    public const float MinInterval = 0.0001f;

    /// <summary>The longest <see cref="fixedDeltaTime"/> and <see cref="maximumDeltaTime"/>.</summary>
    public const float MaxInterval = 10f;

    /// <summary>
    /// The most fixed-rate steps one frame runs. The default settings never owe more than 17 (a frame of 1/3 s at
    /// 0.02 s a step), a hundredfold time scale at 60 frames a second 84; a frame that owes more than this drops
    /// the rest, so that no setting can hold the frame loop.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 100;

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
    private static int fixedStepsThisFrame;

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

    /// <summary>The interval of the fixed-rate steps, from <see cref="MinInterval"/> to <see cref="MaxInterval"/>.</summary>
    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = Interval(value, "the fixed step");
    }

    /// <summary>The largest <see cref="deltaTime"/> a frame may have, so one long stall does not turn into a
    /// burst of fixed-rate steps; from <see cref="MinInterval"/> to <see cref="MaxInterval"/>.</summary>
    public static float maximumDeltaTime
    {
        get => maximumDelta;
        set => maximumDelta = Interval(value, "the maximum frame time");
    }

    /// <summary>The factor between real and scaled time, from 0 to <see cref="MaxTimeScale"/>.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f && value <= MaxTimeScale))
                throw new ArgumentOutOfRangeException(nameof(value),
                    string.Create(CultureInfo.InvariantCulture, $"the time scale must be a number from 0 to {MaxTimeScale}"));
            scale = value;
        }
    }

    private static float Interval(float value, string what)
    {
        if (!(value >= MinInterval && value <= MaxInterval))
            throw new ArgumentOutOfRangeException(nameof(value),
                string.Create(CultureInfo.InvariantCulture, $"{what} must be a number of seconds from {MinInterval} to {MaxInterval}"));
        return value;
    }

    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => realtimeSource?.Invoke() ?? clock.Elapsed.TotalSeconds;

    /// <summary>Frames begun since the start; the first frame is frame 1.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Frames handed to the render back end since the start.</summary>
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
        fixedStepsThisFrame = 0;
        smoothDelta = frameCount == 1 ? frameDelta : smoothDelta + (frameDelta - smoothDelta) * SmoothingFactor;
    }

    /// <summary>Advances the fixed clock by one step when it lags the scaled clock; false when it has caught up.</summary>
    internal static bool TryBeginFixedStep()
    {
        // The lag is kept as its own sum so that float steps that do not add up exactly in binary (0.1 + 0.1 ...)
        // still give one fixed step per fixed interval of frame time.
        if (fixedAccumulator < fixedDelta * (1.0 - 1e-4))
            return false;
        if (fixedStepsThisFrame == MaxFixedStepsPerFrame)
        {
            DropLag();
            return false;
        }
        fixedStepsThisFrame++;
        fixedAccumulator -= fixedDelta;
        fixedTimeValue += fixedDelta;
        fixedUnscaledTimeValue += fixedDelta;
        inFixedTimeStep = true;
        return true;
    }

    /// <summary>
    /// The frame ran all the steps it may and still owes some: the whole steps owed are dropped, as an engine does
    /// that cannot catch up. The fixed clock jumps over them, so it keeps following the scaled clock and the next
    /// frame starts without a backlog; the part of a step not yet due is kept.
    /// </summary>
    private static void DropLag()
    {
        double kept = fixedAccumulator % fixedDelta;
        double dropped = fixedAccumulator - kept;
        fixedAccumulator = kept;
        fixedTimeValue += dropped;
        fixedUnscaledTimeValue += dropped;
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
        fixedStepsThisFrame = 0;
        renderedFrameCount = 0;
        inFixedTimeStep = false;
        realtimeSource = null;
    }
}
