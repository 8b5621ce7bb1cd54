/*
 * Gives tests that draw a clean engine and steps it by hand. The constructor resets the engine,
 * installs the headless renderer and clears the shadow and focus-camera statics; xUnit makes a new
 * instance per test, so this runs before each one. Step then drives frames while Errors gathers
 * what the engine logs as errors or exceptions. Dispose takes the static hooks out again so that
 * they don't reach the next test.
 */
using System;
using System.Collections.Generic;
using NimboEngine;
using NimboEngine.Rendering;

namespace Nimbo.Tests.Game;

/// <summary>An empty world with a 320 × 180 screen drawn by the headless back end, stepped at 60 frames a second.</summary>
public abstract class RenderWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    protected readonly HeadlessRenderBackend Backend = new();
    protected readonly List<string> Errors = new();
    private double realtime;

    protected RenderWorld()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        Screen.SetResolution(320, 180, false);
        PlatformServices.Install(new PlatformServices { Renderer = Backend });
        QualitySettings.antiAliasing = 0;
        ShadowProjector._list.Clear();
        ShadowProjector.is_enable = true;
        ShadowProjector.playerTransform = null;
        FocusCamera.instance = null;
        // The lambda reads the field whenever it is called, so later changes to realtime reach the
        // engine without setting the source again.
        Time.SetRealtimeSource(() => realtime);
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Errors.Add(condition);
    }

    /// <summary>Moves the real-time clock on by itself (frames move it by their step too).</summary>
    protected void AdvanceRealtime(double seconds) => realtime += seconds;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the frame runs, so code inside the frame already reads the
            // new time; 60 steps add about one second.
            realtime += Dt;
            Engine.Step(Dt);
        }
    }

    protected static Camera MakeCamera(string name, Vector3 position, bool main = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (main)
            go.tag = "MainCamera";
        return go.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // The event is static and would otherwise go on holding this instance and calling it.
        Application.logMessageReceived -= OnLog;
        Time.SetRealtimeSource(null);
        PlatformServices.Remove();
        ShadowProjector._list.Clear();
        FocusCamera.instance = null;
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
