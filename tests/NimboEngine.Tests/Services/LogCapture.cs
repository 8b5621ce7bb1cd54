/*
 * Subscribes to the threaded log event on construction and gathers each message until Dispose
 * unsubscribes, so it belongs in a using block around the code under test.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine.Tests.Services;

/// <summary>Collects the engine log lines written while it lives, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Remembered so that Dispose restores the earlier setting, which may already have been off,
    /// rather than forcing the console on.
    /// </summary>
    private readonly bool consoleWas;

    public LogCapture()
    {
        consoleWas = Debug.ConsoleOutput;
        Debug.ConsoleOutput = false;
        Application.logMessageReceivedThreaded += OnLog;
    }

    public List<(LogType Type, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors
    {
        get
        {
            foreach (var (type, text) in Lines)
                if (type is LogType.Error or LogType.Exception)
                    yield return text;
        }
    }

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        Debug.ConsoleOutput = consoleWas;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        // The event can be raised on several threads at once, and List does not support concurrent
        // adds.
        lock (Lines)
            Lines.Add((type, condition));
    }
}
