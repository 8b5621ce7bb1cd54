using System;
using System.Diagnostics;

namespace NimboEngine.Profiling;

/// <summary>
/// The engine profiler's switches and memory figures. The engine records no samples of its own; the figures come
/// from the process (resident and virtual memory) and the managed heap, so they move as the game allocates.
/// Every byte count is reported as an unsigned 32-bit number that stops at its largest value, as the engine's
/// figures always have.
/// </summary>
public static class Profiler
{
    private static int maxSamples = 8 * 1024 * 1024;
    private static string? logFilePath;

    public static bool enableBinaryLog { get; set; }

    public static bool enabled { get; set; }

    /// <summary>Where a recording would be written; null when none is set.</summary>
    public static string? logFile
    {
        get => logFilePath;
        set => logFilePath = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Samples one frame may hold; the engine keeps what it is given, a negative number included.</summary>
    public static int maxNumberOfSamplesPerFrame
    {
        get => maxSamples;
        set => maxSamples = value;
    }

    /// <summary>Bytes of the managed heap in use.</summary>
    public static uint usedHeapSize => Clamp(GC.GetTotalMemory(false));

    /// <summary>Bytes the managed runtime has committed for its heap.</summary>
    public static uint GetOstraHeapSize()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        return Clamp(Math.Max(info.HeapSizeBytes, info.TotalCommittedBytes));
    }

    /// <summary>Bytes of that heap holding live or not yet collected objects.</summary>
    public static uint GetOstraUsedSize() => Clamp(GC.GetTotalMemory(false));

    /// <summary>Bytes the process holds in memory (its resident set).</summary>
    public static uint GetTotalAllocatedMemory()
    {
        using Process self = Process.GetCurrentProcess();
        return Clamp(self.WorkingSet64);
    }

    /// <summary>Bytes of address space the process has reserved.</summary>
    public static uint GetTotalReservedMemory()
    {
        using Process self = Process.GetCurrentProcess();
        return Clamp(Math.Max(self.VirtualMemorySize64, self.WorkingSet64));
    }

    public static uint GetTotalUnusedReservedMemory()
    {
        using Process self = Process.GetCurrentProcess();
        long reserved = Math.Max(self.VirtualMemorySize64, self.WorkingSet64);
        return Clamp(reserved - self.WorkingSet64);
    }

    /// <summary>
    /// Bytes one engine object holds: four per pixel of a texture, four per sample of a clip; 0 for no object, a destroyed
    /// one, and objects whose size the engine does not track.
    /// </summary>
    public static int GetRuntimeMemorySize(Object? o)
    {
        if (o == null)
            return 0;
        long bytes = o switch
        {
            Texture t => (long)t.width * t.height * 4,
            AudioClip c => (long)c.samples * c.channels * sizeof(float),
            _ => 0,
        };
        return bytes > int.MaxValue ? int.MaxValue : (int)bytes;
    }

    /// <summary>The engine records no samples; a bracket costs nothing.</summary>
    public static void BeginSample(string name)
    {
    }

    public static void EndSample()
    {
    }

    internal static uint Clamp(long bytes) => bytes <= 0 ? 0u : bytes >= uint.MaxValue ? uint.MaxValue : (uint)bytes;
}
