/*
 * Hands script calls straight to the engine's profiler and keeps no state of its own, so a switch
 * set by a script is the same one that other users of the profiler see. Properties appear to
 * scripts as separate Get and Set methods that read or write the engine on each call. The sample
 * pair is the exception: both bodies are empty and nothing is passed on.
 */
using Engine = global::NimboEngine.Profiling.Profiler;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.Profiling;

/// <summary>
/// Script class "NimboEngine.Profiling.Profiler": switches and memory figures. Byte counts cross as non-negative
/// integers; the sample bracket records nothing ("BeginSample" only checks its string id).
/// </summary>
[ScriptClass(typeof(Engine))]
public static partial class ProfilerProxy
{
    [ScriptStatic] private static bool GetEnableBinaryLog() => Engine.enableBinaryLog;

    [ScriptStatic] private static void SetEnableBinaryLog(bool value) => Engine.enableBinaryLog = value;

    [ScriptStatic] private static bool GetEnabled() => Engine.enabled;

    [ScriptStatic] private static void SetEnabled(bool value) => Engine.enabled = value;

    [ScriptStatic] private static string? GetLogFile() => Engine.logFile;

    [ScriptStatic] private static void SetLogFile(string path) => Engine.logFile = path;

    [ScriptStatic] private static int GetMaxNumberOfSamplesPerFrame() => Engine.maxNumberOfSamplesPerFrame;

    [ScriptStatic] private static void SetMaxNumberOfSamplesPerFrame(int value) => Engine.maxNumberOfSamplesPerFrame = value;

    /// <summary>
    /// A uint ends at 4,294,967,295, so the sizes returned this way stay just under 4 GiB.
    /// </summary>
    [ScriptStatic] private static uint GetUsedHeapSize() => Engine.usedHeapSize;

    [ScriptStatic] private static uint GetOstraHeapSize() => Engine.GetOstraHeapSize();

    [ScriptStatic] private static uint GetOstraUsedSize() => Engine.GetOstraUsedSize();

    /// <summary>
    /// LiveOrNull instead of Live lets nil through to the engine as null. The result is a signed
    /// int, unlike the uint totals around it.
    /// </summary>
    [ScriptStatic] private static int GetRuntimeMemorySize(global::NimboEngine.Object? o) => Engine.GetRuntimeMemorySize(LiveOrNull(o));

    [ScriptStatic] private static uint GetTotalAllocatedMemory() => Engine.GetTotalAllocatedMemory();

    [ScriptStatic] private static uint GetTotalReservedMemory() => Engine.GetTotalReservedMemory();

    [ScriptStatic] private static uint GetTotalUnusedReservedMemory() => Engine.GetTotalUnusedReservedMemory();

    [ScriptStatic] private static void BeginSample([StringId] string name) { }

    /// <summary>
    /// No pairing is tracked, so an EndSample without a BeginSample does nothing.
    /// </summary>
    [ScriptStatic] private static void EndSample() { }
}
