/*
 * Resets the static engine state around each test and offers helpers to build a scene, step a
 * frame and search the log. xUnit creates a new instance per test case, so the constructor
 * prepares every case and Dispose cleans up after it.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Rendering;

namespace NimboEngine.Tests.Rendering;

/// <summary>Starts each rendering test from an empty world, a fresh headless back end, and no global shader values.</summary>
public abstract class RenderingFixture : IDisposable
{
    protected readonly HeadlessRenderBackend Backend = new();
    protected readonly List<(LogType type, string text)> Log = new();

    protected RenderingFixture()
    {
        Debug.ConsoleOutput = false;
        // The reset has to come before Install, because it unhooks the render back end.
        Engine.Reset();
        RenderPipeline.Reset();
        Shader.ResetGlobals();
        PlatformServices.Install(new PlatformServices { Renderer = Backend });
        // Subscribed last, so the log does not collect messages from the setup. The event is
        // static, so Dispose must remove the handler again.
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type) => Log.Add((type, condition));

    /// <summary>
    /// Compares only the start of the text, so tests can leave out a variable ending.
    /// </summary>
    protected bool Logged(LogType type, string startOfText) =>
        Log.Exists(l => l.type == type && l.text.StartsWith(startOfText, StringComparison.Ordinal));

    /// <summary>
    /// A mask of -1 has every bit set and so shows all layers.
    /// </summary>
    protected static GameObject MakeCamera(string name, Vector3 position, float depth = 0f, int cullingMask = -1)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        Camera cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.cullingMask = cullingMask;
        return go;
    }

    protected static GameObject MakeCube(string name, Vector3 position, int layer = 0)
    {
        GameObject go = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.layer = layer;
        go.transform.position = position;
        return go;
    }

    /// <summary>Runs one engine frame and returns what the back end recorded of it.</summary>
    protected RecordedFrame Frame()
    {
        Engine.Step(1f / 60f);
        // The record is null only if no frame has reached this back end since the fixture was
        // built.
        return Backend.lastFrame ?? throw new InvalidOperationException("the render phase did not reach the back end");
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        RenderPipeline.Reset();
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
