using System;
using System.Threading;
using NimboEngine;
using RuVev;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Dispatcher;

/// <summary>A fresh engine with one dispatcher; frames are stepped by hand.</summary>
public sealed class DispatcherFixture : IDisposable
{
    public DispatcherFixture()
    {
        Application.BindMainThread();
        Engine.Reset();
        Debug.ConsoleOutput = false;
        Routine = new GameObject("dispatcher").AddComponent<Routine>();
        Lua4Nimbo.HostWiring.Use(Lua4Nimbo.HostWiring.Current with { Dispatcher = Routine });
    }

    public Routine Routine { get; }

    public void Frame() => Engine.Step(1f / 60f);

    /// <summary>
    /// Steps frames until the condition holds; false when it never does within the bounds: at least
    /// <paramref name="maxFrames"/> frames and <see cref="PumpLimit"/>, so a worker that a busy machine holds up still
    /// gets there.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, int maxFrames = 2000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed < PumpLimit; i++)
        {
            if (condition())
                return true;
            Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The least time a pump waits for its condition: a guard against a hung test, never a measure of speed.</summary>
    public static readonly TimeSpan PumpLimit = TimeSpan.FromMinutes(1);

    public void Dispose()
    {
        if (Object.IsAlive(Routine))
            Object.DestroyImmediate(Routine.gameObject);
        Engine.Reset();
        Routine.Instance = null;
        Debug.ConsoleOutput = true;
    }
}
