/*
 * Gives each tracer test a known starting point and puts the global state back afterwards. The
 * constructor resets the engine, empties the tracer's static tables, swaps its clock for the Clock
 * property and writes a small zip file as the bundle; Dispose undoes this. FakeOperation lets a
 * test decide when an operation is done or unreadable.
 */
using System;
using System.IO;
using System.IO.Compression;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev;

namespace Nimbo.Tests.Tracer;

/// <summary>An asynchronous operation whose state the test sets; <see cref="Gone"/> makes its flag unreadable.</summary>
public sealed class FakeOperation : AsyncOperation
{
    public bool Done { get; set; }

    public bool Gone { get; set; }

    /// <summary>
    /// Gone wins over Done: once it is set, reading the flag throws whatever Done says.
    /// </summary>
    public override bool isDone => Gone ? throw new ObjectDisposedException("operation") : Done;

    /// <summary>
    /// A fixed text keeps the expected log messages predictable.
    /// </summary>
    public override string ToString() => "fake";
}

/// <summary>
/// Empty tracer tables, an empty world, a hand-driven real-time clock, the log captured, and a bundle file with
/// one text entry to load.
/// </summary>
public abstract class TracerFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clock that was in
    /// place before the swap.
    /// </summary>
    private readonly Func<double> realTime = AsyncRequestTracer.RealTime;

    protected TracerFixture()
    {
        Engine.Reset();
        Clear();
        // The lambda reads Clock on each call, so a test moves the tracer's time by setting the
        // property.
        AsyncRequestTracer.RealTime = () => Clock;
        Folder = Path.Combine(Path.GetTempPath(), "nimbo-tracer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        BundlePath = Path.Combine(Folder, "main.bundle");
        // The archive must be closed before anything loads it, because a zip's directory is
        // written on disposal. The writer is disposed first, at the end of the inner block.
        using (ZipArchive zip = ZipFile.Open(BundlePath, ZipArchiveMode.Create))
        {
            using StreamWriter writer = new(zip.CreateEntry("config/settings.txt").Open());
            writer.Write("speed=3");
        }

        Log = new LogCapture();
    }

    protected double Clock { get; set; }

    protected string Folder { get; }

    protected string BundlePath { get; }

    protected LogCapture Log { get; }

    protected string[] Errors
    {
        get
        {
            // Collected afresh from the whole log on each read, so lines asserted earlier in a
            // test appear again later.
            var errors = new System.Collections.Generic.List<string>();
            foreach (var (type, text) in Log.Lines)
            {
                if (type == LogType.Error)
                    errors.Add(text);
            }

            return errors.ToArray();
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Clear();
        AsyncRequestTracer.RealTime = realTime;
        Engine.Reset();
        try
        {
            // A file still held open must not fail a test that has passed, so an IOException is
            // swallowed; other exceptions still surface.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    internal static void Clear()
    {
        // A lock left over from one test would make the facades refuse in the next.
        AsyncRequestTracer.LockCount = 0;
        AsyncRequestTracer.WebRequests.Clear();
        AsyncRequestTracer.WWWs.Clear();
        AsyncRequestTracer.AsyncOperations.Clear();
        AsyncRequestTracer.AssetBundles.Clear();
    }
}
