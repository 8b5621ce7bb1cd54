using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Writes one tab-separated line per frame: the frame number, the frame's time in milliseconds and the managed
/// bytes the main thread allocated during it, under a header line "frame", "ms", "allocated_bytes". Writing a
/// line allocates nothing, and it happens between two frames, so it is counted in neither.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Header = "frame\tms\tallocated_bytes";

    private readonly StreamWriter writer;
    private readonly char[] line = new char[64];
    private long startTicks;
    private long startBytes;

    private FrameStats(StreamWriter writer)
    {
        this.writer = writer;
        writer.Write(Header);
        writer.Write('\n');
    }

    /// <summary>Opens (or replaces) the file; throws the file system's error when it cannot be written.</summary>
    public static FrameStats Open(string path) =>
        new(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16),
            new UTF8Encoding(false), 1 << 14));

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame begun last and writes its line.</summary>
    public void EndFrame(int frame)
    {
        long ticks = Stopwatch.GetTimestamp() - startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        Span<char> s = line;
        int n = 0;
        frame.TryFormat(s, out int w, default, CultureInfo.InvariantCulture);
        n += w;
        s[n++] = '\t';
        ms.TryFormat(s[n..], out w, "F3", CultureInfo.InvariantCulture);
        n += w;
        s[n++] = '\t';
        bytes.TryFormat(s[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        s[n++] = '\n';
        writer.Write(s[..n]);
    }

    public void Dispose() => writer.Dispose();
}
