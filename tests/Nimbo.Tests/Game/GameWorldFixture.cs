using System;
using System.Collections.Generic;
using EditorSupport;
using NimboEngine;

namespace Nimbo.Tests.Game;

/// <summary>
/// An empty world with the game's layers and tags, stepped by hand at 60 frames a second; it collects the error
/// log lines written meanwhile.
/// </summary>
public abstract class GameWorldFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    protected readonly List<string> Errors = new();

    protected GameWorldFixture()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        GameProjectSettings.Apply();
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Errors.Add(condition);
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Dt);
    }

    /// <summary>A static box collider on <paramref name="layer"/>, centred at <paramref name="center"/>.</summary>
    protected static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer, string? tag = null)
    {
        var go = new GameObject(name);
        go.layer = layer;
        if (tag != null)
            go.tag = tag;
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public virtual void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
