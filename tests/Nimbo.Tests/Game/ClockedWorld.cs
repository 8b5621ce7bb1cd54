using System;
using System.Collections.Generic;
using EditorSupport;
using NimboEngine;

namespace Nimbo.Tests.Game;

/// <summary>
/// An empty engine world on a manual clock: every step is one frame of <see cref="Dt"/> game and real time, and
/// the real-time clock can also be moved on by itself. The game's layers and tags are defined, the effect quality
/// flags are off, and engine errors are collected.
/// </summary>
public abstract class ClockedWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    protected readonly List<string> Errors = new();
    private double realtime;

    protected ClockedWorld()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        GameProjectSettings.Apply();
        QualityShow.LowEffect = false;
        QualityShow.MiddleEffect = false;
        Time.SetRealtimeSource(() => realtime);
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Errors.Add(condition);
    }

    protected void AdvanceRealtime(double seconds) => realtime += seconds;

    protected void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            realtime += dt;
            Engine.Step(dt);
        }
    }

    public virtual void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Time.SetRealtimeSource(null);
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
