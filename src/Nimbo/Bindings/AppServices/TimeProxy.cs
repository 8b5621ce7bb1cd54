/*
 * Gives scripts the engine's clock and frame counters, read afresh on each call. Only the fixed
 * step, the maximum step and the time scale can be written. Those writes change the engine's own
 * static settings, so they affect all code that uses the clock, not just the calling script.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Time": the engine's frame clock, in seconds.</summary>
[ScriptClass(typeof(Time))]
public static partial class TimeProxy
{
    [ScriptStatic] private static float GetDeltaTime() => Time.deltaTime;

    [ScriptStatic] private static float GetFixedDeltaTime() => Time.fixedDeltaTime;

    [ScriptStatic] private static void SetFixedDeltaTime(float value) => Time.fixedDeltaTime = value;

    [ScriptStatic] private static float GetFixedTime() => Time.fixedTime;

    [ScriptStatic] private static int GetFrameCount() => Time.frameCount;

    [ScriptStatic] private static float GetMaximumDeltaTime() => Time.maximumDeltaTime;

    [ScriptStatic] private static void SetMaximumDeltaTime(float value) => Time.maximumDeltaTime = value;

    /// <summary>
    /// A float gets coarser as it grows: from 131,072 seconds (about 36 hours) neighbouring values
    /// lie 1/64 second apart, so short intervals measured by subtraction lose accuracy in long
    /// runs.
    /// </summary>
    [ScriptStatic] private static float GetRealtimeSinceStartup() => Time.realtimeSinceStartup;

    [ScriptStatic] private static int GetRenderedFrameCount() => Time.renderedFrameCount;

    [ScriptStatic] private static float GetSmoothDeltaTime() => Time.smoothDeltaTime;

    [ScriptStatic] private static float GetTime() => Time.time;

    [ScriptStatic] private static float GetTimeScale() => Time.timeScale;

    [ScriptStatic] private static void SetTimeScale(float value) => Time.timeScale = value;

    [ScriptStatic] private static float GetTimeSinceLevelLoad() => Time.timeSinceLevelLoad;

    [ScriptStatic] private static float GetUnscaledDeltaTime() => Time.unscaledDeltaTime;

    [ScriptStatic] private static float GetUnscaledTime() => Time.unscaledTime;
}
