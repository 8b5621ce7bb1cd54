/*
 * Subscribes to the engine's log event on construction and keeps the type and text of each line
 * until disposal, so that a test can assert on what was logged. It must be disposed: that removes
 * the handler and turns console output back on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using NimboEngine;

namespace Nimbo.Tests.Script;

/// <summary>Collects the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> lines = new();

    public LogCapture()
    {
        Application.BindMainThread();
        Debug.ConsoleOutput = false;
        Application.logMessageReceived += OnLog;
    }

    public IReadOnlyList<string> Errors => lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();

    public IReadOnlyList<string> Exceptions => lines.Where(l => l.Type == LogType.Exception).Select(l => l.Text).ToList();

    /// <summary>
    /// The live list, while Errors and Exceptions build a new one per read.
    /// </summary>
    public IReadOnlyList<(LogType Type, string Text)> All => lines;

    public void Clear() => lines.Clear();

    private void OnLog(string condition, string stackTrace, LogType type) => lines.Add((type, condition));

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Debug.ConsoleOutput = true;
    }
}
