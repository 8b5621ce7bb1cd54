/*
 * Gives the log tests a reset engine, a temporary data folder and a capture of the engine log,
 * with helpers to wake a service, run frames and read its file.
 */
using System;
using System.IO;
using System.Threading;
using Misc;
using Nimbo.TestSupport;
using NimboEngine;
using Nimbo.Tests.Support;

namespace Nimbo.Tests.Logging;

/// <summary>An empty engine world whose persistent data folder is a fresh temporary folder.</summary>
public abstract class LogServiceFixture : IDisposable
{
    protected LogServiceFixture()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        LogInterface.ForwardToEngineLog();
        Application.SetPersistentDataPath(Folder.Path);
        // The capture starts last, so it holds nothing from the setup above.
        Log = new LogCapture();
    }

    protected TempFolder Folder { get; } = new();

    protected LogCapture Log { get; }

    protected static LogInterface Wake() => new GameObject("log").AddComponent<LogInterface>();

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(0.02f);
    }

    /// <summary>Runs frames until the write in flight is done.</summary>
    protected static void Flush(LogInterface service)
    {
        // One frame starts the write, and the loop then waits for it, for about five seconds at
        // the least. A timeout passes silently and is left to the caller's assertions.
        Step();
        for (int i = 0; i < 1000 && service.IsWriting; i++)
            Thread.Sleep(5);
    }

    protected static string ReadShared(string path)
    {
        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using StreamReader reader = new(stream);
        return reader.ReadToEnd();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        ApplicationStatus.IsReloading = false;
        // The sinks would otherwise still point at a service that has ended.
        LogInterface.ForwardToEngineLog();
        Log.Dispose();
        Application.SetPersistentDataPath(null);
        Folder.Dispose();
        Debug.ConsoleOutput = true;
        GC.SuppressFinalize(this);
    }
}
