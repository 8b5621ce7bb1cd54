using System;
using System.Collections.Generic;
using NimboEngine;

namespace Nimbo.Tests.Support;

/// <summary>Collects the engine log lines written on the creating thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogType Type, string Text)> _lines = new();

    public LogCapture()
    {
        Application.logMessageReceivedThreaded += OnLog;
    }

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public void Dispose() => Application.logMessageReceivedThreaded -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add((type, condition));
    }
}
