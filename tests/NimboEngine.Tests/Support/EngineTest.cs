using System;
using System.Collections.Generic;

namespace NimboEngine.Tests.Support;

/// <summary>
/// Base of the engine tests: every test starts from an empty world with the console log muted, records what is
/// logged, and leaves the world empty again.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 0.25f;

    protected EngineTest()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        Journal.Clear();
        Application.logMessageReceived += OnLog;
    }

    protected List<(string Message, LogType Type)> Logs { get; } = new();

    protected IEnumerable<string> Errors
    {
        get
        {
            foreach (var (message, type) in Logs)
            {
                if (type is LogType.Error or LogType.Exception)
                    yield return message;
            }
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        Application.logMessageReceived -= OnLog;
        Debug.ConsoleOutput = true;
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    private void OnLog(string condition, string stackTrace, LogType type) => Logs.Add((condition, type));
}
