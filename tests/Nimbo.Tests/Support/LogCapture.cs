/*
 * Subscribes to the engine's log event on construction and records type and text until Dispose
 * unsubscribes, so it is meant for a using scope.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using NimboEngine;

namespace Nimbo.Tests.Support;

/// <summary>
/// Collects the engine log lines written on the creating thread while it is alive, and keeps them off the console
/// meanwhile.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogType Type, string Text)> _lines = new();
    private readonly bool _console;

    public LogCapture()
    {
        // The previous setting is remembered, not assumed to be on, so captures can nest when
        // disposed in reverse order.
        _console = Debug.ConsoleOutput;
        Debug.ConsoleOutput = false;
        Application.logMessageReceivedThreaded += OnLog;
    }

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        get
        {
            // Hands out a copy made under the lock, so a caller can enumerate it while further
            // lines arrive.
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public IReadOnlyList<string> Errors => Texts(LogType.Error);

    public IReadOnlyList<string> Exceptions => Texts(LogType.Exception);

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        Debug.ConsoleOutput = _console;
    }

    private IReadOnlyList<string> Texts(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text).ToList();

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        // The event can be raised on other threads. Dropping their lines keeps messages from work
        // running elsewhere out of this test's assertions.
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add((type, condition));
    }
}
